/*
 * Turns finished games into score posts and keeps the fetched boards for others to read. OnStart
 * subscribes to two messages: a finished score calculation posts the current score, with a replay
 * when NewBestReplay supplies one, and a new guest registration posts 0. Requests go through
 * Backend, whose answers run on the main thread; a fetch callback stores its data first and sends
 * its message last, so listeners find the properties already filled. Backend and Score are set
 * from outside, and without them the calls end early.
 */
using System.Globalization;
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Backend;

/// <summary>Posts every finished game's score to the weekly, monthly and all-time boards and fetches boards for the window.</summary>
public sealed class Backend_LeaderboardManager : Singleton<Backend_LeaderboardManager>
{
    /// <summary>
    /// Size limit sent with an around-player fetch; GetLeaderboard takes its limit from the caller
    /// instead.
    /// </summary>
    public const int AroundPlayerMaxResults = 10;

    /// <summary>Result of the last <see cref="GetPlayerStatistics"/>.</summary>
    public List<StatisticValue> LeaderboardValues { get; private set; } = [];

    /// <summary>Result of the last <see cref="GetLeaderboard"/>.</summary>
    public List<LeaderboardEntry> PlayerLeaderboardEntries { get; private set; } = [];

    /// <summary>
    /// Statistic name of the page held in PlayerLeaderboardEntries. It changes when a fetch
    /// succeeds, not when one is sent, so after a failure it still matches the entries.
    /// </summary>
    public string RequestedLeaderboardName { get; private set; } = string.Empty;

    /// <summary>When the board of the last <see cref="GetLeaderboard"/> result starts over; null for a board that never does.</summary>
    public DateTimeOffset? RequestedLeaderboardResetsAt { get; private set; }

    /// <summary>
    /// Replaced as a whole by a successful around-player fetch and left alone by a failed one.
    /// </summary>
    public List<LeaderboardEntry> ResultAroundPlayerLeaderboardEntries { get; private set; } = [];

    /// <summary>Written by the leaderboard window.</summary>
    public int PlayerRankPosition { get; set; }

    public int PageTopRankPosition { get; set; }

    public int PageBottomRankPosition { get; set; }

    /// <summary>
    /// Set together with the around-player entries, so it names the board they came from even while
    /// another request is under way.
    /// </summary>
    public string RequestedResultAroundPlayerLeaderboardName { get; private set; } = string.Empty;

    /// <summary>When the board of the last around-player result starts over; null for a board that never does.</summary>
    public DateTimeOffset? ResultAroundPlayerResetsAt { get; private set; }

    public BackendCalls? Backend { get; set; }

    /// <summary>False when this player's games must reach no board (a bot's).</summary>
    public bool PostsScores { get; init; } = true;

    /// <summary>
    /// Read at the moment AllScoreCalculated arrives, so CurrentScore must be final before that
    /// message is sent.
    /// </summary>
    public IScoreSource? Score { get; set; }

    /// <summary>The replay of the run just finished when it set a new best of its mode, else null; the scene connects it to the kept best runs.</summary>
    public Func<byte[]?>? NewBestReplay { get; set; }

    /// <summary>
    /// The prefix may stand anywhere in the name, and case matters; a name without it gets an empty
    /// title.
    /// </summary>
    public static string GetScoreTitle(string statisticName) =>
        statisticName.Contains(StatisticNames.BestScorePrefix, StringComparison.Ordinal) ? "Best Score" : string.Empty;

    /// <summary>
    /// Posts one score to one board, without a replay. PostsScores is tested before Backend, so a
    /// player who posts nothing needs no backend here.
    /// </summary>
    public void UpdateScore(int score, GameModeTypes mode, LeaderboardTypes type, RefreshTimeTypes period)
    {
        GameDebugLogger.Log_Focus("Update Score for game mode: " + mode);
        if (!PostsScores)
        {
            return;
        }

        if (this.Require(Backend) is not { } backend)
        {
            return;
        }

        Post(backend, [new StatisticUpdate(StatisticNames.ForPosting(mode, type, period), score)], null);
    }

    /// <summary>
    /// The name is worked out before sending and captured by the callback, so the stored page is
    /// labelled with the board that was asked for, whatever was requested since.
    /// </summary>
    public void GetLeaderboard(GameModeTypes mode, LeaderboardTypes type, RefreshTimeTypes period, int startPosition, int maxResultsCount)
    {
        var name = StatisticNames.ForFetching(mode, type, period);
        GameDebugLogger.Log_Focus("GetLeaderboard for: " + name);
        if (this.Require(Backend) is not { } backend)
        {
            return;
        }

        backend.Send(c => c.GetLeaderboardAsync(name, startPosition, maxResultsCount), result =>
        {
            if (!result.IsSuccess)
            {
                OnLoadFailure(result.Error!);
                return;
            }

            // Name, reset time and entries change together in one main-thread callback, before the
            // message, so a listener never sees a mix of two boards.
            RequestedLeaderboardName = name;
            RequestedLeaderboardResetsAt = result.Value.NextReset;
            PlayerLeaderboardEntries = [.. result.Value.Leaderboard];
            Scene.Messages.SendMessage(this, EventList.LeaderboardLoaded);
        });
    }

    public void GetLeaderboardAroundPlayer(GameModeTypes mode, LeaderboardTypes type, RefreshTimeTypes period)
    {
        var name = StatisticNames.ForFetching(mode, type, period);
        GameDebugLogger.Log_Focus("GetLeaderboard for: " + name);
        if (this.Require(Backend) is not { } backend)
        {
            return;
        }

        // When the player has no entry, the page that comes back can be the top of the board, so
        // the entries need not contain this player.
        backend.Send(c => c.GetLeaderboardAroundPlayerAsync(name, AroundPlayerMaxResults), result =>
        {
            if (!result.IsSuccess)
            {
                OnLoadFailure(result.Error!);
                return;
            }

            GameDebugLogger.Log_Focus("Got Leaderboard Around Player data");
            RequestedResultAroundPlayerLeaderboardName = name;
            ResultAroundPlayerResetsAt = result.Value.NextReset;
            ResultAroundPlayerLeaderboardEntries = [.. result.Value.Leaderboard];
            Scene.Messages.SendMessage(this, EventList.ResultAroundPlayerLeaderboardLoaded);
        });
    }

    /// <summary>Downloads the replay that verified a player's entry on a board; the answer comes on the main thread.</summary>
    public void GetReplay(string statisticName, long playerId, Action<BackendResult<byte[]>> onAnswer)
    {
        if (this.Require(Backend) is not { } backend)
        {
            // Here onAnswer runs before GetReplay returns, while a real request answers later;
            // callers must be ready for both.
            onAnswer(BackendResult.Failure<byte[]>(new BackendError(BackendError.ConnectionFailed, "There is no game server to ask")));
            return;
        }

        backend.Send(c => c.GetReplayAsync(statisticName, playerId), onAnswer);
    }

    /// <summary>
    /// Asks for a single statistic, the player's best score in this mode. A failure is only logged,
    /// and LeaderboardValues keeps its former content.
    /// </summary>
    public void GetPlayerStatistics(GameModeTypes mode)
    {
        var name = StatisticNames.PlayerBestScore(mode);
        GameDebugLogger.Log_Focus("GetPlayerStatistics");
        if (this.Require(Backend) is not { } backend)
        {
            return;
        }

        backend.Send(c => c.GetPlayerStatisticsAsync([name]), result =>
        {
            if (!result.IsSuccess)
            {
                Log.Error(result.Error!.Report);
                return;
            }

            GameDebugLogger.Log_Focus("Got Leaderboard data, leaderboard name: " + name);
            foreach (var statistic in result.Value)
            {
                GameDebugLogger.Log_Focus($"Statistic ({statistic.StatisticName}): {statistic.Value.ToString(CultureInfo.InvariantCulture)}");
            }

            LeaderboardValues = [.. result.Value];
            // The same message GetLeaderboard sends, so it does not tell a listener which of the
            // two lists was renewed.
            Scene.Messages.SendMessage(this, EventList.LeaderboardLoaded);
        });
    }

    protected override void OnStart()
    {
        Scene.Messages.AddListener(this, EventList.AllScoreCalculated, OnAllScoreCalculated);
        // A newly created guest gets 0 posted to the three boards of the current mode, by the path
        // without a replay.
        Scene.Messages.AddListener(this, EventList.GuestRegistrationSuccess, _ => PostToAllPeriods(0));
    }

    private void OnAllScoreCalculated(Message message)
    {
        if (this.Require(Score) is not { } score)
        {
            return;
        }

        // A missing delegate and a null replay both fall through to the plain posts. The return
        // keeps one game from being posted both ways.
        if (NewBestReplay?.Invoke() is { } replay)
        {
            PostWithReplay(score.CurrentScore, replay);
            return;
        }

        PostToAllPeriods(score.CurrentScore);
    }

    /// <summary>A new best goes to the three boards in one post with its replay, so the server plays the run once for all of them.</summary>
    private void PostWithReplay(int score, byte[] replay)
    {
        var mode = GameModeManager.Instance?.CurrentGameMode ?? GameModeTypes.Arcade;
        GameDebugLogger.Log_Focus("Update Score with its replay for game mode: " + mode);
        // Both conditions are checked here because this path does not pass through UpdateScore.
        if (!PostsScores || this.Require(Backend) is not { } backend)
        {
            return;
        }

        // The three updates differ only in period: a score of 1200 goes out as 1200 under three
        // statistic names.
        StatisticUpdate[] statistics =
        [
            new(StatisticNames.ForPosting(mode, LeaderboardTypes.BestScore, RefreshTimeTypes.AllTime), score),
            new(StatisticNames.ForPosting(mode, LeaderboardTypes.BestScore, RefreshTimeTypes.Weekly), score),
            new(StatisticNames.ForPosting(mode, LeaderboardTypes.BestScore, RefreshTimeTypes.Monthly), score),
        ];
        Post(backend, statistics, replay);
    }

    /// <summary>
    /// A null replay selects the call without one. Success is silent; a failure sends one
    /// ScoreUpdateFailure per request, so a game posted with its replay can raise one and a game
    /// posted through PostToAllPeriods up to three.
    /// </summary>
    private void Post(BackendCalls backend, StatisticUpdate[] statistics, byte[]? replay)
    {
        backend.Send(c => replay is null ? c.UpdatePlayerStatisticsAsync(statistics) : c.UpdatePlayerStatisticsAsync(statistics, replay), result =>
        {
            if (!result.IsSuccess)
            {
                Log.Error("UpdateScore Error: " + result.Error!.Report);
                Scene.Messages.SendMessage(this, EventList.ScoreUpdateFailure);
            }
        });
    }

    /// <summary>
    /// Sends three separate requests, so one board can accept the score while another fails.
    /// Without a GameModeManager the mode counts as Arcade.
    /// </summary>
    private void PostToAllPeriods(int score)
    {
        var mode = GameModeManager.Instance?.CurrentGameMode ?? GameModeTypes.Arcade;
        UpdateScore(score, mode, LeaderboardTypes.BestScore, RefreshTimeTypes.AllTime);
        UpdateScore(score, mode, LeaderboardTypes.BestScore, RefreshTimeTypes.Weekly);
        UpdateScore(score, mode, LeaderboardTypes.BestScore, RefreshTimeTypes.Monthly);
    }

    /// <summary>
    /// Shared by the two board fetches; the message carries the report text, and the stored pages
    /// stay as they were.
    /// </summary>
    private void OnLoadFailure(BackendError error)
    {
        Log.Error(error.Report);
        Scene.Messages.SendMessage(this, EventList.LeaderboardLoadFailure, error.Report);
    }
}
