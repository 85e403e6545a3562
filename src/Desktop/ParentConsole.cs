using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// On Windows the game is a windowed program, so no console opens beside it; started from a console
/// (cmd, PowerShell), it writes its output there instead (--version, --help, the log), and a start from
/// the desktop writes nothing.
/// </summary>
public static partial class ParentConsole
{
    private const int AttachParentProcess = -1;

    /// <summary>Takes the console of the program that started this one, when there is one; call before any output.</summary>
    public static void Attach()
    {
        if (OperatingSystem.IsWindows())
        {
            // False when the parent has no console (a start from the desktop): then there is nowhere to write.
            _ = AttachConsole(AttachParentProcess);
        }
    }

    [SupportedOSPlatform("windows")]
    [LibraryImport("kernel32.dll")]
    private static partial int AttachConsole(int processId);
}
