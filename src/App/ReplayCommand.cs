/*
 * Turns a replay file into an exit code: 0 for a run watched without a problem or a screenshot
 * taken, 1 otherwise. Load prints its own reason for refusing and returns null, so Run just stops.
 * Content versions are compared before a window opens; after that ReplayWatch drives the game
 * through the host's hooks.
 */
using FlumboozleBirds.Desktop;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.App;

/// <summary>
/// --replay FILE: reads the replay within the format's limits, refuses one of other content in one
/// line, and plays it in a window with the game built offline, storing and posting nothing.
/// </summary>
public static class ReplayCommand
{
    public static int Run(AppOptions options, Log log, CancellationToken stopping)
    {
        if (Load(options.ReplayFile!) is not { } replay)
        {
            return 1;
        }

        var content = GameStartup.ContentDirectory;
        var version = ContentVersion.Of(content);
        if (replay.ContentVersion != version)
        {
            Console.Error.WriteLine(
                $"This replay was recorded with other game content (version {ContentVersion.Show(replay.ContentVersion)}; this game has {ContentVersion.Show(version)}), so it cannot be played here.");
            return 1;
        }

        log.Info($"Replaying {options.ReplayFile}: {replay.ModeName}, score {replay.Score}, {replay.Seconds:0.0} s.");
        // The seed comes from the replay, not the options. Only a screenshot run gets the fixed
        // step: 120 frames then make 2 s, however fast the machine draws.
        using var host = new DesktopHost(new DesktopHostOptions { Seed = replay.Seed, FixedStep = options.ScreenshotPath is null ? null : 1f / 60f, Background = GameStartup.Backdrop }, log);
        // Declared after the host, so it is disposed first and no late signal reaches a disposed
        // window.
        using var closeOnSignal = stopping.Register(host.RequestClose);
        var game = GameSceneBuilder.Build(host, new GameSceneOptions { ContentDirectory = content, PostsStatistics = false, IsTestMode = options.TestMode });
        // Must be attached before the first frame, since it counts steps to know when playback
        // starts.
        var watch = new ReplayWatch(host, game, replay);
        if (options.ScreenshotPath is { } screenshot)
        {
            host.RunFrames(options.Frames);
            return host.TakeScreenshot(screenshot) ? 0 : 1;
        }

        host.Run();
        return watch.Problem is null ? 0 : 1;
    }

    private static Replay? Load(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            // Checked before the buffer is allocated; a file of exactly MaxBytes still passes.
            if (stream.Length > ReplayFormat.MaxBytes)
            {
                Console.Error.WriteLine($"{path} is not a replay: it is larger than any replay file ({ReplayFormat.MaxBytes} bytes).");
                return null;
            }

            var bytes = new byte[stream.Length];
            // A file that shrank meanwhile throws EndOfStreamException, an IOException, so it is
            // reported below as unreadable.
            stream.ReadExactly(bytes);
            return ReplayFormat.Read(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot read the replay {path}: {ex.Message}");
            return null;
        }
        catch (ReplayFormatException ex)
        {
            Console.Error.WriteLine($"{path} cannot be played: {ex.Message}");
            return null;
        }
    }
}
