using System.Diagnostics;
using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace FlumboozleBirds.Game.Bench;

/// <summary>
/// Where the frames after the first game allocate: the benchmark runs itself again with the
/// runtime's event pipe writing a trace of sampled allocations with their call stacks (the runtime
/// only routes allocations through its sampling path when that is on from the process's start),
/// then reads the trace and prints each distinct stack on the game thread, between the marks the
/// run set, with the objects and bytes it allocated. The runtime samples: an event stands for the
/// objects of its type allocated since the one before, so a stack that shows seldom is sure to
/// allocate while its figures are estimates. The frame times of such a run mean nothing.
/// </summary>
internal static class AllocationTrace
{
    public const string Option = "--allocations";

    // The runtime's GC events, its loader and JIT events (so stacks resolve to method names),
    // its type events with the types' names, and one allocation event per sampled object.
    private const string RuntimeKeywords = "0x12A0019";
    private const int StackDepth = 14;
    private const int ShownStacks = 25;

    private static readonly string[] RuntimeFrames = ["System.", "Microsoft.", "Interop"];

    /// <summary>Whether this process is the traced run, started by <see cref="Run"/>.</summary>
    public static bool IsTracedRun => Environment.GetEnvironmentVariable("DOTNET_EnableEventPipe") == "1";

    /// <summary>Runs the traced run in a new process with <paramref name="arguments"/> and prints what its allocating frames allocated.</summary>
    public static int Run(IEnumerable<string> arguments)
    {
        var trace = Path.Combine(Path.GetTempPath(), $"flumboozle-allocations-{Environment.ProcessId}.nettrace");
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (!Environment.ProcessPath!.EndsWith("Game.Bench", StringComparison.Ordinal) && !Environment.ProcessPath.EndsWith("Game.Bench.exe", StringComparison.Ordinal))
        {
            // Started through "dotnet": the bench's own assembly is the first argument.
            start.ArgumentList.Add(typeof(AllocationTrace).Assembly.Location);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DOTNET_EnableEventPipe"] = "1";
        start.Environment["DOTNET_EventPipeOutputPath"] = trace;
        start.Environment["DOTNET_EventPipeConfig"] = $"Microsoft-Windows-DotNETRuntime:{RuntimeKeywords}:5,{TraceMarks.SourceName}:0:5";
        try
        {
            using (var child = Process.Start(start)!)
            {
                child.WaitForExit();
                if (child.ExitCode != 0)
                {
                    Console.WriteLine($"The traced run exited with {child.ExitCode}.");
                    return 1;
                }
            }

            Report(trace);
            return 0;
        }
        finally
        {
            File.Delete(trace);
            File.Delete(Path.ChangeExtension(trace, ".etlx"));
        }
    }

    private static void Report(string trace)
    {
        var etlx = TraceLog.CreateFromEventPipeDataFile(trace);
        using var log = new TraceLog(etlx);

        // The sampling names each type once, in type events of its own.
        var types = new Dictionary<ulong, string>();
        foreach (var data in log.Events)
        {
            if (data is GCBulkTypeTraceData bulk)
            {
                for (var i = 0; i < bulk.Count; i++)
                {
                    types[bulk.Values(i).TypeID] = bulk.Values(i).TypeName;
                }
            }
        }

        var stacks = new Dictionary<string, (long Objects, long Bytes)>(StringComparer.Ordinal);
        var measuring = false;
        var gameThread = -1;
        foreach (var data in log.Events)
        {
            if (data.ProviderName == TraceMarks.SourceName)
            {
                measuring = data.EventName == nameof(TraceMarks.Measuring);
                gameThread = data.ThreadID;
                continue;
            }

            if (!measuring || data.ThreadID != gameThread || data is not GCSampledObjectAllocationTraceData allocation)
            {
                continue;
            }

            var type = types.TryGetValue(allocation.TypeID, out var name) ? name : $"type 0x{allocation.TypeID:x}";
            var key = type + Environment.NewLine + Stack(data.CallStack());
            stacks.TryGetValue(key, out var sum);
            stacks[key] = (sum.Objects + allocation.ObjectCountForTypeSample, sum.Bytes + allocation.TotalSizeForTypeSample);
        }

        Console.WriteLine($"Sampled allocations on the game thread after the first game: {stacks.Values.Sum(s => s.Objects)} objects, {stacks.Values.Sum(s => s.Bytes)} B, from {stacks.Count} stacks; the largest:");
        foreach (var (stack, (objects, bytes)) in stacks.OrderByDescending(s => s.Value.Bytes).Take(ShownStacks))
        {
            Console.WriteLine($"{bytes,8} B in {objects,5} objects of {stack}");
        }
    }

    /// <summary>The stack's frames, innermost first, from the first frame of the game's own code.</summary>
    private static string Stack(TraceCallStack? stack)
    {
        var frames = new List<string>();
        var inGame = false;
        for (; stack is not null && frames.Count < StackDepth; stack = stack.Caller)
        {
            var method = stack.CodeAddress.FullMethodName;
            if (string.IsNullOrEmpty(method))
            {
                continue;
            }

            var runtime = RuntimeFrames.Any(prefix => method.StartsWith(prefix, StringComparison.Ordinal));
            if (!runtime || !inGame)
            {
                frames.Add("    " + method);
                inGame |= !runtime;
            }
        }

        return string.Join(Environment.NewLine, frames);
    }
}

/// <summary>The marks the traced run sets around its measured frames.</summary>
[EventSource(Name = SourceName)]
internal sealed class TraceMarks : EventSource
{
    public const string SourceName = "FlumboozleBirds-Bench";

    public static readonly TraceMarks Log = new();

    [Event(1)]
    public void Measuring() => WriteEvent(1);

    [Event(2)]
    public void Done() => WriteEvent(2);
}
