using System.Diagnostics;
using System.Globalization;
using FlumboozleBirds.Engine.Bench;

// Headless frame benchmark of the engine: what a frame of a busy scene costs against the floor of
// the same run (an empty scene's frame), and the managed bytes a frame allocates.
// Usage: dotnet run -c Release --project bench/Engine.Bench [-- --frames N]
const float Step = 1f / 60f;
const double FrameTargetMicroseconds = 50.0;
const double DrawTargetMicroseconds = 100.0;

var frames = 20_000;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}."); return 2;
    }
}

#if DEBUG
Console.WriteLine("Warning: a Debug build; run with -c Release for figures worth quoting.");
#endif

Console.WriteLine($"Engine frame benchmark: .NET {Environment.Version}, {Environment.ProcessorCount} cores, {frames} frames of 1/60 s after a warm-up that lasts until the frame time stops falling");
Console.WriteLine($"Busy scene: {BenchWorld.Objects} objects, {BenchWorld.MovingColliders + BenchWorld.StaticColliders} colliders ({BenchWorld.MovingColliders} moving), {BenchWorld.Tweens} endless yoyo tweens, {BenchWorld.Sequences} endless sequences of short waits;");
Console.WriteLine($"  and every frame a new tween (a kill every {Churn.KillEvery}), a sequence restarted by name (a stop every {Churn.StopEvery}), every {Churn.SpawnEvery} frames an object made and the oldest of {Churn.Spawned} destroyed");
Console.WriteLine();

var floor = Run("empty scene", draw: false, empty: true);
var results = new[] { floor, Run("frame", draw: false, empty: false), Run("frame + draw", draw: true, empty: false) };

Console.WriteLine();
Console.WriteLine($"{"mode",-14}{"warm-up",12}{"mean µs",10}{"× floor",9}{"p50 µs",9}{"p99 µs",9}{"max µs",9}{"B/frame",9}{"alloc. frames",15}{"max B",8}{"gen0",6}");
foreach (var r in results)
{
    Console.WriteLine($"{r.Mode,-14}{r.WarmupFrames + " fr",12}{r.MeanUs,10:F2}{r.MeanUs / floor.MeanUs,9:F1}{r.P50Us,9:F2}{r.P99Us,9:F2}{r.MaxUs,9:F1}{r.BytesPerFrame,9:F1}{r.AllocatingFrames,15}{r.MaxBytes,8}{r.Gen0,6}");
}

Console.WriteLine();
foreach (var r in results[1..])
{
    Console.WriteLine($"{r.Mode}: {r.Work}");
}

var frame = results[1];
var withDraw = results[2];
var met = frame.MeanUs <= FrameTargetMicroseconds && withDraw.MeanUs <= DrawTargetMicroseconds;
foreach (var r in results)
{
    met &= r.AllocatingFrames == 0;
}

Console.WriteLine();
Console.WriteLine($"Targets (frame ≤ {FrameTargetMicroseconds} µs, frame + draw ≤ {DrawTargetMicroseconds} µs, no frame allocating besides the objects it makes): {(met ? "met" : "MISSED")}");
return met ? 0 : 1;

Result Run(string mode, bool draw, bool empty)
{
    var world = new BenchWorld(seed: 7, empty);
    var scene = world.Scene;
    var renderer = new NullRenderer();
    void Frame()
    {
        scene.Frame(Step);
        if (draw)
        {
            scene.Draw(renderer);
        }
    }

    var warmupFrames = WarmUp(Frame);
    var ticks = new long[frames];
    var bytes = new long[frames];
    var workBefore = world.Work;
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    var gen0 = GC.CollectionCount(0);
    for (var i = 0; i < frames; i++)
    {
        var made = world.Churn?.MadeBytes ?? 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        Frame();
        ticks[i] = Stopwatch.GetTimestamp() - start;
        bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated - ((world.Churn?.MadeBytes ?? 0) - made);
    }

    gen0 = GC.CollectionCount(0) - gen0;
    var total = 0L;
    foreach (var t in ticks)
    {
        total += t;
    }

    var totalBytes = 0L;
    var allocating = 0;
    var maxBytes = 0L;
    foreach (var b in bytes)
    {
        totalBytes += b;
        allocating += b > 0 ? 1 : 0;
        maxBytes = Math.Max(maxBytes, b);
    }

    Array.Sort(ticks);
    var result = new Result(
        mode,
        warmupFrames,
        Us(total / (double)frames),
        Us(ticks[frames / 2]),
        Us(ticks[(int)(frames * 0.99)]),
        Us(ticks[^1]),
        totalBytes / (double)frames,
        allocating,
        maxBytes,
        gen0,
        world.Work.Since(workBefore));
    Console.WriteLine($"  {mode}: warmed up in {warmupFrames} frames, {result.MeanUs:F2} µs a frame");
    return result;
}

// Tiered compilation swaps in optimised code over the first seconds, in steps: blocks of a tenth of
// a second of frames are timed until five blocks in a row bring no new best (by 1 %), for at least
// two seconds.
static int WarmUp(Action frame)
{
    const double BlockSeconds = 0.1;
    const int QuietBlocks = 5;
    const double MinimumSeconds = 2.0;
    const double MaximumSeconds = 60.0;
    var best = double.MaxValue;
    var quiet = 0;
    var count = 0;
    var started = Stopwatch.GetTimestamp();
    while (true)
    {
        var start = Stopwatch.GetTimestamp();
        var end = start + (long)(BlockSeconds * Stopwatch.Frequency);
        var inBlock = 0;
        long now;
        do
        {
            frame();
            inBlock++;
            now = Stopwatch.GetTimestamp();
        }
        while (now < end);

        count += inBlock;
        var mean = (now - start) / (double)inBlock;
        if (mean < best * 0.99)
        {
            best = mean;
            quiet = 0;
        }
        else
        {
            quiet++;
        }

        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        if ((quiet >= QuietBlocks && seconds >= MinimumSeconds) || seconds >= MaximumSeconds)
        {
            return count;
        }
    }
}

static double Us(double ticks) => ticks * 1e6 / Stopwatch.Frequency;

internal sealed record Result(
    string Mode,
    int WarmupFrames,
    double MeanUs,
    double P50Us,
    double P99Us,
    double MaxUs,
    double BytesPerFrame,
    int AllocatingFrames,
    long MaxBytes,
    int Gen0,
    string Work);
