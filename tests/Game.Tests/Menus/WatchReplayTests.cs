using FlumboozleBirds.Backend.Replays;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.Game.Tests.Replays;
using Window = FlumboozleBirds.Game.Menus.Leaderboards.LeaderboardWindow_BoardInnerWindow;

namespace FlumboozleBirds.Game.Tests.Menus;

/// <summary>
/// Watching a verified run from the boards' menu, against a real server on loopback through the game's own client:
/// which rows offer it, a downloaded run played in the game to its recorded score while the player's own game stands
/// still, and a download that fails or a run of other content said in one line.
/// </summary>
public sealed class WatchReplayTests : IDisposable
{
    private const string AllTime = "Arcade_BestScore_AllTime";

    // Long enough for any recorded run at the fastest speed, with its end shown.
    private const int MaxWatchFrames = 20_000;

    private static readonly Lazy<Replay> Recorded = new(() => RecordedRun.Play(7).Replay);

    private readonly LoopbackServer _server = new(replayVerifier: new ReadingVerifier());
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_top_three_and_the_players_own_verified_rows_have_a_watch_button_and_no_unverified_or_lower_row_has(bool ownVerified)
    {
        // By rank: verified, not, verified, verified but below the top three, then the player, then one more verified.
        Seed(("Ace", 500, true), ("Bob", 400, false), ("Cat", 300, true), ("Dan", 200, true), ("Eve", 50, true));
        var board = BoardGame.Start(_server, _device.Path, score: 100);
        if (ownVerified)
        {
            Post(board.Client, 100);
        }

        board.OpenFromThePreGameMenu();

        Assert.Equal(
            [("Ace", true), ("Bob", false), ("Cat", true), ("Dan", false), (LeaderboardMenuTests.Nickname, ownVerified), ("Eve", false)],
            board.Window.ScoreElements.Where(r => r.SceneObject.ActiveSelf).Select(r => (r.PlayerName!.Text, r.WatchButton!.SceneObject.ActiveSelf)));
    }

    [Fact]
    public void A_downloaded_run_plays_in_the_game_to_its_recorded_score_and_leaves_the_players_own_state_as_it_was()
    {
        var replay = Recorded.Value;
        Seed(("Ace", replay.Score, true));
        var board = BoardGame.Start(_server, _device.Path, score: 3);
        board.OpenFromThePreGameMenu();
        var data = board.Data;
        var theater = board.Window.Replays!;
        var before = PlayerState(board);
        var callsBefore = board.Client.Calls.Count;

        board.Data.Host.Input.Click(board.Window.ScoreElements[0].WatchButton!.TargetGraphic!.Rect.Center);
        data.Frame();
        Assert.Equal(Window.LoadingReplayText, board.Window.WatchStatusText!.Text);
        Assert.True(FramesUntil(data, () => theater.Watching is not null), $"the run starts: '{board.Window.WatchStatusText.Text}'");
        var watching = theater.Watching!;
        Assert.Same(watching, data.Host.Guest);
        // The watched game's start-up is not shown: its first step already lands the run's first tap.
        data.Frame();
        Assert.True(watching.Playback.Started, "the run started in the watching's first step");
        Assert.False(watching.Game.Pause.PauseBtn!.ActiveSelf, "no pause button over the watched run");

        // At four times the speed, to its end, then back by itself.
        data.Host.Input.Click(watching.Bar.Speeds[2].TargetGraphic!.Rect.Center);
        Assert.True(FramesUntil(data, () => watching.IsBack, MaxWatchFrames), "the watched run ended and went back");
        data.Settle();

        Assert.Null(watching.Problem);
        Assert.Equal((replay.Score, replay.Frames), (watching.Playback.Result!.Score, watching.Playback.Result.Frames));
        Assert.Null(data.Host.Guest);
        Assert.Null(theater.Watching);
        Assert.Equal(MenuTypes.Menu_Leaderboard, board.Menus.CurrentMenu!.MenuType);
        Assert.Equal(string.Empty, board.Window.WatchStatusText.Text);
        Assert.Equal([$"GetReplay {AllTime} {AceId}"], board.Client.Calls.Skip(callsBefore));
        Assert.Equal(before, PlayerState(board));
        Assert.Empty(data.Errors);
    }

    [Fact]
    public void Back_on_the_bar_ends_the_watching_at_once_and_the_board_goes_on_where_it_was()
    {
        Seed(("Ace", Recorded.Value.Score, true));
        var board = BoardGame.Start(_server, _device.Path, score: 3);
        board.OpenFromThePreGameMenu();
        var data = board.Data;
        var rows = board.Rows();

        data.Host.Input.Click(board.Window.ScoreElements[0].WatchButton!.TargetGraphic!.Rect.Center);
        Assert.True(FramesUntil(data, () => board.Window.Replays!.Watching is { } w && w.Playback.Started), "the run started");
        var watching = board.Window.Replays!.Watching!;
        data.Host.Input.Click(watching.Bar.Back.TargetGraphic!.Rect.Center);
        data.Frame();
        data.Settle();

        Assert.True(watching.IsBack);
        Assert.Null(watching.Playback.Result);
        Assert.Null(data.Host.Guest);
        Assert.Equal(rows, board.Rows());
        Assert.Equal(MenuTypes.Menu_Leaderboard, board.Menus.CurrentMenu!.MenuType);
    }

    [Fact]
    public void A_failed_download_says_so_on_the_window_and_logs_why()
    {
        Seed(("Ace", 500, true));
        var board = BoardGame.Start(_server, _device.Path, score: 3);
        board.OpenFromThePreGameMenu();
        _server.Stop();

        board.Click(board.Window.ScoreElements[0].WatchButton!);

        Assert.Equal(Window.ReplayFailureText, board.Window.WatchStatusText!.Text);
        Assert.Null(board.Window.Replays!.Watching);
        Assert.Null(board.Data.Host.Guest);
        Assert.Contains(board.Data.Lines, line => line.StartsWith($"The replay of rank 1 on {AllTime} could not be downloaded: {BackendError.ConnectionFailed}", StringComparison.Ordinal));
        Assert.Equal(MenuTypes.Menu_Leaderboard, board.Menus.CurrentMenu!.MenuType);
    }

    [Fact]
    public void A_run_of_other_game_content_says_so_in_one_line_instead_of_playing()
    {
        var other = Recorded.Value with { ContentVersion = Recorded.Value.ContentVersion ^ 1 };
        Seed(("Ace", other.Score, true, other));
        var board = BoardGame.Start(_server, _device.Path, score: 3);
        board.OpenFromThePreGameMenu();

        board.Click(board.Window.ScoreElements[0].WatchButton!);

        Assert.Equal(ReplayTheater.OtherVersionText, board.Window.WatchStatusText!.Text);
        Assert.Null(board.Data.Host.Guest);
        Assert.Contains(board.Data.Lines, line => line.StartsWith("A downloaded replay was recorded with other game content", StringComparison.Ordinal));
    }

    private long AceId { get; set; }

    /// <summary>Players with an all-time score, verified by a replay of that score (a recorded one, or one made up) or posted without one.</summary>
    private void Seed(params (string Name, int Score, bool Verified)[] players) =>
        Seed([.. players.Select(p => (p.Name, p.Score, p.Verified, (Replay?)null))]);

    private void Seed(params (string Name, int Score, bool Verified, Replay? Replay)[] players)
    {
        foreach (var (name, score, verified, replay) in players)
        {
            var (client, id) = Wait(() => _server.NewGuestAsync(name));
            AceId = name == "Ace" ? id : AceId;
            var file = verified ? Convert.ToBase64String(ReplayFormat.Write(replay ?? RunOf(score))) : null;
            var answer = Wait(() => client.PostStatisticsAsync([new StatisticUpdateItem(AllTime, score)], file)).Value;
            Assert.Equal(verified, answer.Statistics[0].Verified);
        }
    }

    /// <summary>The player's own score posted again with a replay of it, through the game's own session.</summary>
    private static void Post(IBackendClient client, int score)
    {
        var answer = Wait(() => client.UpdatePlayerStatisticsAsync([new StatisticUpdate(AllTime, score)], ReplayFormat.Write(RunOf(score))));
        Assert.True(answer.IsSuccess, answer.Error?.Report);
    }

    /// <summary>A replay file that only says its score: the reading verifier takes it at its word.</summary>
    private static Replay RunOf(int score) => Recorded.Value with { Score = score };

    /// <summary>All the player's game keeps: its scene, its files, its record on the server and its boards.</summary>
    private static string PlayerState(BoardGame board)
    {
        var data = board.Data;
        var files = Directory.EnumerateFiles(data.TempFolder, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(data.TempFolder, f)}={Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}");
        var server = data.ServerData().OrderBy(d => d.Key, StringComparer.Ordinal).Select(d => $"{d.Key}={d.Value}");
        var statistics = data.ServerStatistics(AllTime, "Arcade_BestScore_Weekly", "Arcade_BestScore_Monthly").Select(s => $"{s.StatisticName}={s.Value}");
        var score = data.Score;
        var recorder = data.Game.Replays;
        return string.Join('\n', [
            RecordedRun.StateOf(data.Game),
            $"score {score.HighScore} {score.CurrentScore} {score.Counter_Score} {score.Counter_DoubleScoreTurn}",
            $"recorder {recorder.LastScore} {recorder.LastMode} {recorder.LastRun?.Frames}",
            .. files, .. server, .. statistics]);
    }

    /// <summary>Frames of the player's game (or of the run watched in its place) until the condition holds.</summary>
    private static bool FramesUntil(Data.PlayerDataFixture data, Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            data.Frame();
        }

        return condition();
    }

    private static T Wait<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>Takes a replay file's own word for its mode and score, so a test can seed a verified row of any score.</summary>
    private sealed class ReadingVerifier : IReplayVerifier
    {
        public int MaxReplayBytes => ReplayFormat.MaxBytes;

        public ReplayVerdict Verify(ReadOnlyMemory<byte> replay, CancellationToken cancellationToken)
        {
            try
            {
                var run = ReplayFormat.Read(replay.Span);
                return new ReplayVerdict(true, run.ModeName, run.Score, null);
            }
            catch (ReplayFormatException ex)
            {
                return new ReplayVerdict(false, "", 0, ex.Message);
            }
        }
    }
}
