using System.Diagnostics;
using System.Globalization;
using FlumboozleBirds.Engine.Bench;

// Headless frame benchmark of the engine: mean frame cost and managed bytes allocated per frame.
// Usage: dotnet run -c Release --project bench/Engine.Bench [-- --frames N --warmup N]
const float Step = 1f / 60f;
const double TargetMicroseconds = 100.0;
const double WarmupSeconds = 3.0;

var frames = 10_000;
var warmup = 3_000;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--warmup": warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}."); return 2;
    }
}

#if DEBUG
Console.WriteLine("Warning: a Debug build; run with -c Release for figures worth quoting.");
#endif

Console.WriteLine($"Engine frame benchmark: .NET {Environment.Version}, {Environment.ProcessorCount} cores, {frames} frames of 1/60 s after at least {warmup} warm-up frames and {WarmupSeconds} s");
Console.WriteLine($"Scene: {BenchWorld.Objects} objects, {BenchWorld.MovingColliders + BenchWorld.StaticColliders} colliders ({BenchWorld.MovingColliders} moving), {BenchWorld.Tweens} endless yoyo tweens, {BenchWorld.Sequences} endless sequences of short waits");
Console.WriteLine();

var results = new[] { Run("frame", draw: false), Run("frame + draw", draw: true) };

Console.WriteLine($"{"mode",-14}{"mean µs",10}{"p50 µs",10}{"p99 µs",10}{"max µs",10}{"bytes/frame",14}{"gen0 GCs",10}");
foreach (var r in results)
{
    Console.WriteLine($"{r.Mode,-14}{r.MeanUs,10:F1}{r.P50Us,10:F1}{r.P99Us,10:F1}{r.MaxUs,10:F1}{r.BytesPerFrame,14:F1}{r.Gen0,10}");
}

Console.WriteLine();
foreach (var r in results)
{
    Console.WriteLine($"{r.Mode}: {r.TriggerEvents} trigger events, {r.SequenceSteps} sequence steps, {r.Tweens} tweens and {r.Sequences} sequences running at the end");
}

var met = true;
foreach (var r in results)
{
    met &= r.MeanUs <= TargetMicroseconds && r.BytesPerFrame == 0;
}

Console.WriteLine();
Console.WriteLine($"Targets (mean ≤ {TargetMicroseconds} µs/frame, 0 bytes/frame): {(met ? "met" : "MISSED")}");
return met ? 0 : 1;

Result Run(string mode, bool draw)
{
    var world = new BenchWorld(seed: 7);
    var scene = world.Scene;
    var renderer = new NullRenderer();
    // Frames and wall time both: the JIT promotes hot methods to optimised code only after a while.
    var warmupEnd = Stopwatch.GetTimestamp() + (long)(WarmupSeconds * Stopwatch.Frequency);
    for (var i = 0; i < warmup || Stopwatch.GetTimestamp() < warmupEnd; i++)
    {
        scene.Frame(Step);
        if (draw)
        {
            scene.Draw(renderer);
        }
    }

    var ticks = new long[frames];
    var triggersBefore = world.TriggerEvents;
    var stepsBefore = world.SequenceSteps;
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    var gen0 = GC.CollectionCount(0);
    var bytes = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < frames; i++)
    {
        var start = Stopwatch.GetTimestamp();
        scene.Frame(Step);
        if (draw)
        {
            scene.Draw(renderer);
        }

        ticks[i] = Stopwatch.GetTimestamp() - start;
    }

    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    gen0 = GC.CollectionCount(0) - gen0;

    var total = 0L;
    foreach (var t in ticks)
    {
        total += t;
    }

    Array.Sort(ticks);
    double Us(double t) => t * 1e6 / Stopwatch.Frequency;
    return new Result(
        mode,
        Us(total / (double)frames),
        Us(ticks[frames / 2]),
        Us(ticks[(int)(frames * 0.99)]),
        Us(ticks[^1]),
        bytes / (double)frames,
        gen0,
        world.TriggerEvents - triggersBefore,
        world.SequenceSteps - stepsBefore,
        scene.Tweens.ActiveCount,
        scene.Sequences.RunningCount);
}

internal sealed record Result(
    string Mode,
    double MeanUs,
    double P50Us,
    double P99Us,
    double MaxUs,
    double BytesPerFrame,
    int Gen0,
    long TriggerEvents,
    long SequenceSteps,
    int Tweens,
    int Sequences);
