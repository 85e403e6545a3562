/*
 * Checks replays from both ends: a run the app kept under --autoplay is read from its data folder
 * and simulated again by HeadlessReplay, a run recorded by BotRuns is played by the app with
 * --replay, and two spoilt files must be refused. Each test starts the app as a process of its own
 * on a virtual display, and is skipped where that display is not installed. xUnit makes a new
 * instance for each case, so no two cases share the temporary data folder.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;
using FlumboozleBirds.Game.Replays;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>The game's executable records its runs in the window, on its own frame times, and the runs replay headless as they were played.</summary>
public sealed partial class ReplayEndToEndTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("flumboozle-replay-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void A_run_the_window_app_kept_as_its_best_replays_headless_to_its_score()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        using var display = new VirtualDisplay(1280, 1024);
        string? kept;
        using (var app = new AppProcess(display.Name, "--autoplay", "--data-dir", _data, "--seed", "5"))
        {
            // A null here is asserted only after the app has exited, so that the failure message
            // can show all of its output.
            kept = app.WaitForLine(KeptLine());
            app.Signal(System.Runtime.InteropServices.PosixSignal.SIGTERM);
            app.WaitForExit();
            Assert.True(kept is not null, "no run was kept: " + string.Join('\n', app.Output));
        }

        var file = Path.Combine(_data, DataFolders.ReplaysFolderName, "best-arcade" + BestRuns.Extension);
        // Read only after the process has ended, so the app can no longer be writing the file.
        var replay = ReplayFormat.Read(File.ReadAllBytes(file));
        var outcome = new HeadlessReplay(replay, GameStartup.ContentDirectory).Run();

        Assert.True(outcome.Matches(replay), $"recorded {replay.Score} in {replay.Frames} frames, replayed {outcome.Score} in {outcome.Frames}: {outcome.Refusal}");
        // Ties the logged line to the file: both must give the same score.
        Assert.Contains($"score {replay.Score}", kept, StringComparison.Ordinal);

    }

    [SkippableFact]
    public void A_run_watched_with_replay_plays_in_the_window_to_its_recorded_end()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        var replay = BotRuns.Record(seed: 8, flySeconds: 8f);
        var file = Path.Combine(_data, "short" + BestRuns.Extension);
        File.WriteAllBytes(file, ReplayFormat.Write(replay));
        using var display = new VirtualDisplay(1280, 1024);

        // Screenshot frames are one step each, so these reach the run's end and a little past it.
        var frames = HeadlessReplay.SettleFrames + replay.Frames + 10;
        // The picture is not looked at; --screenshot is here for its fixed number of frames, after
        // which the app ends by itself.
        var shot = Path.Combine(_data, "replay.png");
        var (exitCode, watcher) = AppProcess.RunToEnd(display.Name, "--replay", file, "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture));
        using (watcher)
        {
            Assert.Equal(0, exitCode);
            Assert.Contains(watcher.Output, line => line.Contains($"Replay over: score {replay.Score} after", StringComparison.Ordinal));
            Assert.DoesNotContain(watcher.Output, line => line.Contains("[Warning] The run", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Each case holds a name for the failure message, a change to a good file and the text the
    /// error must contain. The first flips the lowest bit of ContentVersion and writes the file
    /// anew through ReplayFormat, so its checksum still fits and only the content differs. The
    /// second flips the lowest bit of the last byte alone, which leaves data and checksum at odds.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Unplayable => new()
    {
        { "other content", file => ReplayFormat.Write(ReplayFormat.Read(file) with { ContentVersion = ReplayFormat.Read(file).ContentVersion ^ 1 }), "recorded with other game content" },
        { "a damaged file", file => [.. file[..^1], (byte)(file[^1] ^ 1)], "checksum does not match" },
    };

    [SkippableTheory]
    [MemberData(nameof(Unplayable))]
    public void A_replay_that_cannot_be_played_here_says_why_in_one_line_and_opens_no_window(string what, Func<byte[], byte[]> spoil, string because)
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        using var display = new VirtualDisplay(1280, 1024);
        var content = ContentVersion.Of(GameStartup.ContentDirectory);
        // Carries the version of the content the app will load, so the change made by spoil is the
        // reason for the refusal.
        var honest = ReplayFormat.Write(new Replay(content, 3, GameModeTypes.Arcade, 0, false, 0, 60, []));
        var file = Path.Combine(_data, "spoilt" + BestRuns.Extension);
        File.WriteAllBytes(file, spoil(honest));

        var (exitCode, app) = AppProcess.RunToEnd(display.Name, "--replay", file);
        using (app)
        {
            Assert.Equal(1, exitCode);
            Assert.True(app.Errors.Count == 1 && app.Errors[0].Contains(because, StringComparison.Ordinal), $"{what}: {string.Join('\n', app.Errors)}");
            // The app prints a line with "Window:" when it opens one, so its absence shows that
            // the file was refused earlier.
            Assert.DoesNotContain(app.Output, line => line.Contains("Window:", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Matches a line such as "A new best Arcade run, score 1200, kept".
    /// </summary>
    [GeneratedRegex(@"A new best Arcade run, score \d+, kept")]
    private static partial Regex KeptLine();
}
