using System.Numerics;
using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Leaderboards;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.Game.SceneSetup;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// Watching from the boards in the real window, against a server whose own verifier checked the run: the board with
/// its watch button, the run playing under the watch bar at twice the speed, and the board again after it.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class WatchScreensTests
{
    private const string AllTime = "Arcade_BestScore_AllTime";

    [SkippableFact]
    public void The_board_offers_a_verified_run_and_plays_it_in_the_window_under_the_watch_bar_then_shows_the_board_again()
    {
        // Synchronous throughout: the window's drawing context belongs to this thread, and an await could resume on another.
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        using var server = new LoopbackServer();
        var run = BotRuns.Record(seed: 7, flySeconds: 60f);
        var (ace, _) = server.NewGuestAsync("Ace Swift").GetAwaiter().GetResult();
        var posted = ace.PostStatisticsAsync([new(AllTime, run.Score)], Convert.ToBase64String(ReplayFormat.Write(run))).GetAwaiter().GetResult().Value;
        Assert.True(posted.Statistics[0].Verified, posted.ReplayRefusal);
        using var device = new TempFolder();
        var clicks = new OneClick();

        using var windowGame = new WindowGame(WindowGame.Content with { DataDirectory = device.Path }, server.BaseAddress, clicks);
        var (host, game) = (windowGame.Host, windowGame.Game);
        host.RunFrames(10);
        game.Scene.FindComponent<Game.Menus.Accounts.PlayerAuthenticationMenu>(includeInactive: true)!.RegistrationButton!.Click();
        windowGame.Settle();
        host.RunFrames(120);
        windowGame.Settle();
        game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        host.RunFrames(3);
        game.Menus.PreGame.LeaderboardButton!.Click();
        windowGame.Settle();
        var window = game.Scene.FindComponent<LeaderboardWindow_BoardInnerWindow>(includeInactive: true)!;
        var watch = window.ScoreElements[0].WatchButton!;
        Assert.True(watch.SceneObject.ActiveInHierarchy, "the verified top row offers its run");
        windowGame.Shot("watch-board.png", framesFirst: 3);

        watch.Click();
        for (var i = 0; i < 2000 && window.Replays!.Watching is null; i++)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }

        var watching = window.Replays!.Watching!;
        Assert.NotNull(watching);
        host.RunFrames(HeadlessReplay.SettleFrames + 60);
        clicks.At(watching.Bar.Speeds[1].TargetGraphic!.Rect.Center);
        // Two thirds into the run, where it has flown a while.
        for (var i = 0; i < 20_000 && watching.Playback.RunFrame < run.Frames * 2 / 3; i++)
        {
            host.RunFrame();
        }

        var playing = windowGame.Shot("watch-playing.png");
        Assert.False(watching.Game.Pause.PauseBtn!.ActiveSelf, "no pause button over the watched run");
        for (var i = 0; i < 20_000 && !watching.IsBack; i++)
        {
            host.RunFrame();
        }

        host.RunFrames(3);
        var after = windowGame.Shot("watch-back-on-the-board.png");

        Assert.Null(watching.Problem);
        Assert.Equal(run.Score, watching.Playback.Result!.Score);
        Assert.Equal(MenuTypes.Menu_Leaderboard, game.Menus.Manager.CurrentMenu!.MenuType);
        // The watch bar is drawn across the bottom of the run; the board's card fills the middle afterwards.
        var bar = Screens.CountLitPixels(PngImage.Load(playing), new Vector2(0f, -860f), new Vector2(1000f, 100f), Screens.ColorAt(PngImage.Load(playing), new Vector2(0f, -780f)));
        Assert.InRange(bar, 0.2, 1.0);
        Assert.InRange(Screens.CountLitPixels(PngImage.Load(after), Vector2.Zero, new Vector2(800f, 1500f), Screens.ColorAt(PngImage.Load(after), new Vector2(-520f, -940f))), 0.3, 1.0);
    }

    /// <summary>One click of the mouse at a canvas point, on the next frame, as the window's devices would report it.</summary>
    private sealed class OneClick : IInputSource
    {
        private Vector2? _at;

        public void At(Vector2 point) => _at = point;

        public void Poll(InputState state)
        {
            if (_at is not { } point)
            {
                return;
            }

            _at = null;
            state.PointerPosition = point;
            state.HasPointer = true;
            state.PointerPressed = true;
            state.PointerReleased = true;
            state.Tap = true;
        }
    }
}
