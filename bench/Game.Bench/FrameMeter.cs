using System.Diagnostics;

namespace FlumboozleBirds.Game.Bench;

/// <summary>
/// Times a kind of frame: first a warm-up in blocks of wall-clock time until the time a frame takes
/// stops falling (tiered compilation settles on wall-clock time, not on frames, so no fixed count
/// of frames is long enough on every machine and every kind of frame), then a measured stretch.
/// </summary>
internal static class FrameMeter
{
    public static readonly TimeSpan Block = TimeSpan.FromMilliseconds(50);

    // The clock is read once every so many frames.
    private const int FramesPerLook = 60;

    // Settled when the best of the last few blocks is no more than this much faster than the best
    // of the few before them.
    private const int SettleBlocks = 5;
    private const double StillFalling = 0.02;
    private const int MaxWarmUpBlocks = 1000;

    /// <summary>Runs blocks of frames until the frame time has settled and <paramref name="ready"/> holds.</summary>
    public static WarmUp WarmUp(Func<long> frame, Func<bool> ready)
    {
        var blocks = new List<double>();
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
            if (blocks.Count >= 2 * SettleBlocks && ready() && Settled(blocks))
            {
                return new WarmUp(blocks, frames, wall.Elapsed, Settled: true);
            }
        }

        return new WarmUp(blocks, frames, wall.Elapsed, Settled: false);
    }

    /// <summary>Runs the frames, keeping what each allocated, and returns how long they took.</summary>
    public static TimeSpan Measure(Func<long> frame, long[] bytesPerFrame)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < bytesPerFrame.Length; i++)
        {
            bytesPerFrame[i] = frame();
        }

        return clock.Elapsed;
    }

    private static bool Settled(List<double> blocks)
    {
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

/// <summary>The warm-up's blocks, each as microseconds per frame, its frames and how long it ran.</summary>
internal sealed record WarmUp(List<double> Blocks, long Frames, TimeSpan Wall, bool Settled)
{
    public string Describe(float step) =>
        $"warm-up of {Frames * step:F0} s simulated ({Wall.TotalSeconds:F2} s wall-clock, {Blocks.Count} blocks of {FrameMeter.Block.TotalMilliseconds:F0} ms) "
        + (Settled ? "until the frame time stopped falling" : "that ended before the frame time stopped falling")
        + $": {Blocks[0]:F1} us per frame in the first block, {Blocks.Min():F1} at best";
}
