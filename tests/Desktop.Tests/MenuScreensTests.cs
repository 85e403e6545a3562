/*
 * Plays one stage run in a real window and photographs the in-game view and the menus that follow
 * it. The local Shot function saves each picture and queues its path with the canvas area where a
 * card should be. Once the window is disposed, the queued pictures are loaded and each area is
 * compared with the sky colour of its own picture. The steps share one game, so each menu opens on
 * the state the previous step left.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>Every menu around a run drawn in the real window: each shot is kept (artifacts/e2e/menu-*.png) and shows its card.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class MenuScreensTests
{
    [SkippableFact]
    public void Every_menu_around_a_run_is_drawn_over_the_field()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        var shots = new List<(string Path, Vector2 Card, Vector2 Size)>();

        // Declared outside the using block because its log is still read after the window has
        // closed.
        var windowGame = new WindowGame();
        using (windowGame)
        {
            var (host, game) = (windowGame.Host, windowGame.Game);
            var menus = game.Menus.Manager;
            host.RunFrame();
            // Five frames run before the picture, so a menu that was just opened has been updated
            // and drawn.
            void Shot(string name, Vector2 card, Vector2 size) => shots.Add((windowGame.Shot($"menu-{name}.png", framesFirst: 5), card, size));

            // A stage run with a new best, won: the pre-game menu after it.
            game.Stages.UnlockedStage = 0;
            game.Modes.SetCurrentGameMode(GameModeTypes.Stage);
            game.Stages.CurrentStage = 0;
            game.Modes.InitGameMode();
            // The bot makes the first tap and keeps the bird up; it leaves before the menus come back.
            host.Input.Driver = new AutoplayBot(host.Scene, lapseChance: 0f);
            // Waits for the bot's tap to start the run, but gives up after 200 frames so that a
            // stage that never starts fails the assertion below instead of hanging.
            for (var frame = 0; frame < 200 && !game.Events.OnGameRun; frame++)
            {
                host.RunFrame();
            }

            Assert.True(game.Events.OnGameRun, "the stage did not start");
            host.RunFrames(30);
            host.Input.Driver = null;
            Shot("in-game-stage", new Vector2(0f, 620f), new Vector2(400f, 60f));
            // Twelve points are added directly, so the result does not depend on how far the bot
            // flew.
            for (var i = 0; i < 12; i++)
            {
                game.Play.Score.CountScore(1);
            }

            game.Modes.EndGameMode(GameModeResultTypes.Win);
            game.Events.EndGame();
            // The pre-game menu does not have to appear at once: the end of the run gets 200
            // frames to play out.
            host.RunFrames(200);
            Assert.Equal(MenuTypes.Menu_PreGame, menus.CurrentMenu!.MenuType);
            Shot("pre-game", new Vector2(0f, 330f), new Vector2(700f, 200f));

            menus.SetActiveMenu(MenuTypes.Menu_CallToAction, false);
            game.Menus.CallToAction.SetMenu((int)MenuActions.ViewAdsForDoubleScoreTurn);
            Shot("call-to-action", new Vector2(0f, 100f), new Vector2(800f, 600f));
            // Closed again so that this dialog does not cover the menus photographed next.
            menus.CloseMenu(MenuTypes.Menu_CallToAction);

            menus.SetActiveMenu(MenuTypes.Menu_GameModeSelection, true);
            Shot("game-modes", Vector2.Zero, new Vector2(800f, 700f));
            menus.SetActiveMenu(MenuTypes.Menu_StageSelection, true);
            Shot("stages", Vector2.Zero, new Vector2(700f, 500f));
        }

        foreach (var (path, card, size) in shots)
        {
            var shot = PngImage.Load(path);
            // This point lies 20 units from the left edge and 60 below the top, outside every card
            // area listed above.
            var sky = Screens.ColorAt(shot, new Vector2(-520f, 900f));
            // The result is a share of the area, not a count: at least 5% must stand out from the
            // sky, so a missing card fails.
            Assert.InRange(Screens.CountLitPixels(shot, card, size, sky), 0.05, 1.0);
        }

        Assert.DoesNotContain(windowGame.Logged.Entries, e => e.Level == LogLevel.Error);
    }
}
