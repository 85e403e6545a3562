/*
 * Plays one whole game against a real server on a headless host, once with the autoplay option and
 * once without, and then reads the leaderboard through a second account. The bot steers in both
 * cases, so a difference on the board can come only from the option. Frames run in step with the
 * network: each waits until the answers to outstanding requests are queued for the main thread.
 * The order matters: play to the end, drain the remaining requests, and only then read the board.
 */
using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Server;
using Xunit.Abstractions;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>The app's own composition on a headless host against a real server: what --autoplay changes about whose games reach the boards.</summary>
public sealed class AutoplayProfileTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Measured on the scene's clock, not in real time; a game that passes it leaves the loop with
    /// ended still false and fails the assertion after it.
    /// </summary>
    private const float MaxGameSeconds = 1800f;
    private const string Board = "Arcade_BestScore_AllTime";
    private static readonly TimeSpan AnswerPatience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// xUnit makes a new instance for each case, so the two runs share neither server data nor
    /// device data.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("flumboozle-autoplay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_game_played_with_autoplay_reaches_no_board_while_the_same_game_played_as_the_player_does(bool autoplay)
    {
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(_folder, "server"));
        using var client = new HttpBackendClient(server.BaseAddress);
        var options = new AppOptions { Autoplay = autoplay, DataDir = Path.Combine(_folder, "device") };
        // The environment lookup yields null and the home is the temporary folder, so no path can
        // resolve into the real user's profile.
        var folders = DataFolders.Resolve(options.DataDir, options.Autoplay, _ => null, _folder);
        folders.Create();
        var log = new Log();
        var logged = new MemoryLogSink();
        log.AddSink(logged);
        var host = new HeadlessHost(seed: 3, log: log);
        var game = GameStartup.Build(host, GameStartup.SceneOptions(options, folders, client));
        // The bot plays both: only the command line differs.
        host.Input.Driver = new AutoplayBot(host.Scene);
        // A list rather than one value, so that Assert.Single also proves the score was calculated
        // exactly once.
        var scores = new List<int>();
        host.Scene.Messages.AddListener(this, "AllScoreCalculated", _ => scores.Add(game.Play.Score.CurrentScore));
        var ended = false;
        game.Events.AddListener(GameEvents.OnGameEnd, () => ended = true);

        while (!ended && host.Scene.Clock.Time < MaxGameSeconds)
        {
            Frame(host);
        }

        Assert.True(ended, "the bot's game did not end");
        // Requests can outlive the end of the game, and a handled answer may start another, so
        // frames go on until nothing is in flight and nothing is queued.
        while (InFlight(host) > 0 || host.Scene.MainThread.PendingCount > 0)
        {
            Frame(host);
        }

        var score = Assert.Single(scores);
        output.WriteLine($"autoplay {autoplay}: scored {score} in {host.Scene.Clock.Time:F0} s of game time");
        // Guards the autoplay case: an empty board would prove nothing if the game had never
        // reached the server.
        Assert.True(host.Scene.FindComponent<Backend_AuthenticationManager>()!.Backend!.Client.IsLoggedIn, "the game never logged in");
        var board = await BoardAsAnotherPlayer(server.BaseAddress);
        if (autoplay)
        {
            Assert.Empty(board);
        }
        else
        {
            Assert.Equal(score, Assert.Single(board).StatValue);
        }

        Assert.DoesNotContain(logged.Entries, e => e.Level == LogLevel.Error);
    }

    private static int InFlight(HeadlessHost host) => host.Scene.FindComponent<Backend_UserDataManager>()?.Backend?.InFlight ?? 0;

    /// <summary>One frame, once the answers to the requests in flight are back: backend answers take no game time here.</summary>
    private static void Frame(HeadlessHost host)
    {
        var deadline = DateTime.UtcNow + AnswerPatience;
        // A request still counts as in flight while its answer waits in the main thread's queue.
        // With three in flight and one pending, the loop sleeps; at three and three it lets the
        // frame run and handle them.
        while (InFlight(host) > host.Scene.MainThread.PendingCount)
        {
            Assert.True(DateTime.UtcNow < deadline, "a backend request got no answer");
            Thread.Sleep(1);
        }

        host.RunFrame();
    }

    /// <summary>
    /// Logs in under a new guest id that has played nothing, so the reader adds no row of its own,
    /// and asks for up to 100 rows from the top.
    /// </summary>
    private static async Task<IReadOnlyList<LeaderboardEntry>> BoardAsAnotherPlayer(Uri server)
    {
        using var reader = new HttpBackendClient(server) { TitleId = Backend_AuthenticationManager.DefaultTitleId };
        var login = await reader.LoginWithCustomIdAsync(Backend_AuthenticationManager.NewGuestId(), createAccount: true);
        Assert.True(login.IsSuccess, login.Error?.Report);
        var board = await reader.GetLeaderboardAsync(Board, 0, 100);
        Assert.True(board.IsSuccess, board.Error?.Report);
        return board.Value.Leaderboard;
    }
}
