/*
 * Starts dbus-daemon in the constructor, blocks until it has printed its address and hands that
 * out as Address. Dispose ends the process and then removes the folder with its socket. Tests ask
 * IsInstalled first, since the constructor starts the program by name.
 */
using System.Diagnostics;

namespace FlumboozleBirds.Desktop.Tests.Services;

/// <summary>A D-Bus session bus of the test's own (dbus-daemon), listening on a socket in a temporary folder.</summary>
internal sealed class PrivateSessionBus : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly TempFolder _folder = new();
    private readonly Process _daemon;

    public PrivateSessionBus()
    {
        var start = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With --nofork the started process is the daemon itself, so Kill reaches it.
        // --print-address=1 sends the address to standard output, which is read below.
        foreach (var argument in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1", "--address=unix:path=" + Path.Combine(_folder.Path, "bus") })
        {
            start.ArgumentList.Add(argument);
        }

        _daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start.");
        _daemon.ErrorDataReceived += (_, _) => { };
        // Drains the error pipe; if it filled up, the daemon would block.
        _daemon.BeginErrorReadLine();
        // It prints its address once it accepts connections.
        var address = _daemon.StandardOutput.ReadLineAsync().WaitAsync(StartTimeout).GetAwaiter().GetResult();
        if (string.IsNullOrEmpty(address))
        {
            // A caller gets no object from a constructor that throws, so the process and folder
            // are released here.
            Dispose();
            throw new InvalidOperationException("dbus-daemon gave no address.");
        }

        Address = address.Trim();
    }

    public static bool IsInstalled => XdoTool.FindOnPath("dbus-daemon") is not null;

    public const string NotInstalledReason = "dbus-daemon is not installed (apt-get install dbus); .ci/run installs it.";

    public string Address { get; }

    public void Dispose()
    {
        if (!_daemon.HasExited)
        {
            _daemon.Kill();
            // Kill does not wait for the end, and the folder should go only after the daemon has.
            _daemon.WaitForExit();
        }

        _daemon.Dispose();
        _folder.Dispose();
    }
}
