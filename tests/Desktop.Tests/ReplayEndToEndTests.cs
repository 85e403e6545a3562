using System.Text.RegularExpressions;
using FlumboozleBirds.App;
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
            kept = app.WaitForLine(KeptLine());
            app.Signal(System.Runtime.InteropServices.PosixSignal.SIGTERM);
            app.WaitForExit();
            Assert.True(kept is not null, "no run was kept: " + string.Join('\n', app.Output));
        }

        var file = Path.Combine(_data, DataFolders.ReplaysFolderName, "best-arcade" + BestRuns.Extension);
        var replay = ReplayFormat.Read(File.ReadAllBytes(file));
        var outcome = new HeadlessReplay(replay, GameStartup.ContentDirectory).Run();

        Assert.True(outcome.Matches(replay), $"recorded {replay.Score} in {replay.Frames} frames, replayed {outcome.Score} in {outcome.Frames}: {outcome.Refusal}");
        Assert.Contains($"score {replay.Score}", kept, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"A new best Arcade run, score \d+, kept")]
    private static partial Regex KeptLine();
}
