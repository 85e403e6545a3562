using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Tests.Data;

/// <summary>Game clients for the shared loopback server, made as the app makes them and disposed with the server.</summary>
public static class LoopbackServerGameClients
{
    /// <summary>
    /// A game client for this server, as the app would make one but with more patience: on a busy
    /// machine a commit's fsync can hold the loopback server for seconds, and no test here is about that.
    /// </summary>
    public static HttpBackendClient NewClient(this LoopbackServer server) =>
        server.Own(new HttpBackendClient(server.BaseAddress, TimeSpan.FromSeconds(30)));

    /// <summary>Creates a guest account for the id from another client, as an earlier install of the game would have.</summary>
    public static void CreateGuest(this LoopbackServer server, string customId)
    {
        var client = server.NewClient();
        client.TitleId = Backend_AuthenticationManager.DefaultTitleId;
        var login = client.LoginWithCustomIdAsync(customId, createAccount: true).GetAwaiter().GetResult();
        Assert.True(login.IsSuccess, login.Error?.Report);
    }
}

/// <summary>The score and double-score stock the score and ability managers will hold; a finished turn as they end it.</summary>
public sealed class TestScore : IScoreSource, IDoubleScoreStock
{
    public int HighScore { get; set; }

    public int Counter_Score { get; set; }

    public int CurrentScore { get; set; }

    public int Counter_DoubleScoreTurn { get; set; }

    public int ScoreTextRefreshes { get; private set; }

    public int AbilityStatusRefreshes { get; private set; }

    public void SetScoreText() => ScoreTextRefreshes++;

    public void SetAbilityStatus() => AbilityStatusRefreshes++;
}

/// <summary>
/// The real game scene on a headless host with a device folder and, optionally, a server. Backend
/// answers take no game time here: a frame waits (in real time) for the answers in flight first.
/// </summary>
public sealed class PlayerDataFixture
{
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(20);

    /// <param name="realScore">
    /// Keep the scene's own score manager, abilities and player bird connected; otherwise a
    /// <see cref="TestScore"/> and counters stand in for them.
    /// </param>
    public PlayerDataFixture(string deviceFolder, IBackendClient? client = null, int seed = 1, bool realScore = false, string? settingsFile = null, Uri? backendAddress = null)
    {
        TempFolder = deviceFolder;
        Client = client;
        Log = new MemoryLogSink();
        var log = new Engine.Logging.Log { MinimumLevel = LogLevel.Debug };
        log.AddSink(Log);
        Host = new HeadlessHost(seed, HeadlessHost.DefaultStep, log);
        Game = GameSceneBuilder.Build(Host, new GameSceneOptions
        {
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "Content"),
            IsTestMode = true,
            DataDirectory = deviceFolder,
            BackendClient = client,
            BackendAddress = backendAddress,
            GameSettingsFile = settingsFile,
        });
        if (!realScore)
        {
            GameSceneBuilder.ConnectScore(Game.Progression, Score, Score);
            Find<BirdColorManager>().CheckSetBirdColor = () => BirdColorApplications++;
            Find<BirdEquipmentManager>().CheckSetPartItems = () => PartItemApplications++;
        }

        Host.RunFrame();
    }

    public string TempFolder { get; }

    public IBackendClient? Client { get; }

    public HeadlessHost Host { get; }

    public GameScene Game { get; }

    public MemoryLogSink Log { get; }

    public TestScore Score { get; } = new();

    /// <summary>How often the player bird was told to wear its equipped colour, and its equipped items.</summary>
    public int BirdColorApplications { get; private set; }

    public int PartItemApplications { get; private set; }

    public Scene Scene => Host.Scene;

    public double Time => Scene.Clock.Time;

    public IEnumerable<string> Errors => Log.AtLeast(LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Lines => Log.Entries.Select(e => e.Message);

    public T Find<T>() where T : class => Scene.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public DataManager Data => Find<DataManager>();

    public Backend_AuthenticationManager Authentication => Find<Backend_AuthenticationManager>();

    public Backend_UserDataManager UserData => Find<Backend_UserDataManager>();

    public Backend_LeaderboardManager Leaderboards => Find<Backend_LeaderboardManager>();

    public PlayerDataManager Records => Find<PlayerDataManager>();

    /// <summary>Every delivery of the named messages, in order, with its game time and data.</summary>
    public List<(string Name, double Time, object? Data)> Record(params string[] names)
    {
        var seen = new List<(string, double, object?)>();
        foreach (var name in names)
        {
            Scene.Messages.AddListener(this, name, m => seen.Add((m.Name, Time, m.Data)));
        }

        return seen;
    }

    /// <summary>One frame, after the answers of the requests in flight have arrived.</summary>
    public void Frame()
    {
        WaitForAnswers();
        Host.RunFrame();
    }

    /// <summary>Runs frames until no request is in flight and nothing waits on the main thread.</summary>
    public void Settle()
    {
        Frame();
        while (InFlight > 0 || Scene.MainThread.PendingCount > 0)
        {
            Frame();
        }
    }

    /// <summary>Runs frames for this much game time, each one first taking the answers in flight.</summary>
    public void Advance(float seconds)
    {
        var end = Time + seconds - HeadlessHost.DefaultStep * 1e-3;
        while (Time < end)
        {
            Frame();
        }

        Settle();
    }

    /// <summary>Runs frames until the condition holds; false after this much game time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var end = Time + maxSeconds;
        while (!condition())
        {
            if (Time >= end)
            {
                return false;
            }

            Frame();
        }

        return true;
    }

    /// <summary>A turn ending with this score, as the score manager ends it: high score settled, saved, announced.</summary>
    public void FinishTurn(int score)
    {
        Score.Counter_Score = score;
        Score.CurrentScore = score;
        Score.HighScore = Math.Max(Score.HighScore, score);
        Data.SaveData();
        Scene.Messages.SendMessage(this, "AllScoreCalculated", Score.HighScore);
        Settle();
    }

    /// <summary>A brand-new guest of this device with a nickname, logged in and settled.</summary>
    public string NewGuest(string nickname = "Player 1a2b3c4d")
    {
        Records.PlayerProfile!.Nickname = nickname;
        Authentication.GUIDAccountID = Backend_AuthenticationManager.NewGuestId();
        var registered = Record("GuestRegistrationSuccess", "PlayerProfileDataLoaded");
        Authentication.LoginWithGUID(0f);
        Assert.True(RunUntil(() => registered.Any(m => m.Name == "PlayerProfileDataLoaded")), string.Join('\n', Errors));
        Settle();
        return (string)registered.First(m => m.Name == "GuestRegistrationSuccess").Data!;
    }

    /// <summary>The player's user data as the server holds it, read over the game's own session.</summary>
    public IReadOnlyDictionary<string, string> ServerData()
    {
        return Answer(Client!.GetUserDataAsync());
    }

    /// <summary>The display name the server holds for the player.</summary>
    public string? ServerDisplayName() => Answer(Client!.GetAccountInfoAsync()).DisplayName;

    public IReadOnlyList<LeaderboardEntry> ServerBoard(string statisticName) => Answer(Client!.GetLeaderboardAsync(statisticName, 0, 100)).Leaderboard;

    public IReadOnlyList<StatisticValue> ServerStatistics(params string[] names) => Answer(Client!.GetPlayerStatisticsAsync(names));

    private static T Answer<T>(Task<BackendResult<T>> call)
    {
        var result = call.GetAwaiter().GetResult();
        Assert.True(result.IsSuccess, result.Error?.Report);
        return result.Value;
    }

    private int InFlight => Scene.FindComponent<Backend_UserDataManager>()?.Backend?.InFlight ?? 0;

    private void WaitForAnswers()
    {
        var deadline = DateTime.UtcNow + AnswerTimeout;
        while (InFlight > Scene.MainThread.PendingCount)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("A backend request got no answer.");
            }

            Thread.Sleep(1);
        }
    }
}
