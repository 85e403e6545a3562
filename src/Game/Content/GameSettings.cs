using System.Text.Json;

namespace FlumboozleBirds.Game.Content;

/// <summary>
/// The game's settings: the backend title, the local store's secret text, the promotion switch,
/// the page addresses the menus open and the ad units. A field missing from the file keeps its default.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "game-settings.json";

    /// <summary>The built-in secret: every build that must accept an earlier build's local store shares it.</summary>
    public const string DefaultSecretKey = "Flumboozle-Nest-7c2e9a41";

    public const int SecretKeyLength = 24;

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
    };

    /// <summary>The backend title; empty means the game's own name.</summary>
    public string TitleId { get; init; } = string.Empty;

    public string SecretKey { get; init; } = DefaultSecretKey;

    /// <summary>The face-mask promotion is running.</summary>
    public bool IsFaceMaskEvent { get; init; }

    public string TermsPageAddress { get; init; } = string.Empty;

    public string PrivacyPolicyPageAddress { get; init; } = string.Empty;

    public string UgcPolicyPageAddress { get; init; } = string.Empty;

    public string StorePageAddressAndroid { get; init; } = string.Empty;

    public string StorePageAddressIos { get; init; } = string.Empty;

    public string SocialPageAppAddress { get; init; } = string.Empty;

    public string SocialPageWebAddress { get; init; } = string.Empty;

    /// <summary>Every ad request asks for the ad service's test unit of its kind instead of the game's own unit.</summary>
    public bool ShowTestAds { get; init; }

    /// <summary>The game's own ad units on the ad service: the publisher's id, "/" and the unit's number.</summary>
    public string BannerAdsID { get; init; } = string.Empty;

    public string InterstitialAdsID { get; init; } = string.Empty;

    public string RewardedAdsID { get; init; } = string.Empty;
    /// <summary>
    /// The public address of the server whose web pages show the boards; empty for the game's own backend
    /// (the embedded server while the game runs).
    /// </summary>
    public string PublicBoardsAddress { get; init; } = string.Empty;

    /// <summary>The id the platform's games console issued for the high-score board.</summary>
    public string PlatformLeaderboardId { get; init; } = string.Empty;

    /// <summary>The reminders scheduled at every start: entry i of the texts comes after entry i of the delays.</summary>
    public IReadOnlyList<string> ReminderMessages { get; init; } =
    [
        "The birds are lining up again. One more flight?",
        "Your high score is looking lonely. Come and beat it!",
        "A week without a flap! The flock misses you.",
    ];

    /// <summary>Seconds from the start of the app, one per reminder text.</summary>
    public IReadOnlyList<int> ReminderDelaySeconds { get; init; } = [86_400, 259_200, 604_800];

    /// <summary>Reads the settings file; one that cannot be used throws <see cref="ContentException"/>.</summary>
    public static GameSettings Load(string path)
    {
        return Parse(ContentFile.ReadText(path), path);
    }

    public static GameSettings Parse(string json, string fileName)
    {
        GameSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<GameSettings>(json, Json);
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{fileName}: is not a valid settings object (line {ex.LineNumber + 1}: {ex.Message}).");
        }

        if (settings is null)
        {
            throw new ContentException($"{fileName}: holds no settings.");
        }

        // The key itself never goes into a message.
        if (settings.SecretKey is null || settings.SecretKey.Length != SecretKeyLength)
        {
            throw new ContentException($"{fileName}: field 'secretKey' must be exactly {SecretKeyLength} characters.");
        }

        for (var i = 0; i < settings.ReminderDelaySeconds.Count; i++)
        {
            if (settings.ReminderDelaySeconds[i] <= 0)
            {
                throw new ContentException($"{fileName}: field 'reminderDelaySeconds' entry {i} must be a positive number of seconds.");
            }
        }

        return settings;
    }
}
