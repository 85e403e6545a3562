using System.Runtime.CompilerServices;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Support;

/// <summary>
/// Diagnostic lines by category, written only in test mode. A line given as an interpolated string
/// is not even formatted outside test mode, so the lines a game end writes cost a player nothing.
/// </summary>
public static class GameDebugLogger
{
    /// <summary>True while diagnostic lines are written.</summary>
    public static bool IsOn => GameSettingsManager.Instance is { IsTestMode: true };

    public static void Log_Focus(string text) => Write("Log_Focus: ", text);

    public static void Log_Account(string text) => Write("AccountSystem: ", text);

    public static void Log_Check(string text) => Write("Check: ", text);

    public static void Log_UserStat(string text) => Write("UserStat: ", text);

    public static void Log_UserStat(ref DebugLine line) => Write("UserStat: ", ref line);

    public static void Log_Test(string text) => Write("Test: ", text);

    public static void Log_Network(string text) => Write("Network: ", text);

    public static void Log_UI(string text) => Write("UI: ", text);

    public static void Log_UI(ref DebugLine line) => Write("UI: ", ref line);

    public static void Log_WindowLoader(string text) => Write("Window Loader: ", text);

    public static void Log_AssetBundle(string text) => Write("AssetBundle: ", text);

    public static void Log_AssetBundleUpdate(string text) => Write("Log_AssetBundleUpdate: ", text);

    public static void Log_Warning(string text) => Write("Log_Warning: ", text);

    private static void Write(string prefix, string text)
    {
        if (IsOn)
        {
            Scene.Loaded?.Log.Info(prefix + text);
        }
    }

    private static void Write(string prefix, ref DebugLine line)
    {
        if (line.Text() is { } text)
        {
            Scene.Loaded?.Log.Info(prefix + text);
        }
    }

    /// <summary>An interpolated diagnostic line, formatted only while lines are written.</summary>
    [InterpolatedStringHandler]
    public ref struct DebugLine
    {
        private DefaultInterpolatedStringHandler _inner;
        private readonly bool _on;

        public DebugLine(int literalLength, int formattedCount, out bool on)
        {
            _on = on = IsOn;
            _inner = on ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
        }

        public void AppendLiteral(string value) => _inner.AppendLiteral(value);

        public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);

        /// <summary>The line, or null outside test mode.</summary>
        public string? Text() => _on ? _inner.ToStringAndClear() : null;
    }
}
