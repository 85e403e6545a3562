using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using FlumboozleBirds.Engine.Storage;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Support;
using FlumboozleBirds.Game.Support.Audio;

namespace FlumboozleBirds.Game.Data;

/// <summary>
/// The one place that touches the device's local store: a few device settings, the remembered
/// login, the guest id, and a digest that ties the high score to two salts and a secret text so a
/// hand-edited store is noticed at start.
/// </summary>
public sealed class DataManager : Singleton<DataManager>
{
    public const int SecretKeyLength = 24;
    public const float StartLoadDelay = 0.1f;
    private const string LoadSequenceName = "LoadData_Sequence";

    // The integrity digest: an MD5 as lower-case hexadecimal digits.
    private const int DigestLength = 2 * MD5.HashSizeInBytes;

    private readonly string _secretKey;

    // Saved at every game end: the writing step is made once.
    private readonly Action _saveSettings;

    /// <param name="secretKey">The fixed 24-character text every build that reads this store must share.</param>
    public DataManager(string secretKey, SettingsStore settings, CredentialStore credentials)
    {
        if (secretKey.Length != SecretKeyLength)
        {
            throw new ArgumentException($"The secret key must be {SecretKeyLength} characters long.", nameof(secretKey));
        }

        _secretKey = secretKey;
        Settings = settings;
        Credentials = credentials;
        _saveSettings = settings.Save;
    }

    public int HashKey1 { get; private set; }

    public int HashKey2 { get; private set; }

    public event EventHandler? DataSaved;

    public event EventHandler? DataLoaded;

    /// <summary>Remembered user name of a registered account; "" when none.</summary>
    public string AccountUsername { get; private set; } = string.Empty;

    /// <summary>Remembered password of that account, from the credential store only; "" when none.</summary>
    public string AccountPassword { get; private set; } = string.Empty;

    public SettingsStore Settings { get; }

    public CredentialStore Credentials { get; }

    public IScoreSource? Score { get; set; }

    /// <summary>Whether the player rated the game; kept by the social-media manager.</summary>
    public Func<bool>? IsRated { get; set; }

    public Action<bool>? SetRated { get; set; }

    /// <summary>The MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    [SuppressMessage("Security", "CA5351:Do Not Use Broken Cryptographic Algorithms", Justification = "The local store's integrity digest, which the settings files already saved rely on; a check of the stored high score, not a security control.")]
    public static string mdFiveSum(string text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text))).PadLeft(32, '0');

    /// <summary>Fresh salts, the digest and the device settings, written to disk in one atomic replace.</summary>
    public void SaveData()
    {
        if (this.Require(Score) is not { } score)
        {
            return;
        }

        SetHashKeys();
        Span<char> digest = stackalloc char[DigestLength];
        IntegrityDigest(score.HighScore, digest);
        Settings.SetString(StoredSettingsKeys.HashedString, digest);
        if (IsRated?.Invoke() == true)
        {
            Settings.SetInt(StoredSettingsKeys.Rated, 1);
        }

        if (AudioManager.Instance is { } audio)
        {
            Settings.SetFloat(StoredSettingsKeys.MasterVolume, audio.MasterVolume);
        }

        if (PromotionEventManager.Instance is { } promotion)
        {
            Settings.SetInt(StoredSettingsKeys.FaceMaskEventReminderCount, promotion.FaceMaskEventReminderCount);
        }

        Settings.SetInt(StoredSettingsKeys.HashKey1, HashKey1);
        Settings.SetInt(StoredSettingsKeys.HashKey2, HashKey2);
        Persist(_saveSettings, "the settings");
        OnDataSaved();
    }

    public void LoadData(float delay)
    {
        StopSequence(LoadSequenceName);
        StartSequence(LoadSequenceName, LoadData_Sequence(delay));
    }

    public IEnumerator<Wait> LoadData_Sequence(float delay)
    {
        yield return Wait.Seconds(delay);
        var hashedString = Settings.GetString(StoredSettingsKeys.HashedString, string.Empty);
        if (Settings.HasKey(StoredSettingsKeys.Rated))
        {
            SetRated?.Invoke(Settings.GetInt(StoredSettingsKeys.Rated) == 1);
        }

        if (AudioManager.Instance is { } audio && Settings.HasKey(StoredSettingsKeys.MasterVolume))
        {
            // A hand-edited volume outside 0..1 is not applied.
            var volume = Settings.GetFloat(StoredSettingsKeys.MasterVolume, audio.MasterVolume);
            if (volume is >= 0f and <= 1f)
            {
                audio.MasterVolume = volume;
            }
        }

        if (PromotionEventManager.Instance is { } promotion)
        {
            promotion.FaceMaskEventReminderCount = Settings.GetInt(StoredSettingsKeys.FaceMaskEventReminderCount, promotion.FaceMaskEventReminderCount);
        }

        HashKey1 = Settings.GetInt(StoredSettingsKeys.HashKey1, HashKey1);
        HashKey2 = Settings.GetInt(StoredSettingsKeys.HashKey2, HashKey2);
        // A profile read first has set the high score from the server, which this device's digest knows nothing of.
        var fromServer = PlayerDataManager.Instance?.PlayerProfile is { IsBestScoreLoaded: true };
        Span<char> digest = stackalloc char[DigestLength];
        if (this.Require(Score) is { } score && !fromServer && !IntegrityDigest(score.HighScore, digest).SequenceEqual(hashedString))
        {
            score.HighScore = 0;
            GameDebugLogger.Log_Focus("Cheat Detected, Data Cleaned.");
        }

        OnDataLoaded();
    }

    /// <summary>Remembers a registered login: the user name in the settings, the password in the credential store.</summary>
    public void SaveLoginData(string username, string password)
    {
        Settings.SetString(StoredSettingsKeys.AccountUsername, username);
        Persist(Settings.Save, "the user name");
        Persist(() => Credentials.Set(StoredSettingsKeys.AccountPassword, password), "the password");
    }

    /// <summary>The guest id of this device; "" when it has none.</summary>
    public string LoadAccountGUID() => Credentials.Get(StoredSettingsKeys.GUIDAccountID) ?? string.Empty;

    public void SaveAccountGUID(string guestId) => Persist(() => Credentials.Set(StoredSettingsKeys.GUIDAccountID, guestId), "the guest id");

    public void DeleteAccountGUID()
    {
        Persist(() => Credentials.Remove(StoredSettingsKeys.GUIDAccountID), "the guest id");
        if (Backend_AuthenticationManager.Instance is { } authentication)
        {
            authentication.GUIDAccountID = string.Empty;
        }
    }

    /// <summary>New random salts, nothing written.</summary>
    public void SetHashKeys()
    {
        HashKey1 = Scene.Random.Range(0, int.MaxValue);
        HashKey2 = Scene.Random.Range(0, int.MaxValue);
    }

    /// <summary>
    /// Clears the local store, the remembered password and the guest id included; how the device shows
    /// the game (palette, reduced motion) is the device's, not the player's, and stays.
    /// </summary>
    public void CleanData()
    {
        Settings.DeleteAllExcept(StoredSettingsKeys.DeviceOptions);
        Persist(Settings.Save, "the settings");
        Persist(() => Credentials.Remove(StoredSettingsKeys.AccountPassword), "the password");
        Persist(() => Credentials.Remove(StoredSettingsKeys.GUIDAccountID), "the guest id");
    }

    private void OnDataSaved() => DataSaved?.Invoke(this, EventArgs.Empty);

    private void OnDataLoaded() => DataLoaded?.Invoke(this, EventArgs.Empty);

    protected override void OnCreate()
    {
        AccountUsername = Settings.GetString(StoredSettingsKeys.AccountUsername, string.Empty);
        AccountPassword = Credentials.Get(StoredSettingsKeys.AccountPassword) ?? string.Empty;
    }

    protected override void OnStart() => LoadData(StartLoadDelay);

    /// <summary>
    /// <see cref="mdFiveSum"/> of the secret key, the high score and the two salts written one after
    /// another, worked out on the stack into <paramref name="digest"/>, since it is saved at every game end.
    /// </summary>
    [SuppressMessage("Security", "CA5351:Do Not Use Broken Cryptographic Algorithms", Justification = "The local store's integrity digest, as mdFiveSum.")]
    private ReadOnlySpan<char> IntegrityDigest(int highScore, Span<char> digest)
    {
        // The key and three whole numbers of at most 11 characters each.
        Span<char> text = stackalloc char[SecretKeyLength + 3 * 11];
        _secretKey.AsSpan().CopyTo(text);
        var length = _secretKey.Length;
        foreach (var number in (ReadOnlySpan<int>)[highScore, HashKey1, HashKey2])
        {
            number.TryFormat(text[length..], out var written, default, CultureInfo.InvariantCulture);
            length += written;
        }

        Span<byte> utf8 = stackalloc byte[Encoding.UTF8.GetMaxByteCount(text.Length)];
        var bytes = Encoding.UTF8.GetBytes(text[..length], utf8);
        Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(utf8[..bytes], hash);
        Convert.TryToHexStringLower(hash, digest, out _);
        return digest;
    }

    // A full disk or a locked file must not stop the game; what is in memory stays as it is.
    private void Persist(Action write, string what)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{nameof(DataManager)}: could not store {what} ({e.GetType().Name}).");
        }
    }
}
