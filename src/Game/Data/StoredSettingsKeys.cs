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

    /// <summary>Credential store entry: the remembered password of a registered account.</summary>
    public const string AccountPassword = "accountPassword";

    /// <summary>Credential store entry: the guest id, which is all it takes to log in as that guest.</summary>
    public const string GUIDAccountID = "GUIDAccountID";
}
