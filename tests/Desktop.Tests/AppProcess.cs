using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>The game's executable run as a player runs it, on a display of the test's choosing, with its output kept.</summary>
internal sealed partial class AppProcess : IDisposable
{
    /// <summary>Long enough for a slow machine; only a hang reaches it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly List<string> _errors = [];

    public AppProcess(string display, params string[] arguments)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "FlumboozleBirds"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        _process = Process.Start(start) ?? throw new InvalidOperationException("The app did not start.");
        _process.OutputDataReceived += (_, e) => Keep(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(_errors, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public IReadOnlyList<string> Output => Snapshot(_output);

    public IReadOnlyList<string> Errors => Snapshot(_errors);

    /// <summary>Runs the app to its end and answers its exit code.</summary>
    public static (int ExitCode, AppProcess App) RunToEnd(string display, params string[] arguments)
    {
        var app = new AppProcess(display, arguments);
        return (app.WaitForExit(), app);
    }

    /// <summary>Waits for a line of the app's standard output that matches; the line, or null when the app ended or hung first.</summary>
    public string? WaitForLine(Regex pattern)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            foreach (var line in Output)
            {
                if (pattern.IsMatch(line))
                {
                    return line;
                }
            }

            if (_process.HasExited)
            {
                return null;
            }

            Thread.Sleep(20);
        }

        return null;
    }

    /// <summary>The address of the server the app started inside itself, once it is up.</summary>
    public Uri? WaitForEmbeddedServer() =>
        WaitForLine(EmbeddedServerLine()) is { } line ? new Uri(EmbeddedServerLine().Match(line).Groups["address"].Value) : null;

    public void Signal(PosixSignal signal)
    {
        var number = signal switch
        {
            PosixSignal.SIGTERM => 15,
            PosixSignal.SIGINT => 2,
            _ => throw new ArgumentOutOfRangeException(nameof(signal)),
        };
        Assert.True(kill(_process.Id, number) == 0, $"could not send {signal} to the app");
    }

    /// <summary>Waits for the app to end and for its output to be read; its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(Patience), "the app did not end");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private static void Keep(List<string> lines, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (lines)
        {
            lines.Add(line);
        }
    }

    private static List<string> Snapshot(List<string> lines)
    {
        lock (lines)
        {
            return [.. lines];
        }
    }

    [GeneratedRegex(@"started inside the app at (?<address>http://\S+)")]
    private static partial Regex EmbeddedServerLine();

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
