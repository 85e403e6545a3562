/*
 * Plays one short run in a real window and checks by pixel that three effects are drawn: the label
 * for a scored point, the double-score display and the white death flash. The game is stepped a
 * fixed number of frames between triggers, and each picture is saved while its effect is on. The
 * pictures are loaded and measured only after the window has closed.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no two of them hold a window at
/// once.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class FeedbackScreensTests
{
    [SkippableFact]
    public void The_window_shows_a_point_pop_the_double_score_and_the_death_flash()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        var taps = new TapDriver();

        string point, doubleScore, death;
        Vector2 label;
        var windowGame = new WindowGame(input: taps);
        using (windowGame)
        {
            var (host, game) = (windowGame.Host, windowGame.Game);
            NewPlayerProfile.Load(host, game);
            host.RunFrames(10);

            // The moments are made by the game's own calls, as an enemy passing and the Star would make them.
            taps.TapNext = true;
            host.RunFrames(12);
            game.Play.Score.CountScore(1);
            host.RunFrames(10);
            // Single throws unless exactly one label is active, so the ten frames before it must
            // not outlast the pop.
            var shown = game.Feedback.Points.Labels.Single(l => l.SceneObject.ActiveInHierarchy);
            label = new Vector2(shown.Transform.Position.X, shown.Transform.Position.Y);
            point = windowGame.Shot("feedback-point.png");

            taps.TapNext = true;
            host.RunFrames(2);
            game.Play.Abilities.ActivateDoubleScore();
            host.RunFrames(40);
            doubleScore = windowGame.Shot("feedback-double-score.png");

            game.Play.Player.InvokeDeath();
            host.RunFrames(3);
            death = windowGame.Shot("feedback-death.png");
        }

        var pointShot = PngImage.Load(point);
        var sky = Screens.ColorAt(pointShot, new Vector2(-500f, -50f));
        // Too few differing pixels means no label was drawn; too many means something else covers
        // the area.
        Assert.InRange(Screens.CountLitPixels(pointShot, label, new Vector2(120f, 70f), sky), 0.03, 0.8);

        var doubleShot = PngImage.Load(doubleScore);
        Assert.InRange(Screens.CountLitPixels(doubleShot, new Vector2(290f, 760f), new Vector2(200f, 110f), sky), 0.03, 0.8);

        // Under the flash the sky is near white.
        var flashed = Screens.ColorAt(PngImage.Load(death), new Vector2(-500f, -50f));
        Assert.True(flashed.R > 0.85f && flashed.G > 0.85f && flashed.B > 0.85f, $"the sky under the flash is {flashed}");
        Assert.DoesNotContain(windowGame.Logged.Entries, e => e.Level == LogLevel.Error);
    }
}
