/*
 * Drives RotatingLogFile on a real file in a temporary folder: adding to an earlier run's log,
 * rotating as the size bound is reached, and rotating a file that is too large when opened. Each
 * test disposes the log before it reads the files back. RotatingLogFile.OlderFile gives the path
 * of a rotated file by its age, 1 being the newest.
 */
using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class RotatingLogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flumboozle-log-").FullName;

    private string LogPath => Path.Combine(_folder, "game.log");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_restart_adds_to_the_log_of_the_run_before()
    {
        using (var first = RotatingLogFile.Open(LogPath))
        {
            first.Write(new LogEntry(LogLevel.Error, "the run that crashed"));
        }

        using (var second = RotatingLogFile.Open(LogPath))
        {
            second.Write(new LogEntry(LogLevel.Info, "the restart"));
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[Error] the run that crashed", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[Info] the restart", lines[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(40, 2000, 3)]
    [InlineData(400, 2000, 3)]
    [InlineData(400, 5000, 1)]
    [InlineData(400, 1000, 5)]
    public void Full_files_are_rotated_and_the_oldest_dropped(int lines, int maxBytes, int keptFiles)
    {
        using (var log = RotatingLogFile.Open(LogPath, maxBytes, keptFiles))
        {
            for (var i = 0; i < lines; i++)
            {
                log.Write(new LogEntry(LogLevel.Info, $"line {i:D4}"));
            }
        }

        // Newest last: the oldest kept file, ..., NAME.1, NAME.
        var files = Enumerable.Range(1, keptFiles).Reverse().Select(age => RotatingLogFile.OlderFile(LogPath, age)).Where(File.Exists).Append(LogPath).ToList();
        // With 3 kept files, ages 1 to 3 may exist beside the current file, but age 4 may not.
        Assert.False(File.Exists(RotatingLogFile.OlderFile(LogPath, keptFiles + 1)));
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, maxBytes));

        // The number is the last four characters of a line, thanks to D4; this holds up to 9999.
        var kept = files.SelectMany(File.ReadAllLines).Select(l => int.Parse(l[^4..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(lines - 1, kept[^1]);
        // The numbers must run on without a gap or repeat across file borders: if the first kept
        // is 120, the rest are 121 to 399.
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
        if (kept[0] > 0)
        {
            // Lines are dropped only once every kept file is in use.
            Assert.Equal(keptFiles + 1, files.Count);
        }
    }

    [Fact]
    public void A_log_already_past_its_bound_is_rotated_at_the_start()
    {
        // 3000 characters are past the 2000 byte bound before anything is logged.
        File.WriteAllText(LogPath, new string('x', 3000) + Environment.NewLine);

        using (var log = RotatingLogFile.Open(LogPath, maxBytes: 2000))
        {
            log.Write(new LogEntry(LogLevel.Info, "fresh start"));
        }

        Assert.StartsWith("xxx", File.ReadAllText(RotatingLogFile.OlderFile(LogPath, 1)), StringComparison.Ordinal);
        Assert.EndsWith("[Info] fresh start", Assert.Single(File.ReadAllLines(LogPath)), StringComparison.Ordinal);
    }
}
