namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>What the game does by itself from its first frame, beyond opening its start-up menu.</summary>
[Flags]
public enum StartUpActions
{
    /// <summary>The caller logs in, as the tests and the benchmarks do.</summary>
    None = 0,

    /// <summary>Logs the player in, when the game has a backend: the device's guest, else the remembered account, else a new guest.</summary>
    LogIn = 1,
}
