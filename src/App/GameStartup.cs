using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.App;

/// <summary>Puts the game into a host as the app runs it: its options from the command line, log-in and play from the start.</summary>
public static class GameStartup
{
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The colour of the menus' dimmed sky at its top, which the window shows before the game is built.</summary>
    public static Color Backdrop { get; } = Color.FromHex("#30516B");

    /// <summary>What the scene builder is told for this command line, these folders and this backend.</summary>
    public static GameSceneOptions SceneOptions(AppOptions options, DataFolders folders, IBackendClient? backend, IAdsClient? ads = null, Uri? backendAddress = null)
    {
        return new GameSceneOptions
        {
            ContentDirectory = ContentDirectory,
            IsTestMode = options.TestMode,
            DataDirectory = folders.ConfigDir,
            ReplayDirectory = folders.ReplaysDir,
            BackendClient = backend,
            AdsClient = ads,
            BackendAddress = backendAddress,
            GameSettingsFile = SettingsFile(folders),
            // The bot's games are nobody's: no score of its reaches a board.
            PostsStatistics = !options.Autoplay,
            PlayerOptions = new PlayerOptionOverrides { ColourBlindPalette = options.ColourBlindPalette, ReducedMotion = options.ReducedMotion },
        };
    }

    /// <summary>The content files and sounds the game is built from, for these folders; what <see cref="SceneOptions"/> names.</summary>
    public static GameAssets LoadAssets(DataFolders folders) => GameAssets.Load(ContentDirectory, SettingsFile(folders));

    /// <summary>
    /// Builds the game as the app plays it, in the window or on a headless host: the account menus
    /// log the player in; <paramref name="stage"/> (an index) plays that stage instead of arcade games.
    /// </summary>
    public static GameScene Build(IGameHost host, GameSceneOptions options, int? stage = null) =>
        GameSceneBuilder.Build(host, options with { Stage = stage });

    /// <summary>The same, from assets loaded beforehand by <see cref="LoadAssets"/>.</summary>
    public static GameScene Build(IGameHost host, GameSceneOptions options, GameAssets assets, int? stage) =>
        GameSceneBuilder.Build(host, options with { Stage = stage }, assets);

    /// <summary>The player's own settings file in the settings folder, when there is one.</summary>
    private static string? SettingsFile(DataFolders folders)
    {
        var settingsFile = Path.Combine(folders.ConfigDir, GameSettings.FileName);
        return File.Exists(settingsFile) ? settingsFile : null;
    }

    /// <summary>The number of stages the content files define.</summary>
    public static int StageCount() => StageContent.Load(Path.Combine(ContentDirectory, StageContent.FileName)).Count;

    /// <summary>
    /// Runs frames until the backend has answered every request the game sent, for at most
    /// <paramref name="maxFrames"/>: the last game's records reach the server before it stops.
    /// </summary>
    public static void FinishBackendRequests(IGameHost host, GameScene game, int maxFrames)
    {
        if (game.Scene.FindComponent<Backend_UserDataManager>()?.Backend is not { } calls)
        {
            return;
        }

        for (var frame = 0; frame < maxFrames && calls.InFlight > 0; frame++)
        {
            host.RunFrame();
        }
    }
}
