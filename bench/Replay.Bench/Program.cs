using System.Diagnostics;
using System.Globalization;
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
// alone (the floor every verification pays before its first frame).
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
