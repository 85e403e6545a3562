using System.Numerics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Backend;

/// <summary>Developer switches and controls; nothing in the game calls them.</summary>
public sealed class DebugManager : Singleton<DebugManager>
{
    public bool DebugMode { get; set; }

    public bool IgnoreStageModeProgress { get; set; }

    public Vector3 cameraRelativePosTest { get; set; }

    public Vector2 testPos { get; set; }

    /// <summary>Forgets the guest id, so the next start creates a new guest.</summary>
    public static void ClearAccountData() => DataManager.Instance?.DeleteAccountGUID();

    /// <summary>Clears the whole local store, the remembered password included.</summary>
    public static void ClearAllData() => DataManager.Instance?.CleanData();

    public void TestCameraRelativePos() => cameraRelativePosTest = Utility.GetCameraRelativePos(testPos.X, testPos.Y);

    protected override void OnStart() => IgnoreStageModeProgress = DebugMode;
}
