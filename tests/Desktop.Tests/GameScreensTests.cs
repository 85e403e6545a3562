using System.Numerics;
using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Desktop.Tests;

[Collection(OneWindowAtATime.Name)]
public sealed class GameScreensTests
{
    [SkippableFact]
    public void The_window_shows_the_tutorial_the_pause_message_and_the_countdown()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        var log = new Log();
        var logged = new MemoryLogSink();
        log.AddSink(logged);
        var taps = new TapDriver();

        string tutorial, paused, countdown;
        using (var host = new DesktopHost(new DesktopHostOptions { FixedStep = 1f / 60f, Seed = 5 }, log))
        {
            host.Input.Driver = taps;
            var game = GameStartup.Build(host, new GameSceneOptions { ContentDirectory = GameStartup.ContentDirectory });
            NewPlayerProfile.Load(host, game);

            host.RunFrames(10);
            tutorial = Shot(host, "game-tutorial.png");

            taps.TapNext = true;
            host.RunFrames(20);
            Assert.True(game.Events.OnGameRun);
            game.Pause.PauseGame();
            host.RunFrames(5);
            paused = Shot(host, "game-paused.png");

            game.Pause.UnPauseGame();
            host.RunFrames(10);
            countdown = Shot(host, "game-countdown.png");
            Assert.Equal("3", game.Pause.Counter_UnPause!.Text);
        }

        var sky = Screens.ColorAt(PngImage.Load(tutorial), new Vector2(-500f, -50f));
        Assert.InRange(Screens.CountLitPixels(PngImage.Load(tutorial), new Vector2(0f, -260f), new Vector2(900f, 100f), sky), 0.05, 0.7);

        var pausedShot = PngImage.Load(paused);
        var shade = Screens.ColorAt(pausedShot, new Vector2(-500f, 600f));
        Assert.InRange(Screens.CountLitPixels(pausedShot, new Vector2(0f, 260f), new Vector2(700f, 150f), shade), 0.05, 0.7);

        var countdownShot = PngImage.Load(countdown);
        var behindDigit = Screens.ColorAt(countdownShot, new Vector2(-450f, 120f));
        Assert.InRange(Screens.CountLitPixels(countdownShot, new Vector2(0f, 120f), new Vector2(300f, 300f), behindDigit), 0.05, 0.7);
        Assert.DoesNotContain(logged.Entries, e => e.Level == LogLevel.Error);
    }

    private static string Shot(DesktopHost host, string name)
    {
        var path = Screens.ArtifactPath(name);
        Assert.True(host.TakeScreenshot(path), $"{name} was not written");
        return path;
    }
}
