using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// The options panel, the d-pad's focus ring and the colour-blind palette in the real window; the
/// pictures are kept (artifacts/e2e/options-*.png) to look at, the run also as a protanope and a
/// deuteranope see it.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class OptionsScreensTests
{
    private static readonly Color RingColour = Color.FromHex("#1E2A3A");
    private static readonly Color Paper = Color.FromHex("#FFFFFF");

    [SkippableFact]
    public void The_panel_the_focus_ring_and_the_colour_blind_run_are_drawn()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        var pad = new DpadDown();
        var windowGame = new WindowGame(input: pad);
        string ring, preGame, pause, run;
        Vector2 playCentre;
        Vector2 playSize;
        using (windowGame)
        {
            var (host, game) = (windowGame.Host, windowGame.Game);
            var scene = host.Scene;
            var options = scene.FindComponent<PlayerOptionsManager>()!;
            var panel = scene.FindComponent<OptionsPanel>(includeInactive: true)!;
            game.Modes.StartGameModeDelay = 0.5f;

            // Past the start-up's own menus (the log-in's, with no backend to log in to).
            host.RunFrames(60);
            game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
            host.RunFrames(60);

            var play = game.Menus.PreGame.PlayButton!;
            for (var step = 0; step < 8 && scene.Ui.FocusedButton != play; step++)
            {
                pad.Press();
                host.RunFrames(2);
            }

            Assert.Same(play, scene.Ui.FocusedButton);
            playCentre = play.TargetGraphic!.Rect.Center;
            playSize = play.TargetGraphic.Rect.Size;
            ring = windowGame.Shot("options-focus-ring.png", framesFirst: 10);

            panel.Open();
            options.SetColourBlindPalette(true);
            options.SetReducedMotion(true);
            preGame = windowGame.Shot("options-pre-game.png", framesFirst: 10);
            panel.Close();

            game.Modes.SetCurrentGameMode(Game.Flow.GameModeTypes.Arcade);
            game.Modes.InitGameMode();
            host.Input.Driver = new AutoplayBot(scene, lapseChance: 0f);
            for (var frame = 0; frame < 60 * 15 && game.Play.Score.Counter_Score < 2; frame++)
            {
                host.RunFrame();
            }

            Assert.True(game.Play.Score.Counter_Score >= 2, "the bot scored");

            // One bird of each type on the field at once, to compare them.
            for (var type = 0; type <= (int)BirdTypes.Platinum; type++)
            {
                game.Stages.DeployEnemy!(type, (BirdTypes)type);
                host.RunFrames(25);
            }

            host.RunFrames(20);
            run = windowGame.Shot("options-colour-blind-run.png");
            host.Input.Driver = null;

            game.Pause.PauseGame();
            host.RunFrames(5);
            panel.Open();
            pause = windowGame.Shot("options-pause.png", framesFirst: 10);
        }

        var ringShot = PngImage.Load(ring);
        var edge = playCentre + new Vector2(0f, playSize.Y / 2f + 16f);
        Assert.True(Near(Screens.ColorAt(ringShot, edge), RingColour), $"the ring above the play button: {Screens.ColorAt(ringShot, edge)}");

        foreach (var path in new[] { preGame, pause })
        {
            var shot = PngImage.Load(path);
            var card = Screens.ColorAt(shot, new Vector2(-400f, 0f));
            Assert.True(card.R > 0.85f && card.G > 0.85f && card.B > 0.85f, $"{path}: the card is paper, not {card}");
            Assert.InRange(Screens.CountLitPixels(shot, new Vector2(280f, 150f), new Vector2(200f, 110f), Color.FromHex("#FFB938")), 0.03, 0.8);

            // Between the title and the first switch the card is bare: plain paper, whatever menu lies under it.
            Assert.Equal(0, Screens.CountPixelsOtherThan(shot, new Vector2(0f, 265f), new Vector2(600f, 30f), Paper));
        }

        // For the eye: the colour-blind run as the two dichromats see it.
        Assert.All(ColourVisionPictures.Write(run), p => Assert.True(File.Exists(p)));
        Assert.DoesNotContain(windowGame.Logged.Entries, e => e.Level == LogLevel.Error);
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.08f && MathF.Abs(a.G - b.G) < 0.08f && MathF.Abs(a.B - b.B) < 0.08f;

    /// <summary>Presses the d-pad's Down once when asked, as the pad's mapping would.</summary>
    private sealed class DpadDown : IInputSource
    {
        private bool _press;

        public void Press() => _press = true;

        public void Poll(InputState state)
        {
            if (_press)
            {
                state.PressKey(Key.NavigateDown);
                _press = false;
            }
        }
    }
}
