/*
 * Checks the leaderboard menu by clicking through a running game scene and comparing its rows,
 * texts, buttons and requests with what a loopback server answers. A typical test seeds the
 * server, lets BoardGame.Start create the player and finish one turn, opens the menu and then
 * clicks, with each click waiting for its answers. Two routes lead to the server: the game's goes
 * through a recording client whose calls can be asserted, the test's own questions go straight to
 * the session beneath it. Seeding has to come before the menu opens, because opening already
 * requests a board. Positions in the data start at 0, ranks on screen at 1. The tests of late,
 * missing and offline answers build their fixtures directly instead of using BoardGame.
 */
using System.Globalization;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Leaderboards;
using FlumboozleBirds.Game.Tests.Backend;
using FlumboozleBirds.Game.Tests.Data;
using Window = FlumboozleBirds.Game.Menus.Leaderboards.LeaderboardWindow_BoardInnerWindow;

namespace FlumboozleBirds.Game.Tests.Menus;

/// <summary>
/// The boards' menu of the real scene against a real server on loopback, seeded with 35 players
/// (ties included): every page it shows is compared with the server's own answer to the same question.
/// </summary>
public sealed class LeaderboardMenuTests : IDisposable
{
    /// <summary>
    /// Has to differ from the seeded names, "Flyer 00" to "Flyer 33", since the tests find the
    /// player's row and its highlight by this name.
    /// </summary>
    public const string Nickname = "Kiwi Wren";

    /// <summary>
    /// These names go to the server as statistic keys. The expected request texts in the tests
    /// spell them out again, so a renamed statistic has to change in both places.
    /// </summary>
    private const string AllTime = "Arcade_BestScore_AllTime";
    private const string Weekly = "Arcade_BestScore_Weekly";
    private const string Monthly = "Arcade_BestScore_Monthly";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case, including each
    /// InlineData row, starts with its own server and its own device folder, and no scores carry
    /// over.
    /// </summary>
    private readonly LoopbackServer _server = new();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The position is given as a range because tied players may come in any order. With a score of
    /// 180, the 16 players with i from 0 to 15 are above, and i = 16 and 17 also have 180, so the
    /// player lands on 16, 17 or 18. A score of 400 beats the best seeded 300, and 10 is below the
    /// lowest, 60.
    /// </summary>
    [Theory]
    [InlineData(400, 0, 0)] // alone at the top
    [InlineData(180, 16, 18)] // tied with two others in the middle
    [InlineData(10, 34, 34)] // at the bottom
    public void Pages_around_the_player_and_from_the_top_show_what_the_server_answers(int score, int lowestPosition, int highestPosition)
    {
        Seed();
        var board = BoardGame.Start(_server, _device.Path, score);

        board.OpenFromThePreGameMenu();

        var around = board.ServerAroundPlayer(AllTime);
        Assert.Equal(BoardGame.Expected(around), board.Rows());
        var own = Assert.Single(around, e => e.DisplayName == Nickname);
        Assert.InRange(own.Position, lowestPosition, highestPosition);
        Assert.Equal(own.Position, board.Boards.PlayerRankPosition);
        // The highlight is read from the row's text, which counts from 1, hence the added one.
        Assert.Equal([own.Position + 1], board.HighlightedRanks());

        // Next, back and the top: each a page of ten from the top, as the server pages it.
        var top = around[0].Position;
        board.Click(board.Window.NextPageButton!);
        board.AssertShowsPage(AllTime, top + 10, "next");
        // Read again rather than computed as top + 10, because an empty page leaves the marks
        // where they were. For the score of 10 the first page starts at 25, the next one at 35 is
        // empty, the mark stays at 25 and going back leads to 15.
        top = board.Boards.PageTopRankPosition;
        board.Click(board.Window.PreviousPageButton!);
        board.AssertShowsPage(AllTime, Math.Max(0, top - 10), "previous");
        board.Click(board.Window.HighestScoreButton!);
        board.AssertShowsPage(AllTime, 0, "the top");
        // The board already starts at 0 here, so going back must stay on 0 instead of asking for a
        // negative start.
        board.Click(board.Window.PreviousPageButton!);
        board.AssertShowsPage(AllTime, 0, "previous from the first page");
        Assert.Empty(board.Data.Errors);
    }

    [Fact]
    public void Paging_down_ends_on_a_partial_page_and_past_a_full_last_page_says_the_board_has_ended()
    {
        // A score of 10 is below all seeded scores, which makes the player the last of 35. The
        // page around the player is then the last full page, which the second half of the test
        // relies on.
        Seed();
        var board = BoardGame.Start(_server, _device.Path, score: 10);
        board.OpenFromThePreGameMenu();

        // 35 rows: from the top, the fourth page holds five, the rest of its rows are cleared and there is no next page.
        board.Click(board.Window.HighestScoreButton!);
        for (var page = 1; page <= 3; page++)
        {
            board.Click(board.Window.NextPageButton!);
        }

        board.AssertShowsPage(AllTime, 30, "the last page");
        Assert.Equal(5, board.Rows().Count);
        // Cleared rows must lose their texts as well as being switched off: Rows and
        // HighlightedRanks tell a used row from an unused one by its rank text.
        Assert.All(board.Window.ScoreElements.Skip(5), row => Assert.Equal(("", "", "", false), (row.RankPosition!.Text, row.PlayerName!.Text, row.Amount!.Text, row.SceneObject.ActiveSelf)));
        Assert.False(board.Window.NextPageButton!.SceneObject.ActiveSelf, "a partial page has no next page");

        // Around the last player the page is a full one, rows 26 to 35: its next page is empty.
        board.Click(board.Window.ShowScoreButton_2!);
        Assert.Equal(26, board.Boards.PageTopRankPosition + 1);
        board.Click(board.Window.NextPageButton!);
        Assert.Equal(Window.EndOfBoardText, board.Window.StatusText!.Text);
        Assert.False(board.Window.ScoreElements_Parent!.ActiveSelf, "no rows past the end");
        Assert.True(board.Window.NextPageButton!.SceneObject.ActiveSelf, "the next button stays after an empty page");

        // The marks stayed on the last page shown, so the way back is the page before it.
        board.Click(board.Window.PreviousPageButton!);
        board.AssertShowsPage(AllTime, 15, "back from the end");
        // Rows six to ten were switched off by the partial page earlier in this test, so this also
        // shows that a later full page switches them on again.
        Assert.All(board.Window.ScoreElements, row => Assert.True(row.SceneObject.ActiveSelf, "a full page shows every row"));
    }

    [Fact]
    public void Each_board_button_shows_its_board_around_the_player_with_its_reset_and_its_tab_highlighted()
    {
        Seed();
        // With 180 the player is first on the monthly board, whose seeded values end at 101, and
        // last on the weekly one, whose lowest seeded value is 367. The boards therefore give
        // clearly different pages around the same player.
        var board = BoardGame.Start(_server, _device.Path, score: 180);
        board.OpenFromThePreGameMenu();
        var window = board.Window;
        var tabs = new[] { window.ShowScoreButton_1!, window.ShowScoreButton_2!, window.ShowScoreButton_3! };

        // The server's clock stands on Wednesday 4 March 2026: the week ends on Monday, the month on 1 April.
        foreach (var (tab, statistic, reset) in new[]
        {
            (window.ShowScoreButton_1!, Monthly, "Resets Wed 1 Apr, 00:00"),
            (window.ShowScoreButton_3!, Weekly, "Resets Mon 9 Mar, 00:00"),
            (window.ShowScoreButton_2!, AllTime, "Never resets"),
        })
        {
            board.Click(tab);
            Assert.Equal(BoardGame.Expected(board.ServerAroundPlayer(statistic)), board.Rows());
            Assert.Equal("Best Score", window.ScoreTitle!.Text);
            Assert.Equal(reset, window.ResetText!.Text);
            Assert.Equal(tabs.Select(t => t == tab ? window.HighlightedColor_ScoreButton : window.OriginalColor_ScoreButton), tabs.Select(t => t.TargetGraphic!.Color));
        }

        // Paging follows the board last chosen.
        board.Click(window.ShowScoreButton_3!);
        board.Click(window.HighestScoreButton!);
        board.AssertShowsPage(Weekly, 0, "the weekly top");
        Assert.Equal("Resets Mon 9 Mar, 00:00", window.ResetText!.Text);
        // The paging buttons have a highlight of their own: after a jump to the top, that button
        // is marked and the previous and next buttons keep their original colour.
        Assert.Equal(
            [window.HighlightedColor_ScoreButton, window.OriginalColor_ScoreButton, window.OriginalColor_ScoreButton],
            new[] { window.HighestScoreButton!, window.PreviousPageButton!, window.NextPageButton! }.Select(b => b.TargetGraphic!.Color));
        // The opening accounts for the first request, the loop for the next three, and the last
        // two clicks for the rest. Choosing a tab asks around the player, while the top button
        // asks for a page from 0 of the board chosen before it.
        Assert.Equal(
            ["GetLeaderboardAroundPlayer Arcade_BestScore_AllTime max 10", "GetLeaderboardAroundPlayer Arcade_BestScore_Monthly max 10",
             "GetLeaderboardAroundPlayer Arcade_BestScore_Weekly max 10", "GetLeaderboardAroundPlayer Arcade_BestScore_AllTime max 10",
             "GetLeaderboardAroundPlayer Arcade_BestScore_Weekly max 10", "GetLeaderboard Arcade_BestScore_Weekly from 0 max 10"],
            board.Client.Calls.Where(c => c.StartsWith("GetLeaderboard", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_close_button_or_escape_returns_to_the_pre_game_menu_and_the_next_opening_starts_on_the_all_time_board_again(bool escape)
    {
        var board = BoardGame.Start(_server, _device.Path, score: 5);
        var preGameStarts = board.Data.Game.Events;
        var seen = new List<string>();
        preGameStarts.AddListener("PreGameStart", () => seen.Add("PreGameStart"));
        board.OpenFromThePreGameMenu();
        // Leaves the all-time board before closing, otherwise the check after reopening would pass
        // even if the menu kept its last board.
        board.Click(board.Window.ShowScoreButton_3!);

        if (escape)
        {
            board.Data.Host.Input.Press(Engine.Input.Key.Escape);
            board.Data.Frame();
        }
        else
        {
            board.Click(board.Menu.CloseButton!);
        }

        Assert.Equal(MenuTypes.Menu_PreGame, board.Menus.CurrentMenu!.MenuType);
        Assert.False(board.Menus.Menus[(int)MenuTypes.Menu_Leaderboard].ActiveSelf);
        // The listener was added before the first opening, so one event comes from entering the
        // pre-game menu on the way in and the second from returning to it.
        Assert.Equal(["PreGameStart", "PreGameStart"], seen);

        board.OpenFromThePreGameMenu();
        Assert.Equal(board.Window.HighlightedColor_ScoreButton, board.Window.ShowScoreButton_2!.TargetGraphic!.Color);
        Assert.Equal(board.Window.OriginalColor_ScoreButton, board.Window.ShowScoreButton_3!.TargetGraphic!.Color);
        Assert.Equal("GetLeaderboardAroundPlayer Arcade_BestScore_AllTime max 10", board.Client.Calls.Last());
        Assert.Equal(BoardGame.Expected(board.ServerAroundPlayer(AllTime)), board.Rows());
    }

    [Fact]
    public void Two_players_of_the_player_s_name_are_both_marked_and_the_later_one_is_taken_as_the_player_s_rank()
    {
        // The twin's all-time 3 is below the player's 7, so the player is at position 0 and the
        // twin at position 1. Both rows carry the same name and are marked, and the rank kept is
        // the later one, position 1, shown on screen as rank 2.
        var (twin, _) = Wait(() => _server.NewGuestAsync(Nickname));
        Post(twin, 3, 3, 3);
        var board = BoardGame.Start(_server, _device.Path, score: 7);

        board.OpenFromThePreGameMenu();

        Assert.Equal([1, 2], board.HighlightedRanks());
        Assert.Equal(1, board.Boards.PlayerRankPosition);
    }

    [Fact]
    public void A_board_with_no_row_this_week_asks_the_player_to_be_the_first()
    {
        var board = BoardGame.Start(_server, _device.Path, score: 12);
        // Into next week, within the session's lifetime.
        _server.Clock.Advance(TimeSpan.FromDays(5));

        board.OpenFromThePreGameMenu();
        Assert.Equal([("1", Nickname, "12")], board.Rows());
        board.Click(board.Window.ShowScoreButton_3!);

        Assert.Equal(Window.EmptyBoardText, board.Window.StatusText!.Text);
        Assert.False(board.Window.ScoreElements_Parent!.ActiveSelf);
        Assert.True(board.Window.NextPageButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_answer_to_a_request_the_player_has_moved_on_from_is_not_shown()
    {
        Seed();
        // The hold is switched on after the first board has loaded, so that it catches the weekly
        // request and not the opening one.
        var held = new HeldAnswerBackendClient(_server.NewClient());
        var data = new PlayerDataFixture(_device.Path, held);
        data.NewGuest(Nickname);
        data.FinishTurn(10);
        data.Find<MenuManager>().SetActiveMenu(MenuTypes.Menu_Leaderboard, true);
        data.Settle();
        var window = data.Find<Window>();

        // The weekly board around the player answers late, after its top page asked for later.
        held.HoldAroundPlayer = true;
        // Clicks go to the host directly because BoardGame.Click settles after each click, which
        // would wait for the very answer being held back.
        data.Host.Click(window.ShowScoreButton_3!.TargetGraphic!);
        data.Host.Click(window.HighestScoreButton!.TargetGraphic!);
        Assert.True(RunUntil(data, () => window.StatusText!.Text.Length == 0), "the top page arrived");
        held.Release();
        data.Settle();

        // The weekly board has 21 rows, 20 seeded and the player's 10 at the end. A page of ten
        // around the player would start at position 11 and show rank 12 in its first row, so rank
        // 1 and mark 0 tell the top page from the late one.
        Assert.Equal("1", window.ScoreElements[0].RankPosition!.Text);
        Assert.Equal(0, data.Leaderboards.PageTopRankPosition);
    }

    /// <summary>Frames until the condition holds, without waiting on the answers held back.</summary>
    private static bool RunUntil(PlayerDataFixture data, Func<bool> condition)
    {
        // The answers come from a real server on other threads, so each round sleeps to give them
        // time. The cap of 2000 rounds, at least about four seconds of sleep, turns an answer that
        // never comes into a failed assertion instead of a hang.
        for (var i = 0; i < 2000 && !condition(); i++)
        {
            data.Host.RunFrame();
            Thread.Sleep(2);
        }

        // Asked once more so that a condition met by the last frame still counts.
        return condition();
    }

    [Fact]
    public void With_the_server_down_the_failure_text_shows_and_every_button_still_asks_again()
    {
        Seed();
        var board = BoardGame.Start(_server, _device.Path, score: 180);
        // Stopped after Start, which needs the server to create the guest and to post the score.
        _server.Stop();

        board.OpenFromThePreGameMenu();
        Assert.Equal(Window.FailureText, board.Window.StatusText!.Text);
        Assert.False(board.Window.ScoreElements_Parent!.ActiveSelf, "no rows behind the failure");

        var window = board.Window;
        // The order matters. A failed request still changes the chosen board, so paging after the
        // weekly tab asks for the weekly statistic. No page has been shown yet, so the next button
        // counts from 0 and asks from 10.
        foreach (var (button, call) in new[]
        {
            (window.ShowScoreButton_1!, "GetLeaderboardAroundPlayer Arcade_BestScore_Monthly max 10"),
            (window.ShowScoreButton_3!, "GetLeaderboardAroundPlayer Arcade_BestScore_Weekly max 10"),
            (window.NextPageButton!, "GetLeaderboard Arcade_BestScore_Weekly from 10 max 10"),
            (window.HighestScoreButton!, "GetLeaderboard Arcade_BestScore_Weekly from 0 max 10"),
        })
        {
            Assert.True(button.Interactable, $"{button.SceneObject.Name} can be pressed after a failure");
            board.Click(button);
            Assert.Equal(call, board.Client.Calls.Last());
            Assert.Equal(Window.FailureText, window.StatusText!.Text);
            Assert.Equal(string.Empty, window.ResetText!.Text);
        }

        // The same scene and client go on after the restart, so the window has to recover from the
        // failures by itself on the next click.
        Wait(_server.RestartAsync);
        board.Click(window.ShowScoreButton_2!);
        Assert.Equal(string.Empty, window.StatusText!.Text);
        Assert.Equal(BoardGame.Expected(board.ServerAroundPlayer(AllTime)), board.Rows());
    }

    [Fact]
    public void A_request_that_times_out_shows_the_failure_text()
    {
        // The listener takes connections at the socket level but nothing reads or answers them, so
        // the request runs into the client's 300 ms limit instead of being refused at once. Port 0
        // lets the system pick a free port.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var address = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/");
        using var client = new HttpBackendClient(address, TimeSpan.FromMilliseconds(300));
        var data = new PlayerDataFixture(_device.Path, client);
        var menus = data.Find<MenuManager>();

        menus.SetActiveMenu(MenuTypes.Menu_Leaderboard, true);
        var window = data.Find<Window>();
        // Checked before any frame runs: the loading text and the locked tab have to be set by the
        // opening itself, not by a later update.
        Assert.Equal(Window.LoadingText, window.StatusText!.Text);
        Assert.False(window.ShowScoreButton_1!.Interactable, "no second board is asked for while one loads");
        data.Settle();

        Assert.Equal(Window.FailureText, window.StatusText.Text);
        Assert.True(window.ShowScoreButton_1.Interactable);
        Assert.Contains(data.Errors, e => e.StartsWith(BackendError.Timeout, StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_the_boards_say_they_failed_to_load_without_an_error()
    {
        var fixture = new GameFixture();
        var menus = fixture.Game.Menus.Manager;

        menus.SetActiveMenu(MenuTypes.Menu_Leaderboard, true);
        // One frame is enough and nothing is settled, since no server takes part. The failure text
        // is expected without an entry in the errors, unlike a timeout, which is reported.
        fixture.Host.RunFrame();

        var window = fixture.Host.Scene.FindComponent<Window>()!;
        Assert.Equal(Window.FailureText, window.StatusText!.Text);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_filled_board_costs_no_allocation_per_frame()
    {
        Seed();
        var board = BoardGame.Start(_server, _device.Path, score: 180);
        board.OpenFromThePreGameMenu();
        Assert.Equal(10, board.Rows().Count);
        var host = board.Data.Host;

        // The pointer rests on a tab: the hit test and the hover tint run every frame.
        host.Input.MovePointer(board.Window.ShowScoreButton_1!.TargetGraphic!.Rect.Center);
        // The first 30 frames are a warm-up: they let one-time work such as compiling methods and
        // filling the renderer's set happen before the count begins.
        var renderer = new CountingRenderer();
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
            host.Scene.Draw(renderer);
        }

        // The counter covers this thread alone, so allocations by the server's threads do not
        // disturb it. Frames and drawing therefore have to run on the test's thread, and nothing
        // that allocates may be added to the loop below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            host.RunFrame();
            host.Scene.Draw(renderer);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: a scene that drew no rows would also allocate nothing.
        Assert.Contains(board.Rows()[0].Name, renderer.Texts);
    }

    [Fact]
    public void The_web_button_opens_the_shown_boards_web_page_at_the_players_own_place_on_the_games_own_server()
    {
        Seed();
        var board = BoardGame.Start(_server, _device.Path, score: 180);
        board.OpenFromThePreGameMenu();

        board.Click(board.Window.WebBoardButton!);
        // The first address is opened before this tab change and the second after it, which shows
        // that the button follows the board on display.
        board.Click(board.Window.ShowScoreButton_3!);
        board.Click(board.Window.WebBoardButton!);

        // The base address loses its final slash because the expected paths below begin with one.
        var root = _server.BaseAddress.ToString().TrimEnd('/');
        var opened = board.Data.Host.Platform.OpenedAddresses.Select(a => a.ToString()).ToList();
        Assert.Equal([$"{root}/leaderboards/arcade/all-time/players/{board.PlayerId}", $"{root}/leaderboards/arcade/weekly/players/{board.PlayerId}"], opened);
        // The server answers that address with the board's page that holds the player's row, marked as theirs.
        using var http = new HttpClient();
        var page = Wait(() => http.GetStringAsync(new Uri(opened[1])));
        Assert.Matches($"<tr class=\"(podium podium\\d )?you\" id=\"player-{board.PlayerId}\">", page);
        Assert.Empty(board.Data.Errors);
    }

    [Fact]
    public void The_web_button_opens_the_public_boards_address_when_the_settings_name_one()
    {
        using var settings = new TempFolder();
        var file = settings.File("game-settings.json");
        // The replacement needs this exact text, spacing included. If the settings file is laid
        // out differently, nothing is replaced and the game keeps the address it had.
        File.WriteAllText(file, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "game-settings.json"))
            .Replace("\"publicBoardsAddress\": \"\"", "\"publicBoardsAddress\": \"https://boards.flumboozle.example/\"", StringComparison.Ordinal));
        var board = BoardGame.Start(_server, _device.Path, score: 40, settingsFile: file);
        board.OpenFromThePreGameMenu();

        board.Click(board.Window.ShowScoreButton_1!);
        board.Click(board.Window.WebBoardButton!);

        Assert.Equal($"https://boards.flumboozle.example/leaderboards/arcade/monthly/players/{board.PlayerId}", Assert.Single(board.Data.Host.Platform.OpenedAddresses).ToString());
    }

    /// <summary>A call of the server's own API, started and waited for off the test's thread, so it needs nothing of the test's context.</summary>
    private static T Wait<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>
    /// The overload for calls without a result. GetAwaiter().GetResult() rethrows the call's own
    /// exception rather than an AggregateException, so a failing test shows the real cause.
    /// </summary>
    private static void Wait(Func<Task> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>34 players besides the game's own, in pairs of equal all-time scores; the weekly board holds 20 of them, the monthly all.</summary>
    private void Seed()
    {
        for (var i = 0; i < 34; i++)
        {
            var (client, _) = Wait(() => _server.NewGuestAsync(string.Create(CultureInfo.InvariantCulture, $"Flyer {i:00}")));
            // The integer division i / 2 comes first, so neighbours share a score: 0 and 1 get
            // 300, 16 and 17 get 180, 32 and 33 get 60. Weekly values fall from 500 to 367 and
            // stop after i = 19. Monthly values do not repeat, because 101 is prime and i stays
            // below it: i = 1 gives 38, i = 3 gives 111 % 101 + 1 = 11. Tests depend on these
            // numbers.
            Post(client, allTime: 300 - i / 2 * 15, weekly: i < 20 ? 500 - i * 7 : null, monthly: i * 37 % 101 + 1);
        }
    }

    private static void Post(ApiClient client, int allTime, int? weekly, int monthly)
    {
        var values = new List<StatisticUpdateItem> { new(AllTime, allTime), new(Monthly, monthly) };
        // A null leaves the weekly statistic out of the update instead of sending 0, which would
        // put the player on that board with a score.
        if (weekly is { } week)
        {
            values.Add(new StatisticUpdateItem(Weekly, week));
        }

        Assert.True(Wait(() => client.UpdatePlayerStatisticsAsync(values)).IsSuccess);
    }

    /// <summary>
    /// Keeps the distinct texts drawn and ignores shapes and clearing, so the renderer adds no
    /// allocations of its own to the measured frames.
    /// </summary>
    private sealed class CountingRenderer : Engine.Drawing.IRenderer
    {
        public HashSet<string> Texts { get; } = new(StringComparer.Ordinal);

        public void Clear(Engine.Drawing.Color color)
        {
        }

        public void FillConvexPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Engine.Drawing.Color color)
        {
        }

        public void DrawText(string text, System.Numerics.Vector2 topLeft, float fontSize, Engine.Drawing.Color color)
        {
            // Adding a text seen before allocates nothing.
            Texts.Add(text);
        }

        /// <summary>
        /// Sizes come from the character count alone, so no font is needed and equal texts measure
        /// the same: four characters at size 10 are 22 wide and 10 high.
        /// </summary>
        public System.Numerics.Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    }
}

/// <summary>The real scene of a player who has played one game, with the boards' menu driven by clicks, each click followed by its answers.</summary>
internal sealed class BoardGame
{
    /// <summary>
    /// The session beneath the recorder. Questions the test asks through it stay out of
    /// Client.Calls, so comparing a page with the server does not change the list of requests under
    /// test.
    /// </summary>
    private readonly IBackendClient _server;

    private BoardGame(PlayerDataFixture data, RecordingBackendClient client, IBackendClient server, string playerId)
    {
        Data = data;
        Client = client;
        _server = server;
        PlayerId = playerId;
    }

    /// <summary>The server's id of the game's player.</summary>
    public string PlayerId { get; }

    public PlayerDataFixture Data { get; }

    public RecordingBackendClient Client { get; }

    /// <summary>
    /// The scene is searched on every access and nothing is cached here, which is why a test that
    /// reads the window often keeps it in a local.
    /// </summary>
    public MenuManager Menus => Data.Find<MenuManager>();

    public LeaderboardMenu Menu => Data.Find<LeaderboardMenu>();

    public LeaderboardWindow_BoardInnerWindow Window => Data.Find<LeaderboardWindow_BoardInnerWindow>();

    public Backend_LeaderboardManager Boards => Data.Leaderboards;

    /// <summary>A new guest named <see cref="LeaderboardMenuTests.Nickname"/> whose game scored <paramref name="score"/>.</summary>
    public static BoardGame Start(LoopbackServer server, string device, int score, string? settingsFile = null)
    {
        // The test asks the server over the game's own session, which the recording does not note.
        var session = server.NewClient();
        var client = new RecordingBackendClient(session);
        var data = new PlayerDataFixture(device, client, settingsFile: settingsFile, backendAddress: server.BaseAddress);
        var playerId = data.NewGuest(LeaderboardMenuTests.Nickname);
        // The turn has to follow the creation of the guest, since its score is stored for that
        // player. It gives the player a row on the boards before the menu is opened.
        data.FinishTurn(score);
        var game = new BoardGame(data, client, session, playerId);
        // The reset texts are written in the window's time zone. Fixing it to UTC keeps
        // expectations such as "Mon 9 Mar, 00:00" true on any machine.
        game.Window.TimeZone = TimeZoneInfo.Utc;
        return game;
    }

    public void OpenFromThePreGameMenu()
    {
        // Goes through the pre-game menu instead of activating the boards directly, so the menu
        // has a place to return to on closing. It can be called again after the menu was closed.
        Menus.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        Data.Frame();
        Click(Data.Find<PreGameMenu>().LeaderboardButton!);
        Assert.Equal(MenuTypes.Menu_Leaderboard, Menus.CurrentMenu!.MenuType);
    }

    public void Click(UiButton button)
    {
        // Clicks a point on the screen, the centre of the button's graphic, instead of calling the
        // button. The frame lets the scene handle the input, and settling then waits for the
        // requests it started.
        Data.Host.Input.Click(button.TargetGraphic!.Rect.Center);
        Data.Frame();
        Data.Settle();
    }

    /// <summary>The rows shown: rank, name and score of every row with a rank.</summary>
    public List<(string Rank, string Name, string Score)> Rows()
    {
        // Fails with the status text when the rows are hidden, so a loading, empty or failed board
        // names itself instead of appearing as a difference between lists.
        Assert.True(Window.ScoreElements_Parent!.ActiveInHierarchy, $"the rows are hidden: {Window.StatusText!.Text}");
        return [.. Window.ScoreElements.Select(TextsOf).Where(t => t.Rank.Length > 0)];
    }

    /// <summary>The ranks of the rows whose name has the player's colour.</summary>
    public List<int> HighlightedRanks() =>
    [
        .. Window.ScoreElements
            .Where(r => r.RankPosition!.Text.Length > 0 && r.PlayerName!.Color == Window.HighlightedColor_PlayerName)
            .Select(r => int.Parse(r.RankPosition!.Text, CultureInfo.InvariantCulture)),
    ];

    private static (string Rank, string Name, string Score) TextsOf(LeaderboardScoreElement row) => (row.RankPosition!.Text, row.PlayerName!.Text, row.Amount!.Text);

    /// <summary>
    /// Turns server entries into the texts the window should show: position 0 becomes "1", and an
    /// empty name becomes the window's replacement text. Numbers use the invariant culture, so the
    /// result does not depend on the machine.
    /// </summary>
    public static List<(string Rank, string Name, string Score)> Expected(IReadOnlyList<LeaderboardEntry> entries) =>
    [
        .. entries.Select(e => (
            (e.Position + 1).ToString(CultureInfo.InvariantCulture),
            e.DisplayName.Length == 0 ? LeaderboardWindow_BoardInnerWindow.NoNameText : e.DisplayName,
            e.StatValue.ToString(CultureInfo.InvariantCulture))),
    ];

    /// <summary>
    /// The limit of 10 here and in ServerPage must equal the window's own page size, otherwise the
    /// compared pages have different lengths.
    /// </summary>
    public IReadOnlyList<LeaderboardEntry> ServerAroundPlayer(string statistic) => Answer(_server.GetLeaderboardAroundPlayerAsync(statistic, 10)).Leaderboard;

    public IReadOnlyList<LeaderboardEntry> ServerPage(string statistic, int start) => Answer(_server.GetLeaderboardAsync(statistic, start, 10)).Leaderboard;

    /// <summary>The rows are the server's page from <paramref name="start"/>, or the end-of-board text when it has none.</summary>
    public void AssertShowsPage(string statistic, int start, string step)
    {
        var page = ServerPage(statistic, start);
        // Rows are not compared past the end: the server has none, and the window shows its end
        // text while its marks stay on the previous page.
        if (page.Count == 0)
        {
            Assert.True(LeaderboardWindow_BoardInnerWindow.EndOfBoardText == Window.StatusText!.Text, $"{step}: past the end, but the status says '{Window.StatusText.Text}'");
            Assert.True(Window.NextPageButton!.SceneObject.ActiveSelf, $"{step}: the next button stays after an empty page");
            return;
        }

        Assert.Equal(Expected(page), Rows());
        Assert.Equal(page[0].Position, Boards.PageTopRankPosition);
        Assert.Equal(page[^1].Position, Boards.PageBottomRankPosition);
        // A full page is what offers a next one, even when it happens to be the last. Of 35 rows,
        // the page from 30 has five and no next button, while the page from 25 has ten and keeps
        // it, leading to an empty page.
        Assert.Equal(page.Count == 10, Window.NextPageButton!.SceneObject.ActiveSelf);
    }

    private static T Answer<T>(Task<BackendResult<T>> call)
    {
        var result = call.GetAwaiter().GetResult();
        // A failed question of the test itself stops here with the server's report, before Value
        // is read, so it is not mistaken for a fault in the menu.
        Assert.True(result.IsSuccess, result.Error?.Report);
        return result.Value;
    }
}
