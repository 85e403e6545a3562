using System.Globalization;
using System.Numerics;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Accounts;
using FlumboozleBirds.Game.Menus.Equipment;
using FlumboozleBirds.Game.Menus.Leaderboards;
using FlumboozleBirds.TestSupport;
using Xunit.Abstractions;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// The boards in the real app against a seeded server, driven only by X input: a new player's first
/// game, then the boards from the pre-game menu, another board, a page down and back, and home again.
/// Each step waits for the game to log the rows it shows and keeps a picture in artifacts/e2e/leaderboard-window-*.png.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class LeaderboardEndToEndTests(ITestOutputHelper output) : IDisposable
{
    // An open patch of sky between the menus' controls, where a tap is a flap.
    private static readonly Vector2 Sky = new(0f, 500f);

    private readonly string _data = Directory.CreateTempSubdirectory("flumboozle-boards-").FullName;
    private int _step;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void A_player_opens_the_boards_switches_to_the_weekly_board_pages_down_and_back_and_closes_them()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        Skip.IfNot(XdoTool.IsInstalled, XdoTool.NotInstalledReason);
        Skip.IfNot(WindowShot.IsInstalled, WindowShot.NotInstalledReason);
        Screens.DeleteSeries("leaderboard-window");

        // 34 players above any first game: all of them on the all-time board, 20 on the weekly one.
        using var server = new LoopbackServer();
        for (var i = 0; i < 34; i++)
        {
            var (other, _) = server.NewGuestAsync(string.Create(CultureInfo.InvariantCulture, $"Flyer {i:00}")).GetAwaiter().GetResult();
            var values = new List<Contracts.StatisticUpdateItem> { new("Arcade_BestScore_AllTime", 300 - i / 2 * 15), new("Arcade_BestScore_Monthly", 200 + i) };
            if (i < 20)
            {
                values.Add(new("Arcade_BestScore_Weekly", 500 - i * 7));
            }

            Assert.True(other.UpdatePlayerStatisticsAsync(values).GetAwaiter().GetResult().IsSuccess);
        }

        var points = new CanvasPoints();
        Vector2 Board(Func<LeaderboardWindow_BoardInnerWindow, Engine.UI.UiSelectable?> control) =>
            points.Of<LeaderboardMenu>(MenuTypes.Menu_Leaderboard, m => control(m.BoardInnerWindow!));
        using var display = new VirtualDisplay(1280, 1024);
        using var player = new WindowPlayer(display, step => Screens.ArtifactPath($"leaderboard-window-{++_step:00}-{step}.png"),
            "--test-mode", "--seed", "12", "--data-dir", _data, "--server", server.BaseAddress.ToString());

        player.AwaitMenu(nameof(MenuTypes.Menu_PlayerAuthentication));
        player.AwaitText("No random account saved, creating new one");
        player.Click(points.Of<PlayerAuthenticationMenu>(MenuTypes.Menu_PlayerAuthentication, m => m.RegistrationButton));
        player.AwaitMenu(nameof(MenuTypes.Menu_Tutorial));
        // The face-mask promotion is laid over the first game; closing it goes on to the game.
        player.AwaitMenu(nameof(MenuTypes.Menu_PromotionEvent));
        player.Click(points.Of<PromotionMenu>(MenuTypes.Menu_PromotionEvent, m => m.CloseButton));
        player.AwaitMenu(nameof(MenuTypes.Menu_Tutorial));
        player.Click(Sky);
        player.AwaitMenu(nameof(MenuTypes.Menu_InGame));
        player.AwaitMenu(nameof(MenuTypes.Menu_PreGame));

        player.Click(points.Of<PreGameMenu>(MenuTypes.Menu_PreGame, m => m.LeaderboardButton));
        player.AwaitMenu(nameof(MenuTypes.Menu_Leaderboard));
        // The first game's score is at the bottom of 35: the page around it is the last ten.
        player.AwaitText("Leaderboard Arcade_BestScore_AllTime: ranks 26 to 35");
        Shot(player, "all-time");

        player.Click(Board(w => w.ShowScoreButton_3));
        player.AwaitText("Leaderboard Arcade_BestScore_Weekly: ranks 12 to 21");
        Shot(player, "weekly");
        player.Click(Board(w => w.HighestScoreButton));
        player.AwaitText("Leaderboard Arcade_BestScore_Weekly: ranks 1 to 10");
        Shot(player, "weekly-top");
        player.Click(Board(w => w.NextPageButton));
        player.AwaitText("Leaderboard Arcade_BestScore_Weekly: ranks 11 to 20");
        player.Click(Board(w => w.NextPageButton));
        player.AwaitText("Leaderboard Arcade_BestScore_Weekly: ranks 21 to 21");
        Shot(player, "weekly-last-page");
        player.Click(Board(w => w.PreviousPageButton));
        player.AwaitText("Leaderboard Arcade_BestScore_Weekly: ranks 11 to 20");
        Shot(player, "weekly-back");

        player.Click(points.Of<LeaderboardMenu>(MenuTypes.Menu_Leaderboard, m => m.CloseButton));
        player.AwaitMenu(nameof(MenuTypes.Menu_PreGame));
        Shot(player, "closed");

        Assert.Equal(0, player.Quit());
        Assert.Empty(player.App.Errors);
    }

    private void Shot(WindowPlayer player, string step)
    {
        var path = player.Shot(step);
        output.WriteLine($"{step}: {path}");
    }
}
