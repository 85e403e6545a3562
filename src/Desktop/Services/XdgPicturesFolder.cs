namespace FlumboozleBirds.Desktop.Services;

/// <summary>
/// The user's pictures folder as the XDG user folders name it: XDG_PICTURES_DIR in user-dirs.dirs
/// (a path, or one under "$HOME/"), and ~/Pictures when it names none.
/// </summary>
public static class XdgPicturesFolder
{
    private const string Key = "XDG_PICTURES_DIR";
    private const string HomePrefix = "$HOME/";

    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="home">The user's home folder.</param>
    /// <param name="readUserDirs">Reads the user-dirs.dirs file at a path; null when there is none.</param>
    public static string Resolve(Func<string, string?> environment, string home, Func<string, string?> readUserDirs)
    {
        var configHome = environment("XDG_CONFIG_HOME") is { Length: > 0 } config && Path.IsPathRooted(config) ? config : Path.Combine(home, ".config");
        var named = readUserDirs(Path.Combine(configHome, "user-dirs.dirs")) is { } text ? FromUserDirs(text, home) : null;
        return named ?? Path.Combine(home, "Pictures");
    }

    public static string FromEnvironment()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Resolve(Environment.GetEnvironmentVariable, home, path => File.Exists(path) ? File.ReadAllText(path) : null);
    }

    // Lines read XDG_PICTURES_DIR="$HOME/Pictures"; a folder equal to the home folder means none is set.
    private static string? FromUserDirs(string text, string home)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith(Key + "=", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line[(Key.Length + 1)..].Trim('"');
            var path = value.StartsWith(HomePrefix, StringComparison.Ordinal) ? Path.Combine(home, value[HomePrefix.Length..])
                : Path.IsPathRooted(value) ? value
                : null;
            return path is null || Path.TrimEndingDirectorySeparator(path) == Path.TrimEndingDirectorySeparator(home) ? null : path;
        }

        return null;
    }
}
