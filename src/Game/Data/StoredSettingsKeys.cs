namespace FlumboozleBirds.Game.Data;

/// <summary>Every key the game keeps in the device's local settings store and its credential store.</summary>
public static class StoredSettingsKeys
{
    public const string HashedString = "HashedString";
    public const string HashKey1 = "HashKey1";
    public const string HashKey2 = "HashKey2";
    public const string Rated = "Rated";
    public const string MasterVolume = "MasterVolume";
    public const string FaceMaskEventReminderCount = "FaceMaskEventReminderCount";
    public const string AccountUsername = "accountUsername";
    public const string Palette = "Options.Palette";
    public const string ReducedMotion = "Options.ReducedMotion";

    /// <summary>
    /// How this device shows the game, whoever plays on it: kept when the store is cleaned (a log-out).
    /// Fullscreen is kept with the window's placement, in a file of its own.
    /// </summary>
    public static readonly IReadOnlyList<string> DeviceOptions = [Palette, ReducedMotion];

    /// <summary>Credential store entry: the remembered password of a registered account.</summary>
    public const string AccountPassword = "accountPassword";

    /// <summary>Credential store entry: the guest id, which is all it takes to log in as that guest.</summary>
    public const string GUIDAccountID = "GUIDAccountID";
}
