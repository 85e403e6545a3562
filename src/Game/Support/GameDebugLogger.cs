using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Support;

/// <summary>Diagnostic lines by category, written only in test mode.</summary>
public static class GameDebugLogger
{
    public static void Log_Focus(string text) => Write("Log_Focus: ", text);

    public static void Log_Account(string text) => Write("AccountSystem: ", text);

    public static void Log_Check(string text) => Write("Check: ", text);

    public static void Log_UserStat(string text) => Write("UserStat: ", text);

    public static void Log_Test(string text) => Write("Test: ", text);

    public static void Log_Network(string text) => Write("Network: ", text);

    public static void Log_UI(string text) => Write("UI: ", text);

    public static void Log_WindowLoader(string text) => Write("Window Loader: ", text);

    public static void Log_AssetBundle(string text) => Write("AssetBundle: ", text);

    public static void Log_AssetBundleUpdate(string text) => Write("Log_AssetBundleUpdate: ", text);

    public static void Log_Warning(string text) => Write("Log_Warning: ", text);

    private static void Write(string prefix, string text)
    {
        if (GameSettingsManager.Instance is { IsTestMode: true })
        {
            Scene.Loaded?.Log.Info(prefix + text);
        }
    }
}
