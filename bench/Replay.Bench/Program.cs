using System.Diagnostics;
using System.Globalization;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Backend.Replays;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.Game.SceneSetup;
using FlumboozleBirds.ReplayVerifier;

// What the server pays to check a posted run: a 60-second arcade run, played by the autoplay bot and
// recorded, is verified over and over on one thread. Reported: wall time and managed bytes allocated
// per verification (median and p99), the same per minute of play, and the building of the game scene
// alone (the floor every verification pays before its first frame). Beside it, what the backend pays
// for the post itself: the run's best scores posted to the arcade boards of a fresh database, without
// the replay (the plain statistic update) and with it (the update behind a verification).
//   (no option)   200 verifications after 20 of warm-up;
//   --runs N      N verifications.
const int WarmUp = 20;
const float PlaySeconds = 60f;
const double TargetMsPerMinute = 200;

var runs = args is ["--runs", var n] && int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var given) && given > 0 ? given : 200;
var content = Path.Combine(AppContext.BaseDirectory, "Content");
var replay = RecordRun(content);
var file = ReplayFormat.Write(replay);
Say($"Run: arcade, score {replay.Score}, {replay.Seconds:0.0} s ({replay.Frames} frames), {replay.Events.Count} inputs, file {file.Length} bytes.");

var verifier = new GameReplayVerifier(content);
for (var i = 0; i < WarmUp; i++)
{
    Check(verifier.Verify(file, CancellationToken.None));
}

var times = new double[runs];
var bytes = new long[runs];
for (var i = 0; i < runs; i++)
{
    var before = GC.GetAllocatedBytesForCurrentThread();
    var clock = Stopwatch.StartNew();
    var verdict = verifier.Verify(file, CancellationToken.None);
    clock.Stop();
    bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
    times[i] = clock.Elapsed.TotalMilliseconds;
    Check(verdict);
}

var builds = new double[Math.Min(runs, 50)];
for (var i = 0; i < builds.Length; i++)
{
    var clock = Stopwatch.StartNew();
    _ = new HeadlessReplay(replay, content, new Log());
    builds[i] = clock.Elapsed.TotalMilliseconds;
}

var minutes = replay.Seconds / 60.0;
var medianMs = Percentile(times, 0.5);
var p99Ms = Percentile(times, 0.99);
Say($"Verification over {runs} runs: median {medianMs:0.0} ms, p99 {p99Ms:0.0} ms; per minute of play: median {medianMs / minutes:0.0} ms, p99 {p99Ms / minutes:0.0} ms (target <= {TargetMsPerMinute} ms p99).");
Say($"Allocated per verification: median {Percentile(bytes, 0.5) / 1e6:0.00} MB, p99 {Percentile(bytes, 0.99) / 1e6:0.00} MB; heap after a full collection {GC.GetTotalMemory(forceFullCollection: true) / 1e6:0.0} MB.");
Say($"Floor: building the game scene alone, median {Percentile(builds, 0.5):0.0} ms ({Percentile(builds, 0.5) / medianMs:P0} of a verification).");
Say($"Simulation: {replay.Seconds * 1000 / medianMs:0}x real time.");
MeasurePosts(content, file, replay.Score, runs);
return p99Ms / minutes <= TargetMsPerMinute ? 0 : 1;

// The bot plays an arcade run for a minute, then lets the bird fall, so the run ends just after it.
static Replay RecordRun(string content)
{
    for (var seed = 1; ; seed++)
    {
        var host = new HeadlessHost(seed, HeadlessHost.DefaultStep, new Log());
        var game = GameSceneBuilder.Build(host, new GameSceneOptions { ContentDirectory = content, PostsStatistics = false });
        host.RunFrame();
        game.Modes.SetCurrentGameMode(GameModeTypes.Arcade);
        game.Modes.InitGameMode();
        host.Tap();
        host.InputDriver = new AutoplayBot(host.Scene);
        var played = host.RunUntil(() => !game.Replays.IsRecording, PlaySeconds);
        host.InputDriver = null;
        host.RunUntil(() => !game.Replays.IsRecording, 10f);
        if (!played && game.Replays.LastRun is { } run)
        {
            return run;
        }
    }
}

// Each post is a new player's, so every value is a new best and is written, as a run that sets a best is.
static void MeasurePosts(string content, byte[] file, int score, int runs)
{
    var folder = Directory.CreateTempSubdirectory("replay-bench-");
    try
    {
        var options = new BackendOptions { PasswordHashIterations = 1000 };
        using var store = new SqliteBackendStore(Path.Combine(folder.FullName, "backend.db"));
        using var service = new BackendService(store, options, TimeProvider.System, new GameReplayVerifier(content), new VerificationOptions());
        var boards = options.EffectiveStatistics.Where(s => s.Name.StartsWith("Arcade_", StringComparison.Ordinal))
            .Select(s => (StatisticUpdate?)new StatisticUpdate(s.Name, score)).ToArray();
        var base64 = Convert.ToBase64String(file);
        var players = 0;
        long NewPlayer() => service.LoginWithCustomId(options.TitleId, $"replay-bench-player-{players++:D8}", createAccount: true).PlayerId;
        void Post(long player, string? withReplay)
        {
            var posted = service.UpdateStatisticsAsync(player, boards, withReplay).GetAwaiter().GetResult();
            if (withReplay is not null && !posted.Values.All(v => v.Verified))
            {
                throw new InvalidOperationException("The posted run was not verified: " + posted.ReplayRefusal);
            }
        }

        foreach (var (name, replayText) in new[] { ("without the replay", (string?)null), ("with the replay", base64) })
        {
            for (var i = 0; i < WarmUp; i++)
            {
                Post(NewPlayer(), replayText);
            }

            var ids = Enumerable.Range(0, runs).Select(_ => NewPlayer()).ToArray();
            var times = new double[runs];
            var bytes = new long[runs];
            for (var i = 0; i < runs; i++)
            {
                // The writer answers from its own thread: every thread's bytes are counted.
                var before = GC.GetTotalAllocatedBytes(precise: true);
                var clock = Stopwatch.StartNew();
                Post(ids[i], replayText);
                clock.Stop();
                bytes[i] = GC.GetTotalAllocatedBytes(precise: true) - before;
                times[i] = clock.Elapsed.TotalMilliseconds;
            }

            Say($"Post of {boards.Length} arcade best scores {name}: median {Percentile(times, 0.5):0.00} ms, p99 {Percentile(times, 0.99):0.00} ms; allocated median {Percentile(bytes, 0.5) / 1e3:0.0} KB.");
        }
    }
    finally
    {
        folder.Delete(recursive: true);
    }
}

static void Say(FormattableString line) => Console.WriteLine(FormattableString.Invariant(line));

static void Check(FlumboozleBirds.Backend.Replays.ReplayVerdict verdict)
{
    if (!verdict.Replayed)
    {
        throw new InvalidOperationException("The recorded run did not verify: " + verdict.Refusal);
    }
}

static double Percentile<T>(T[] values, double fraction)
    where T : struct, IConvertible
{
    var sorted = values.Select(v => v.ToDouble(CultureInfo.InvariantCulture)).Order().ToArray();
    return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1)];
}
