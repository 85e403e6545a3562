/*
 * Keeps a per-thread instance, set on creation, through which other code reaches the debug switch
 * and the device name. LogDebug writes only while DebugMode is on.
 */
namespace FlumboozleBirds.Game.Flow;

/// <summary>Small game-wide configuration: the debug switch and the device kind.</summary>
public sealed class GameConfig : Engine.Scenes.Component
{
    public const int TargetFrameRate = 60;

    [ThreadStatic]
    private static GameConfig? _instance;

    public enum DeviceName
    {
        iOS = 0,
        Android = 1,
    }

    public static GameConfig? I => _instance;

    public bool DebugMode { get; set; }

    public string TheDeviceType { get; private set; } = string.Empty;

    public void LogDebug(string message)
    {
        if (DebugMode)
        {
            Log.Info(message);
        }
    }

    /// <summary>
    /// Works whatever DebugMode says, and does nothing while there is no TutorialSystem instance.
    /// </summary>
    public static void DebugOverride()
    {
        if (TutorialSystem.I is { } tutorial)
        {
            tutorial.TutorialRequest_Counter = 0;
        }
    }

    protected override void OnCreate()
    {
        _instance = this;
        // The text is "Android" from creation on, and empty before.
        TheDeviceType = nameof(DeviceName.Android);
    }
}
