using System.Diagnostics;
using System.Globalization;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>An X server of the test's own (Xvfb) with a screen of the given size, so a test can pick the screen and no other window gets in its way.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly Process _server;

    public VirtualDisplay(int width, int height)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd: the server picks a free display and writes its number once it accepts clients.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }

        _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync().WaitAsync(StartTimeout).GetAwaiter().GetResult();
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb gave no display number ('{number}').");
        }

        Name = ":" + number;
    }

    public static bool IsInstalled => XdoTool.FindOnPath("Xvfb") is not null;

    public const string NotInstalledReason = "Xvfb is not installed (apt-get install xvfb); .ci/run installs it.";

    /// <summary>The DISPLAY value of this server.</summary>
    public string Name { get; }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }
}
