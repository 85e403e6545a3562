using System.Diagnostics;

namespace FlumboozleBirds.Window.Bench;

/// <summary>What one run of a window process measured. <paramref name="ContentMs"/> is when it showed its own picture: the bare window's first frame, the game's first drawn frame.</summary>
public sealed record WindowFigures(double StartupMs, double ContentMs, double PeakMegabytes, double CpuPercent);

/// <summary>
/// Runs one window process and measures it from outside: the time from its start to the line it writes
/// when its first frame is on screen, the CPU it takes while it stands still, and its peak resident memory.
/// </summary>
public static class WindowRun
{
    /// <summary>Both the floor and the game write a line with these words once their first frame is presented.</summary>
    public const string FirstFrameMarker = "First frame shown";

    /// <summary>The game's first frame shows only its background; it writes a line with these words once it has drawn itself.</summary>
    public const string GameShownMarker = "First frame of the game shown";

    private static readonly TimeSpan StartupLimit = TimeSpan.FromSeconds(60);

    /// <param name="drawsItselfLater">True for the game, whose first frame is its backdrop: a run whose own picture does not come within <paramref name="settle"/> fails, rather than counting the backdrop as the picture.</param>
    public static WindowFigures Measure(string name, ProcessStartInfo start, TimeSpan settle, TimeSpan still, bool drawsItselfLater = false)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;

        var firstFrame = new TaskCompletionSource<TimeSpan>(TaskCreationOptions.RunContinuationsAsynchronously);
        var gameShown = new TaskCompletionSource<TimeSpan>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var process = new Process { StartInfo = start };
        var clock = new Stopwatch();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains(FirstFrameMarker, StringComparison.Ordinal) == true)
            {
                firstFrame.TrySetResult(clock.Elapsed);
            }
            else if (e.Data?.Contains(GameShownMarker, StringComparison.Ordinal) == true)
            {
                gameShown.TrySetResult(clock.Elapsed);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                errors.Enqueue(e.Data);
            }
        };

        clock.Start();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var shown = firstFrame.Task.Wait(StartupLimit);
            if (!shown || process.HasExited)
            {
                throw new InvalidOperationException(
                    $"{name} showed no first frame ({(process.HasExited ? $"it exited with {process.ExitCode}" : "timed out")}): {string.Join(" | ", errors.TakeLast(5))}");
            }

            // A window that writes no second line showed its own picture in its first frame.
            TimeSpan content;
            if (!drawsItselfLater)
            {
                content = firstFrame.Task.Result;
            }
            else if (gameShown.Task.Wait(settle))
            {
                content = gameShown.Task.Result;
            }
            else
            {
                throw new InvalidOperationException($"{name} showed its backdrop but not its own picture within {settle.TotalSeconds:0.#} s: {string.Join(" | ", errors.TakeLast(5))}");
            }

            Thread.Sleep(settle);
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            var wallBefore = clock.Elapsed;
            Thread.Sleep(still);
            process.Refresh();
            var cpu = (process.TotalProcessorTime - cpuBefore) / (clock.Elapsed - wallBefore) * 100.0;
            // Peak resident memory: the kernel's high-water mark (VmHWM) of the whole run so far.
            var peak = process.PeakWorkingSet64 / (1024.0 * 1024.0);
            return new WindowFigures(firstFrame.Task.Result.TotalMilliseconds, content.TotalMilliseconds, peak, cpu);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit();
        }
    }
}
