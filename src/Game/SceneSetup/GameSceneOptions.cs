using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Options;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>What differs between the games the app, the tests and the benchmarks build; the host is the other half.</summary>
public sealed record GameSceneOptions
{
    /// <summary>The folder of the content files (stages, tuning).</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Lets the diagnostic lines through to the log.</summary>
    public bool IsTestMode { get; init; }

    /// <summary>The folder of the device's local store and credential store; without it nothing is stored on the device.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The game backend, a remote server or the app's embedded one; without it (or without a data folder) the game plays offline.</summary>
    public IBackendClient? BackendClient { get; init; }

    /// <summary>The ad service; without it no ad shows and the game goes on as when no ad is ready.</summary>
    public IAdsClient? AdsClient { get; init; }
    /// <summary>The backend's own address, whose web pages the boards' web button opens when the settings name no other.</summary>
    public Uri? BackendAddress { get; init; }

    /// <summary>False for a bot's games: they are posted to no leaderboard.</summary>
    public bool PostsStatistics { get; init; } = true;

    /// <summary>The game's settings file; the one in the content folder when not given.</summary>
    public string? GameSettingsFile { get; init; }

    /// <summary>The options the command line sets for this run over the stored ones.</summary>
    public PlayerOptionOverrides PlayerOptions { get; init; } = new();

    /// <summary>The folder the best run of each mode is kept in, as a replay file; without it they are kept in memory only.</summary>
    public string? ReplayDirectory { get; init; }

    /// <summary>A stage index to start once the profile has loaded, in place of the pre-game menu (for practice and tests).</summary>
    public int? Stage { get; init; }
}
