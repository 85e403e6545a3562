using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Keeps the ALSA library's own error lines off the console. Without a sound card it prints some
/// thirty of them while the sound device is tried; the game then says once that it runs silent.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            // The library is loaded once per process, so the sound device opened after this uses the same handler.
            // Should it refuse, ALSA only goes on printing its messages: nothing to act on.
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA, no complaints from it.
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The C handler is variadic; the arguments after the format are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
