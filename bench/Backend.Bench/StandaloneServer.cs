using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.RegularExpressions;

namespace FlumboozleBirds.Bench.Backend;

/// <summary>
/// The server as an operator runs it: its own program in a process of its own, with its default console log going
/// to a file as a service manager would keep it. The measuring endpoints are turned on so the benchmark can read the
/// bare stack's cost and the server's allocations from outside.
/// </summary>
internal sealed partial class StandaloneServer : IDisposable
{
    private static readonly string ServerDll = Path.Combine(AppContext.BaseDirectory, "FlumboozleBirds.Server.dll");
    private readonly Process _process;
    private readonly HttpClient _http;

    private StandaloneServer(Process process, Uri baseAddress, string logPath)
    {
        _process = process;
        BaseAddress = baseAddress;
        LogPath = logPath;
        _http = new HttpClient { BaseAddress = baseAddress };
    }

    public Uri BaseAddress { get; }

    public string LogPath { get; }

    /// <summary>Starts the server on <paramref name="databasePath"/> and waits until it listens.</summary>
    public static async Task<StandaloneServer> StartAsync(string databasePath, string logPath, IReadOnlyDictionary<string, string> settings)
    {
        var start = new ProcessStartInfo("sh") { UseShellExecute = false };
        // exec keeps the server's own process id, so its memory is read from the process started here.
        foreach (var argument in (string[])["-c", "exec dotnet \"$@\" >\"$LOG\" 2>&1", "sh", ServerDll])
            start.ArgumentList.Add(argument);
        start.ArgumentList.Add("--Server:Address=http://127.0.0.1:0");
        start.ArgumentList.Add($"--Server:DatabasePath={databasePath}");
        start.ArgumentList.Add("--Server:MeasuringEndpoints=true");
        foreach (var (key, value) in settings)
            start.ArgumentList.Add($"--{key}={value}");
        start.Environment["LOG"] = logPath;
        var process = Process.Start(start)!;
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromMinutes(2))
        {
            if (process.HasExited)
                throw new InvalidOperationException($"The server exited with {process.ExitCode}: {ReadLog(logPath)}");
            if (ListeningLine().Match(ReadLog(logPath)) is { Success: true } listening)
                return new StandaloneServer(process, new Uri(listening.Groups["address"].Value.TrimEnd('/') + "/"), logPath);
            await Task.Delay(20);
        }
        process.Kill(entireProcessTree: true);
        throw new TimeoutException($"The server did not listen within 2 minutes: {ReadLog(logPath)}");
    }

    /// <summary>The board rebuild's time as the server logged it at start.</summary>
    public double BoardsLoadedMs()
    {
        var match = BoardsLoadedLine().Match(ReadLog(LogPath));
        return match.Success
            ? double.Parse(match.Groups["ms"].Value, CultureInfo.InvariantCulture)
            : throw new InvalidOperationException("The server logged no board rebuild.");
    }

    /// <summary>The server's resident memory, from the kernel's own count.</summary>
    public long ResidentBytes()
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        throw new InvalidOperationException("The kernel did not report the server's resident memory.");
    }

    /// <summary>The processor time the server's process has used, on every thread, since it started.</summary>
    public TimeSpan ProcessorTime()
    {
        _process.Refresh();
        return _process.TotalProcessorTime;
    }

    /// <summary>Every byte the server's managed code has allocated since it started.</summary>
    public async Task<long> AllocatedBytesAsync() =>
        (await _http.GetFromJsonAsync<Allocated>("measuring/allocated"))!.Bytes;

    /// <summary>Stops the server as an operator's SIGTERM does.</summary>
    public void Dispose()
    {
        _http.Dispose();
        if (!_process.HasExited)
        {
            using (var term = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)]))
                term.WaitForExit();
            if (!_process.WaitForExit(TimeSpan.FromMinutes(1)))
                _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }

    private static string ReadLog(string path)
    {
        if (!File.Exists(path))
            return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private sealed record Allocated(long Bytes);

    [GeneratedRegex("Now listening on: (?<address>http[^\\\"\\s]+)")]
    private static partial Regex ListeningLine();

    [GeneratedRegex("Loaded \\d+ boards with \\d+ rows in (?<ms>[0-9.]+) ms")]
    private static partial Regex BoardsLoadedLine();
}
