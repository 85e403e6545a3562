/*
 * Takes one run from the tutorial through a pause to the countdown that follows it, and checks
 * that each puts its text on the screen. Each state is saved as a picture, and after the window
 * closes the share of pixels differing from a background colour is measured where the text should
 * be. The order matters: the tap must start the game before it can be paused, and the countdown
 * appears only on unpausing.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop.Tests;

[Collection(OneWindowAtATime.Name)]
public sealed class GameScreensTests
{
    [SkippableFact]
    public void The_window_shows_the_tutorial_the_pause_message_and_the_countdown()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        var taps = new TapDriver();

        string tutorial, paused, countdown;
        var windowGame = new WindowGame(input: taps);
        using (windowGame)
        {
            var (host, game) = (windowGame.Host, windowGame.Game);
            NewPlayerProfile.Load(host, game);

            host.RunFrames(10);
            tutorial = windowGame.Shot("game-tutorial.png");

            taps.TapNext = true;
            host.RunFrames(20);
            Assert.True(game.Events.OnGameRun);
            game.Pause.PauseGame();
            host.RunFrames(5);
            paused = windowGame.Shot("game-paused.png");

            game.Pause.UnPauseGame();
            host.RunFrames(10);
            countdown = windowGame.Shot("game-countdown.png");
            // Ten frames after unpausing, the count must still be at its first digit.
            Assert.Equal("3", game.Pause.Counter_UnPause!.Text);
        }

        var sky = Screens.ColorAt(PngImage.Load(tutorial), new Vector2(-500f, -50f));
        Assert.InRange(Screens.CountLitPixels(PngImage.Load(tutorial), new Vector2(0f, -260f), new Vector2(900f, 100f), sky), 0.05, 0.7);

        var pausedShot = PngImage.Load(paused);
        // The background is sampled from this same picture, beside the text, because the reference
        // has to be the colour behind the message and not the open sky of the tutorial.
        var shade = Screens.ColorAt(pausedShot, new Vector2(-500f, 600f));
        Assert.InRange(Screens.CountLitPixels(pausedShot, new Vector2(0f, 260f), new Vector2(700f, 150f), shade), 0.05, 0.7);

        var countdownShot = PngImage.Load(countdown);
        var behindDigit = Screens.ColorAt(countdownShot, new Vector2(-450f, 120f));
        Assert.InRange(Screens.CountLitPixels(countdownShot, new Vector2(0f, 120f), new Vector2(300f, 300f), behindDigit), 0.05, 0.7);
        Assert.DoesNotContain(windowGame.Logged.Entries, e => e.Level == LogLevel.Error);
    }
}
