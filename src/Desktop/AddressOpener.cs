using System.Diagnostics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Opens web addresses in the user's browser. The address reaches the opener as one argument of
/// a directly started process, never through a shell, so nothing in it can run as a command.
/// </summary>
public static class AddressOpener
{
    /// <summary>The process to start for the address, or null when the address is not http or https.</summary>
    public static ProcessStartInfo? CreateStartInfo(string address)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            return null;
        }

        var start = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    public static bool Open(string address, Log log)
    {
        var start = CreateStartInfo(address);
        if (start is null)
        {
            log.Warning("Refused to open an address that is not http or https.");
            return false;
        }

        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not start {start.FileName} to open an address: {ex.Message}");
            return false;
        }
    }

    private static string OpenerProgram =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
}
