using System.Diagnostics;
using System.Runtime;

namespace FlumboozleBirds.Game.Bench;

/// <summary>
/// Times a kind of frame: first a warm-up in blocks of wall-clock time until tiered compilation
/// has settled, then a measured stretch. Tiering runs on wall-clock time, not on frames, so no
/// fixed count of frames is long enough on every machine and every kind of frame; and while new
/// methods are still being compiled at the first tier the frame time sits on a plateau before it
/// falls, so a flat frame time alone does not show it has settled.
/// </summary>
internal static class FrameMeter
{
    public static readonly TimeSpan Block = TimeSpan.FromMilliseconds(50);

    // The clock is read once every so many frames.
    private const int FramesPerLook = 60;

    // Settled when no method was compiled during the last few blocks, and the best of them is no
    // more than this much faster than the best of the few before them.
    private const int SettleBlocks = 5;
    private const double StillFalling = 0.02;
    private const int MaxWarmUpBlocks = 400;

    /// <summary>Runs blocks of frames until compilation and the frame time have settled and <paramref name="ready"/> holds.</summary>
    public static WarmUp WarmUp(Func<long> frame, Func<bool> ready)
    {
        var blocks = new List<double>();
        var compiled = new List<long>();
        var compiledBefore = JitInfo.GetCompiledMethodCount();
        var frames = 0L;
        var wall = Stopwatch.StartNew();
        while (blocks.Count < MaxWarmUpBlocks)
        {
            var block = Stopwatch.StartNew();
            var blockFrames = 0;
            while (block.Elapsed < Block)
            {
                for (var i = 0; i < FramesPerLook; i++)
                {
                    frame();
                }

                blockFrames += FramesPerLook;
            }

            frames += blockFrames;
            blocks.Add(block.Elapsed.TotalMilliseconds * 1000d / blockFrames);
            compiled.Add(JitInfo.GetCompiledMethodCount());
            if (blocks.Count > 2 * SettleBlocks && ready() && Settled(blocks, compiled))
            {
                return new WarmUp(blocks, frames, wall.Elapsed, compiled[^1] - compiledBefore, Settled: true);
            }
        }

        return new WarmUp(blocks, frames, wall.Elapsed, compiled[^1] - compiledBefore, Settled: false);
    }

    /// <summary>Runs the frames, keeping what each allocated; returns how long they took and how many methods were compiled meanwhile.</summary>
    public static (TimeSpan Wall, long Compiled) Measure(Func<long> frame, Span<long> bytesPerFrame)
    {
        var compiledBefore = JitInfo.GetCompiledMethodCount();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < bytesPerFrame.Length; i++)
        {
            bytesPerFrame[i] = frame();
        }

        return (clock.Elapsed, JitInfo.GetCompiledMethodCount() - compiledBefore);
    }

    private static bool Settled(List<double> blocks, List<long> compiled)
    {
        if (compiled[^1] != compiled[^(SettleBlocks + 1)])
        {
            return false;
        }

        var recent = Best(blocks, blocks.Count - SettleBlocks);
        var before = Best(blocks, blocks.Count - 2 * SettleBlocks);
        return recent >= before * (1d - StillFalling);
    }

    private static double Best(List<double> blocks, int from)
    {
        var best = double.MaxValue;
        for (var i = from; i < from + SettleBlocks; i++)
        {
            best = Math.Min(best, blocks[i]);
        }

        return best;
    }
}

/// <summary>The warm-up's blocks, each as microseconds per frame, its frames, how long it ran and how many methods it compiled.</summary>
internal sealed record WarmUp(List<double> Blocks, long Frames, TimeSpan Wall, long Compiled, bool Settled)
{
    public string Describe(float step) =>
        $"warm-up of {Frames * step:F0} s simulated ({Wall.TotalSeconds:F2} s wall-clock, {Blocks.Count} blocks of {FrameMeter.Block.TotalMilliseconds:F0} ms, {Compiled} methods compiled) "
        + (Settled ? "until compilation stopped and the frame time stopped falling" : "that ended before compilation and the frame time settled")
        + $": {Blocks[0]:F1} us per frame in the first block, {Blocks.Min():F1} at best";
}
