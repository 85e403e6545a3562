using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FlumboozleBirds.Engine.Logging;
using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Sends raylib's own messages into the engine's log. raylib's warnings are advisory (our code
/// checks every result and warns itself), so they are logged as information.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    private static Log? _log;

    public static void Attach(Log log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    public static void Detach()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _log = null;
    }

    /// <summary>While set, raylib's warnings go to the debug level: for steps whose failure the host reports itself.</summary>
    public static bool QuietWarnings { get; set; }

    public static LogLevel ToLogLevel(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        TraceLogLevel.Warning => LogLevel.Info,
        _ => LogLevel.Debug,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        var log = _log;
        if (log is null)
        {
            return;
        }

        try
        {
            var message = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            var logLevel = QuietWarnings && level == (int)TraceLogLevel.Warning ? LogLevel.Debug : ToLogLevel((TraceLogLevel)level);
            log.Write(logLevel, $"raylib: {message}");
        }
        catch (Exception ex)
        {
            // Nothing may escape into native code.
            Console.Error.WriteLine($"raylib message lost: {ex.Message}");
        }
    }
}
