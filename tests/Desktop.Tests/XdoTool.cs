using System.Diagnostics;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>Real pointer input for the window under the test's display, sent by the xdotool program.</summary>
internal static class XdoTool
{
    private const string Program = "xdotool";

    public static bool IsInstalled => FindOnPath(Program) is not null;

    public const string NotInstalledReason = "xdotool is not installed (apt-get install xdotool); .ci/run installs it.";

    /// <summary>Starts xdotool with the arguments; the caller keeps the window's frames running until it exits.</summary>
    public static Process Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
    }

    public static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
