/*
 * Checks which folder XdgPicturesFolder.Resolve picks when its environment lookup, home path and
 * file reader are all passed in, so the cases depend on no real variable or file. Each row gives a
 * config home, the text of user-dirs.dirs (null when absent) and the folder expected.
 */
using FlumboozleBirds.Desktop.Services;

namespace FlumboozleBirds.Desktop.Tests.Services;

public sealed class XdgPicturesFolderTests
{
    private const string Home = "/home/ana";

    [Theory]
    [InlineData(null, null, "/home/ana/Pictures")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ana/Bilder")]
    [InlineData(null, "# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/photos\"\n", "/data/photos")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/ana/Pictures")]
    [InlineData(null, "XDG_PICTURES_DIR=\"relative/pics\"\n", "/home/ana/Pictures")]
    [InlineData(null, "XDG_MUSIC_DIR=\"$HOME/Music\"\n", "/home/ana/Pictures")]
    [InlineData("/etc/xdg-ana", "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n", "/home/ana/Fotos")]
    public void The_pictures_folder_is_the_one_user_dirs_names_or_pictures_in_home(string? configHome, string? userDirs, string expected)
    {
        var expectedFile = Path.Combine(configHome ?? Path.Combine(Home, ".config"), "user-dirs.dirs");
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = configHome };

        // The reader answers for one path only. The last row therefore gives /home/ana/Fotos only
        // if /etc/xdg-ana/user-dirs.dirs is asked for; any other path reads as null.
        var folder = XdgPicturesFolder.Resolve(name => environment.GetValueOrDefault(name), Home, path => path == expectedFile ? userDirs : null);

        Assert.Equal(expected, folder);
    }
}
