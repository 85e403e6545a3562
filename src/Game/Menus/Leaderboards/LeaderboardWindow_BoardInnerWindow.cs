using System.Globalization;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus.Leaderboards;

/// <summary>
/// The board window: asks the leaderboard manager for a page of the monthly, all-time or weekly best
/// scores (first the page around the player, then pages of ten from the top), and fills its rows with
/// rank, name and score, the player's own name in its own colour. The top three and the player's own
/// verified entries can be watched: their replay is downloaded and played inside the game.
/// </summary>
public sealed class LeaderboardWindow_BoardInnerWindow : Component
{
    public const int PageSize = 10;
    public const string LoadingText = "Loading...";
    public const string FailureText = "Failed to load leaderboard.. kindly try again!";
    public const string EndOfBoardText = "You reached the end of universe.. go back!";
    public const string EmptyBoardText = "Be the first one to score this leaderboard!";
    public const string NoNameText = "No Name";
    public const string NeverResetsText = "Never resets";
    public const string LoadingReplayText = "Loading the replay...";
    public const string ReplayFailureText = "The replay could not be loaded.";

    /// <summary>Ranks from the top (0-based) whose verified entries can be watched; the player's own can be anywhere.</summary>
    public const int WatchableTopRanks = 3;

    private UiImage[] _boardImages = [];
    private UiImage[] _pageImages = [];
    private UiButton[] _boardButtons = [];
    private readonly List<LeaderboardEntry?> _shown = [];
    private bool _replayLoading;

    /// <summary>The title of the shown board.</summary>
    public UiText? ScoreTitle { get; set; }

    /// <summary>When the shown board starts over.</summary>
    public UiText? ResetText { get; set; }

    /// <summary>Holds the rows; hidden while loading or when there is nothing to show.</summary>
    public SceneObject? ScoreElements_Parent { get; set; }

    /// <summary>The rows, in display order.</summary>
    public List<LeaderboardScoreElement> ScoreElements { get; } = [];

    /// <summary>The monthly board around the player.</summary>
    public UiButton? ShowScoreButton_1 { get; set; }

    /// <summary>The all-time board around the player.</summary>
    public UiButton? ShowScoreButton_2 { get; set; }

    /// <summary>The weekly board around the player.</summary>
    public UiButton? ShowScoreButton_3 { get; set; }

    public UiButton? PreviousPageButton { get; set; }

    public UiButton? NextPageButton { get; set; }

    /// <summary>The page from the top of the board.</summary>
    public UiButton? HighestScoreButton { get; set; }

    public Color OriginalColor_ScoreButton { get; set; } = Color.White;

    public Color HighlightedColor_ScoreButton { get; set; } = Color.White;

    public Color OriginalColor_PlayerName { get; set; } = Color.White;

    public Color HighlightedColor_PlayerName { get; set; } = Color.White;

    /// <summary>Opens the shown board's web page in the browser, at the player's own place.</summary>
    public UiButton? WebBoardButton { get; set; }

    /// <summary>The server whose web pages show the boards; the button does nothing (and says so in the log) without one.</summary>
    public string? WebBoardsAddress { get; set; }

    /// <summary>The platform's safe address opener.</summary>
    public Func<string, bool>? OpenAddress { get; set; }

    /// <summary>"Loading...", the failure and the empty-board texts.</summary>
    public UiText? StatusText { get; set; }

    /// <summary>One line under the rows while a replay downloads, and why one could not be watched.</summary>
    public UiText? WatchStatusText { get; set; }

    /// <summary>Plays a downloaded replay inside the game; without it no row can be watched.</summary>
    public Replays.ReplayTheater? Replays { get; set; }

    public GameModeTypes CurrentGameModeType { get; private set; }

    public LeaderboardTypes CurrentLeaderboardType { get; private set; }

    public RefreshTimeTypes CurrentRefreshTimeType { get; private set; }

    public LeaderboardCallTypes CurrentLeaderboardCallType { get; private set; }

    /// <summary>The zone the reset time is shown in: the player's own.</summary>
    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>"Resets" and the day and time in the zone, or that the board never resets.</summary>
    public static string ResetTextOf(DateTimeOffset? resetsAt, TimeZoneInfo zone) =>
        resetsAt is { } at
            ? "Resets " + TimeZoneInfo.ConvertTime(at, zone).ToString("ddd d MMM, HH:mm", CultureInfo.InvariantCulture)
            : NeverResetsText;

    /// <summary>Asks for one page; only the arcade best-score boards of a week, a month or all time exist.</summary>
    public void ShowLoadLeaderboard(GameModeTypes gameModeType, LeaderboardTypes leaderboardType, RefreshTimeTypes refreshTimeType, LeaderboardCallTypes leaderboardCallType, int startPosition)
    {
        ScoreElements_Parent?.SetActive(false);
        ShowStatus(LoadingText);
        ResetText?.Text = string.Empty;
        Utility.SetEnableButtons(false, _boardButtons);

        if (gameModeType != GameModeTypes.Arcade || leaderboardType != LeaderboardTypes.BestScore)
        {
            return;
        }

        CurrentGameModeType = GameModeTypes.Arcade;
        CurrentLeaderboardType = LeaderboardTypes.BestScore;
        if (refreshTimeType is not (RefreshTimeTypes.Weekly or RefreshTimeTypes.Monthly or RefreshTimeTypes.AllTime))
        {
            return;
        }

        CurrentLeaderboardCallType = leaderboardCallType;
        CurrentRefreshTimeType = refreshTimeType;

        // Without a backend (offline play) there is no board to load.
        if (Backend_LeaderboardManager.Instance is not { } boards)
        {
            OnLeaderboardLoadFailure();
            return;
        }

        if (leaderboardCallType == LeaderboardCallTypes.LeaderboardAroundPlayer)
        {
            boards.GetLeaderboardAroundPlayer(gameModeType, leaderboardType, refreshTimeType);
        }
        else
        {
            boards.GetLeaderboard(gameModeType, leaderboardType, refreshTimeType, startPosition, PageSize);
        }
    }

    /// <summary>Shows one page: its rows, or the empty-board or end-of-board text when it has none.</summary>
    public void SetLeaderboard(string scoreTitleText, int entryCount, IReadOnlyList<LeaderboardEntry> entries)
    {
        var boards = Backend_LeaderboardManager.Instance;
        ShowStatus(string.Empty);
        ScoreTitle?.Text = scoreTitleText;

        if (entryCount <= 0)
        {
            ScoreElements_Parent?.SetActive(false);
            var pagedBefore = boards is not null && (boards.PageTopRankPosition != 0 || boards.PageBottomRankPosition != 0 || boards.PlayerRankPosition != 0);
            ShowStatus(pagedBefore ? EndOfBoardText : EmptyBoardText);
        }
        else
        {
            ScoreElements_Parent?.SetActive(true);
            if (boards is not null)
            {
                boards.PageTopRankPosition = entries[0].Position;
                boards.PageBottomRankPosition = entries[entryCount - 1].Position;
            }

            var nickname = PlayerDataManager.Instance?.PlayerProfile?.Nickname;
            var playerId = Backend_AuthenticationManager.Instance?.PlayerId;
            for (var i = 0; i < ScoreElements.Count; i++)
            {
                var row = ScoreElements[i];
                // A row past a short page is cleared and its stripe hidden, so the page ends where its rows do.
                row.SceneObject.SetActive(i < entryCount);
                if (i >= entryCount)
                {
                    SetScoreElement(row, string.Empty, string.Empty, string.Empty);
                    _shown[i] = null;
                    continue;
                }

                var entry = entries[i];
                _shown[i] = entry;
                row.WatchButton?.SceneObject.SetActive(Replays is not null && CanBeWatched(entry, playerId));
                var isPlayer = string.Equals(entry.DisplayName, nickname, StringComparison.Ordinal);
                if (isPlayer && boards is not null)
                {
                    boards.PlayerRankPosition = entry.Position;
                }

                row.PlayerName?.Color = isPlayer ? HighlightedColor_PlayerName : OriginalColor_PlayerName;
                var name = BoardName.Plain(entry.DisplayName);
                SetScoreElement(row,
                    (entry.Position + 1).ToString(CultureInfo.InvariantCulture),
                    name.Length == 0 ? NoNameText : name,
                    entry.StatValue.ToString(CultureInfo.InvariantCulture));
            }
        }

        NextPageButton?.SceneObject.SetActive(entryCount == 0 || entryCount >= PageSize);
        Utility.SetEnableButtons(true, _boardButtons);
    }

    /// <summary>A verified entry among the top three, or the player's own verified one.</summary>
    public static bool CanBeWatched(LeaderboardEntry entry, string? playerId) =>
        entry.Verified && (entry.Position < WatchableTopRanks || (playerId is { Length: > 0 } && string.Equals(entry.PlayerId, playerId, StringComparison.Ordinal)));

    public static void SetScoreElement(LeaderboardScoreElement scoreElement, string rankPosition, string playerName, string scoreAmount)
    {
        scoreElement.RankPosition?.Text = rankPosition;
        scoreElement.PlayerName?.Text = playerName;
        scoreElement.Amount?.Text = scoreAmount;
    }

    protected override void OnCreate()
    {
        var messages = Scene.Messages;
        messages.AddListener(this, EventList.LeaderboardLoaded, _ => OnLeaderboardLoaded());
        messages.AddListener(this, EventList.ResultAroundPlayerLeaderboardLoaded, _ => OnResultAroundPlayerLeaderboardLoaded());
        messages.AddListener(this, EventList.LeaderboardLoadFailure, _ => OnLeaderboardLoadFailure());

        _boardButtons = Present(ShowScoreButton_1, ShowScoreButton_2, ShowScoreButton_3);
        _boardImages = ImagesOf(_boardButtons);
        _pageImages = ImagesOf(Present(PreviousPageButton, NextPageButton, HighestScoreButton));

        OnBoard(ShowScoreButton_1, RefreshTimeTypes.Monthly);
        OnBoard(ShowScoreButton_2, RefreshTimeTypes.AllTime);
        OnBoard(ShowScoreButton_3, RefreshTimeTypes.Weekly);
        OnPage(PreviousPageButton, top => Math.Max(0, top - PageSize));
        OnPage(NextPageButton, top => top + PageSize);
        OnPage(HighestScoreButton, _ => 0);
        WebBoardButton?.Clicked += OpenWebBoard;
        for (var i = 0; i < ScoreElements.Count; i++)
        {
            _shown.Add(null);
            var row = i;
            ScoreElements[i].WatchButton?.Clicked += () => Watch(row);
        }
    }

    /// <summary>Downloads the row's replay and plays it in the game; the line under the rows says it loads, and why it failed.</summary>
    private void Watch(int row)
    {
        if (_replayLoading || _shown[row] is not { } entry || this.Require(Replays, "replay theater") is not { } theater
            || Backend_LeaderboardManager.Instance is not { } boards)
        {
            return;
        }

        var statistic = StatisticNames.ForFetching(CurrentGameModeType, CurrentLeaderboardType, CurrentRefreshTimeType);
        if (!long.TryParse(entry.PlayerId, NumberStyles.None, CultureInfo.InvariantCulture, out var playerId))
        {
            Log.Warning($"The replay of rank {entry.Position + 1} on {statistic} cannot be asked for: the row has no player id.");
            ShowWatchStatus(ReplayFailureText);
            return;
        }

        _replayLoading = true;
        ShowWatchStatus(LoadingReplayText);
        boards.GetReplay(statistic, playerId, result =>
        {
            _replayLoading = false;
            if (!result.IsSuccess)
            {
                Log.Warning($"The replay of rank {entry.Position + 1} on {statistic} could not be downloaded: {result.Error!.Report}");
                ShowWatchStatus(ReplayFailureText);
                return;
            }

            // Closed while it downloaded: the player has moved on.
            if (!SceneObject.ActiveInHierarchy)
            {
                ShowWatchStatus(string.Empty);
                return;
            }

            var volume = Support.Audio.AudioManager.Instance?.MasterVolume ?? 1f;
            ShowWatchStatus(theater.Watch(result.Value, volume, () => ShowWatchStatus(string.Empty)) ?? string.Empty);
        });
    }

    private void ShowWatchStatus(string text) => WatchStatusText?.Text = text;

    private void OpenWebBoard()
    {
        var address = WebBoardAddress.Of(WebBoardsAddress, CurrentGameModeType, CurrentRefreshTimeType, Backend_AuthenticationManager.Instance?.PlayerId);
        if (address is null)
        {
            Log.Warning("The boards have no web address to open.");
            return;
        }

        if (this.Require(OpenAddress, "address opener") is { } open && !open(address))
        {
            Log.Warning($"The boards' web page '{address}' could not be opened.");
        }
    }

    /// <summary>Every opening starts on the all-time board around the player.</summary>
    protected override void OnEnable()
    {
        ShowWatchStatus(string.Empty);
        Highlight(ShowScoreButton_2, _boardImages);
        ShowLoadLeaderboard(GameModeTypes.Arcade, LeaderboardTypes.BestScore, RefreshTimeTypes.AllTime, LeaderboardCallTypes.LeaderboardAroundPlayer, 0);
    }

    protected override void OnDestroy() => Scene.Messages.RemoveAllListenersFrom(this);

    private void OnBoard(UiButton? button, RefreshTimeTypes period)
    {
        if (button is null)
        {
            return;
        }

        button.Clicked += () =>
        {
            Highlight(button, _boardImages);
            ShowLoadLeaderboard(GameModeTypes.Arcade, LeaderboardTypes.BestScore, period, LeaderboardCallTypes.LeaderboardAroundPlayer, 0);
        };
    }

    private void OnPage(UiButton? button, Func<int, int> startFromTop)
    {
        if (button is null)
        {
            return;
        }

        button.Clicked += () =>
        {
            Highlight(button, _pageImages);
            var top = Backend_LeaderboardManager.Instance?.PageTopRankPosition ?? 0;
            ShowLoadLeaderboard(CurrentGameModeType, CurrentLeaderboardType, CurrentRefreshTimeType, LeaderboardCallTypes.Leaderboard, startFromTop(top));
        };
    }

    private void OnLeaderboardLoaded()
    {
        if (Backend_LeaderboardManager.Instance is not { } boards || !IsAnswerToCurrentRequest(LeaderboardCallTypes.Leaderboard, boards.RequestedLeaderboardName))
        {
            return;
        }

        ResetText?.Text = ResetTextOf(boards.RequestedLeaderboardResetsAt, TimeZone);
        SetLeaderboard(Backend_LeaderboardManager.GetScoreTitle(boards.RequestedLeaderboardName), boards.PlayerLeaderboardEntries.Count, boards.PlayerLeaderboardEntries);
        LogShown(boards.RequestedLeaderboardName, boards.PlayerLeaderboardEntries);
    }

    private void OnResultAroundPlayerLeaderboardLoaded()
    {
        GameDebugLogger.Log_Focus("OnResultAroundPlayerLeaderboardLoaded");
        if (Backend_LeaderboardManager.Instance is not { } boards
            || !IsAnswerToCurrentRequest(LeaderboardCallTypes.LeaderboardAroundPlayer, boards.RequestedResultAroundPlayerLeaderboardName))
        {
            return;
        }

        var entries = boards.ResultAroundPlayerLeaderboardEntries;
        ResetText?.Text = ResetTextOf(boards.ResultAroundPlayerResetsAt, TimeZone);
        SetLeaderboard(Backend_LeaderboardManager.GetScoreTitle(boards.RequestedResultAroundPlayerLeaderboardName), entries.Count, entries);
        LogShown(boards.RequestedResultAroundPlayerLeaderboardName, entries);
    }

    /// <summary>Which rows are shown, in the diagnostic trail, so a test at the window knows the page has arrived.</summary>
    private static void LogShown(string statisticName, List<LeaderboardEntry> entries) =>
        GameDebugLogger.Log_UI(entries.Count == 0
            ? $"Leaderboard {statisticName}: no rows"
            : string.Create(CultureInfo.InvariantCulture, $"Leaderboard {statisticName}: ranks {entries[0].Position + 1} to {entries[^1].Position + 1}"));

    /// <summary>
    /// The paging buttons stay pressable while a page loads, so an earlier request may answer after a
    /// later one: only an answer of the kind and board last asked for is shown.
    /// </summary>
    private bool IsAnswerToCurrentRequest(LeaderboardCallTypes callType, string statisticName) =>
        callType == CurrentLeaderboardCallType
        && string.Equals(statisticName, StatisticNames.ForFetching(CurrentGameModeType, CurrentLeaderboardType, CurrentRefreshTimeType), StringComparison.Ordinal);

    /// <summary>The rows stay hidden behind the failure text; every button works for the retry.</summary>
    private void OnLeaderboardLoadFailure()
    {
        ScoreElements_Parent?.SetActive(false);
        ShowStatus(FailureText);
        Utility.SetEnableButtons(true, _boardButtons);
        GameDebugLogger.Log_UI("Leaderboard: failed to load");
    }

    private void ShowStatus(string text) => StatusText?.Text = text;

    /// <summary>The button's image takes the highlight colour, the others of its group the plain one.</summary>
    private void Highlight(UiButton? button, UiImage[] group)
    {
        if (button?.TargetGraphic is not { } image)
        {
            return;
        }

        Utility.CheckHighlightImages(image, HighlightedColor_ScoreButton, OriginalColor_ScoreButton, [.. group.Where(other => other != image)]);
    }

    private static UiButton[] Present(params UiButton?[] buttons) => [.. buttons.OfType<UiButton>()];

    private static UiImage[] ImagesOf(UiButton[] buttons) => [.. buttons.Select(b => b.TargetGraphic).OfType<UiImage>()];
}
