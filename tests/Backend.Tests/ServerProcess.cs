using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>The standalone server run as its own process, as an operator starts it, to see how it exits.</summary>
internal static partial class ServerProcess
{
    private static readonly string ServerDll = Path.Combine(AppContext.BaseDirectory, "FlumboozleBirds.Server.dll");
    private static readonly Lazy<bool> CanMountReadOnly = new(() => Run("unshare", ["-rm", "true"], TimeSpan.FromSeconds(30)).ExitCode == 0);

    public const string NoReadOnlyMountReason =
        "A read-only folder needs a private mount namespace (unshare -rm), which this machine does not allow; the tests run as root, which writes through file permissions";

    /// <summary>Whether <see cref="RunAsync"/> can make paths read-only for the server alone.</summary>
    public static bool ReadOnlyMountsWork => CanMountReadOnly.Value;

    /// <summary>
    /// Runs the server with <paramref name="arguments"/> until it exits; each of <paramref name="readOnly"/> is bind-mounted
    /// read-only in a mount namespace of the server's own, so the tests' files stay writable for the test.
    /// </summary>
    public static Task<(int ExitCode, string Output)> RunAsync(IReadOnlyList<string> arguments, IReadOnlyList<string> readOnly) => Task.Run(() =>
    {
        if (readOnly.Count == 0)
            return Run("dotnet", [ServerDll, .. arguments], TimeSpan.FromMinutes(1));
        var mounts = string.Join(" && ", readOnly.Select((_, i) => $"mount -o bind,ro \"${i + 1}\" \"${i + 1}\""));
        return Run("unshare", ["-rm", "sh", "-c", $"{mounts} && shift {readOnly.Count} && exec \"$@\"", "sh", .. readOnly, "dotnet", ServerDll, .. arguments],
            TimeSpan.FromMinutes(1));
    });

    /// <summary>Starts the server with <paramref name="arguments"/> and waits until it says where it listens.</summary>
    public static async Task<Running> StartAsync(IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in (string[])[ServerDll, .. arguments])
            start.ArgumentList.Add(argument);
        var running = new Running(Process.Start(start)!);
        await running.Listening.Task.WaitAsync(TimeSpan.FromMinutes(1));
        return running;
    }

    /// <summary>A server process whose output lines are kept as they come.</summary>
    public sealed partial class Running : IDisposable
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _lines = new();

        internal Running(Process process)
        {
            _process = process;
            process.OutputDataReceived += (_, e) => Keep(e.Data);
            process.ErrorDataReceived += (_, e) => Keep(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        internal TaskCompletionSource<Uri> Listening { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Uri BaseAddress => Listening.Task.Result;

        /// <summary>Stops the server as an operator's SIGTERM does and answers everything it wrote.</summary>
        public async Task<IReadOnlyList<string>> StopAsync()
        {
            using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();
            await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
            // The last lines arrive after the exit is seen.
            _process.WaitForExit();
            return [.. _lines];
        }

        /// <summary>Ends the server at once, as a crash would: nothing is closed or flushed.</summary>
        public void Kill()
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }

        private void Keep(string? line)
        {
            if (line is null)
                return;
            _lines.Enqueue(line);
            if (ListeningLine().Match(line) is { Success: true } listening)
                Listening.TrySetResult(new Uri(listening.Groups["address"].Value.TrimEnd('/') + "/"));
        }

        [GeneratedRegex("Now listening on: (?<address>http[^\\\"\\s]+)")]
        private static partial Regex ListeningLine();
    }

    /// <summary>Standard output and error together; a server still running after <paramref name="limit"/> is stopped and reported.</summary>
    private static (int ExitCode, string Output) Run(string program, IReadOnlyList<string> arguments, TimeSpan limit)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (int.MinValue, $"still running after {limit}: {output.Result}{error.Result}");
        }
        return (process.ExitCode, output.Result + error.Result);
    }
}
