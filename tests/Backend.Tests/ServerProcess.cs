using System.Diagnostics;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>The standalone server run as its own process, as an operator starts it, to see how it exits.</summary>
internal static class ServerProcess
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
