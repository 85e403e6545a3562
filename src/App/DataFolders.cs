namespace FlumboozleBirds.App;

/// <summary>
/// Where the app keeps its files: one folder when asked, otherwise the XDG user folders. The bot
/// has folders of its own there, so its games never touch the player's profile.
/// </summary>
public sealed record DataFolders(string ConfigDir, string DataDir)
{
    public const string AppFolderName = "flumboozle-birds";
    public const string BotFolderName = "flumboozle-birds-bot";

    public const string ReplaysFolderName = "replays";

    public string LogFile => Path.Combine(DataDir, "flumboozle-birds.log");

    /// <summary>Where the best run of each mode is kept.</summary>
    public string ReplaysDir => Path.Combine(DataDir, ReplaysFolderName);

    /// <summary>The window's size and position between runs.</summary>
    public string WindowPlacementFile => Path.Combine(ConfigDir, "window.json");

    /// <param name="dataDir">The --data-dir value, if any; it then holds everything.</param>
    /// <param name="bot">True when the bot plays (--autoplay): then the XDG folders are the bot's own.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="home">The user's home folder.</param>
    public static DataFolders Resolve(string? dataDir, bool bot, Func<string, string?> environment, string home)
    {
        if (dataDir is not null)
        {
            var single = Path.GetFullPath(dataDir);
            return new DataFolders(single, single);
        }

        var folderName = bot ? BotFolderName : AppFolderName;
        return new DataFolders(
            Path.Combine(XdgBase(environment("XDG_CONFIG_HOME"), home, ".config"), folderName),
            Path.Combine(XdgBase(environment("XDG_DATA_HOME"), home, Path.Combine(".local", "share")), folderName));
    }

    public void Create()
    {
        Directory.CreateDirectory(ConfigDir);
        Directory.CreateDirectory(DataDir);
    }

    // XDG asks to ignore relative paths in these variables.
    private static string XdgBase(string? variable, string home, string fallback) =>
        !string.IsNullOrEmpty(variable) && Path.IsPathRooted(variable) ? variable : Path.Combine(home, fallback);
}
