/*
 * Runs the build's install and uninstall scripts against a pretend player's home and checks what
 * they leave on disk. Each test makes an UnpackedBuild as the source and a PlayerHome as the
 * target, runs a script through the home so that it sees only that home's environment, then looks
 * at single files or compares snapshots taken before and after. ExecArguments reads the installed
 * menu entry back as a launcher would, to prove that awkward home names survive the quoting.
 */
using System.Runtime.Versioning;
using System.Text;

namespace FlumboozleBirds.Desktop.Tests.Release;

[UnsupportedOSPlatform("windows")]
public sealed class InstallScriptTests
{
    /// <summary>
    /// Relative to the data folder, which is .local/share in the home unless XDG_DATA_HOME names
    /// another.
    /// </summary>
    private const string DesktopEntry = "applications/flumboozle-birds.desktop";

    /// <summary>Where the install puts the icons and the entry, for each XDG_DATA_HOME (a relative one is not valid and is ignored).</summary>
    public static TheoryData<string?, string> DataHomes => new()
    {
        { null, "player/.local/share" },
        { "elsewhere/share", "elsewhere/share" },
        { "relative/share", "player/.local/share" },
    };

    [Theory]
    [MemberData(nameof(DataHomes))]
    public void Install_puts_the_game_its_icons_and_its_menu_entry_where_the_menu_finds_them(string? dataHome, string expectedData)
    {
        using var build = new UnpackedBuild("FlumboozleBirds.dll", "Content/tuning.json");
        using var home = new PlayerHome();
        // Only "elsewhere/share" is made absolute, beside the home. The relative value goes to the
        // script as it is; since scripts run in the folder that holds the home, a script that
        // obeyed it would write to relative/share there and miss the expected player/.local/share.
        home.DataHome = dataHome is null ? null : dataHome.StartsWith("relative", StringComparison.Ordinal) ? dataHome : home.Beside(dataHome);

        var result = home.Run(build.File("install"));

        Assert.True(result.ExitCode == 0, result.ToString());
        // The game must arrive with its execute bit, or the menu entry could not start it.
        Assert.True(File.GetUnixFileMode(Path.Combine(home.Opt, "FlumboozleBirds")).HasFlag(UnixFileMode.UserExecute));
        Assert.Equal("contents of Content/tuning.json", File.ReadAllText(Path.Combine(home.Opt, "Content/tuning.json")));
        Assert.True(File.Exists(Path.Combine(home.Opt, "uninstall")));
        // The build's share folder feeds the icons and the entry into the data folder; it must not
        // be copied beside the game as well.
        Assert.False(Directory.Exists(Path.Combine(home.Opt, "share")));
        var data = home.Beside(expectedData);
        foreach (var size in UnpackedBuild.IconSizes)
        {
            Assert.Equal($"icon {size}", File.ReadAllText(Path.Combine(data, "icons/hicolor", size, "apps/flumboozle-birds.png")));
        }

        var entry = File.ReadAllLines(Path.Combine(data, DesktopEntry));
        // Single also fails on a second Exec line, which would leave it unclear what the menu
        // starts.
        Assert.Equal($"Exec=\"{home.Opt}/FlumboozleBirds\"", Assert.Single(entry, line => line.StartsWith("Exec=", StringComparison.Ordinal)));
        Assert.Contains("Icon=flumboozle-birds", entry);
    }

    [Fact]
    public void Uninstall_leaves_the_home_as_it_was_before_the_install()
    {
        using var build = new UnpackedBuild();
        using var home = new PlayerHome();
        // Other programs' icons and entries, and the player's own game data, which must all stay.
        home.Put(".local/share/icons/hicolor/48x48/apps/another-game.png", "theirs");
        home.Put(".local/share/applications/another-game.desktop", "[Desktop Entry]");
        home.Put(".local/share/flumboozle-birds/player-data.json", "{\"best\":42}");
        home.Put(".config/flumboozle-birds/settings.json", "{}");
        home.Put(".local/opt/another-game/run", "theirs");
        // The snapshot covers the whole temporary folder around the home, with names, content
        // hashes and file modes, so a stray file beside the home or an emptied folder left behind
        // counts as a difference.
        var before = home.Snapshot();

        var installed = home.Run(build.File("install"));
        Assert.True(installed.ExitCode == 0, installed.ToString());
        // Without this, an install that did nothing would let the final comparison pass.
        Assert.NotEqual(before, home.Snapshot());
        // Runs the copy that the install put in place, as a player would who has thrown the
        // unpacked build away.
        var removed = home.Run(Path.Combine(home.Opt, "uninstall"));

        Assert.True(removed.ExitCode == 0, removed.ToString());
        Assert.Equal(before, home.Snapshot());
    }

    [Fact]
    public void Uninstall_keeps_a_file_the_install_did_not_put_there()
    {
        using var build = new UnpackedBuild();
        using var home = new PlayerHome();
        Assert.Equal(0, home.Run(build.File("install")).ExitCode);
        // Both files are added after the install, one in the game's own folder and one in an icon
        // folder the game also uses, so removing whole folders would lose them.
        home.Put(".local/opt/flumboozle-birds/my-notes.txt", "mine");
        home.Put(".local/share/icons/hicolor/16x16/apps/another-game.png", "theirs");

        Assert.Equal(0, home.Run(Path.Combine(home.Opt, "uninstall")).ExitCode);

        Assert.Equal("mine", File.ReadAllText(Path.Combine(home.Opt, "my-notes.txt")));
        // The notes are all that is left, so the uninstall script has removed itself too.
        Assert.Equal(["my-notes.txt"], Directory.GetFileSystemEntries(home.Opt).Select(Path.GetFileName));
        Assert.True(File.Exists(home.Combine(".local/share/icons/hicolor/16x16/apps/another-game.png")));
        Assert.False(File.Exists(home.Combine(".local/share/icons/hicolor/16x16/apps/flumboozle-birds.png")));
        Assert.False(File.Exists(home.Combine(".local/share/" + DesktopEntry)));
    }

    [Fact]
    public void Installing_a_newer_build_replaces_the_earlier_one_file_for_file()
    {
        // The two builds share one file and each has one of its own, which shows both a
        // replacement and a removal.
        using var older = new UnpackedBuild("FlumboozleBirds.dll", "Dropped.dll");
        using var newer = new UnpackedBuild("FlumboozleBirds.dll", "Added.dll");
        using var home = new PlayerHome();
        var before = home.Snapshot();

        Assert.Equal(0, home.Run(older.File("install")).ExitCode);
        // Installed straight over the older build, with no uninstall between.
        var again = home.Run(newer.File("install"));

        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.False(File.Exists(Path.Combine(home.Opt, "Dropped.dll")));
        Assert.True(File.Exists(Path.Combine(home.Opt, "Added.dll")));
        Assert.Equal(0, home.Run(Path.Combine(home.Opt, "uninstall")).ExitCode);
        // The newer uninstall must leave nothing of either build, so a file forgotten during the
        // upgrade would show here.
        Assert.Equal(before, home.Snapshot());
    }

    /// <summary>Home folder names with the characters a desktop entry's Exec line must quote.</summary>
    public static TheoryData<string> AwkwardHomes => new()
    {
        "player one",
        "cash$HOME",
        "say \"hi\"",
        "back\\slash",
        "100% done",
        "tick`s",
        "it's",
    };

    [Theory]
    [MemberData(nameof(AwkwardHomes))]
    public void The_menu_entry_starts_the_installed_game_whatever_the_home_is_called(string homeName)
    {
        using var build = new UnpackedBuild();
        using var home = new PlayerHome(homeName);

        var result = home.Run(build.File("install"));

        Assert.True(result.ExitCode == 0, result.ToString());
        var exec = File.ReadAllLines(home.Combine(".local/share/" + DesktopEntry)).Single(line => line.StartsWith("Exec=", StringComparison.Ordinal));
        // Exactly one argument is expected: a space that escaped its quotes would split the path
        // into two, and a lost escape would change its text.
        Assert.Equal([Path.Combine(home.Opt, "FlumboozleBirds")], ExecArguments(exec["Exec=".Length..]));
    }

    [Fact]
    public void Install_refuses_a_folder_that_holds_no_game_and_changes_nothing()
    {
        using var build = new UnpackedBuild();
        // The install script stays in the folder but the game program goes, and that is what the
        // script must notice.
        File.Delete(build.File("FlumboozleBirds"));
        using var home = new PlayerHome();
        var before = home.Snapshot();

        var result = home.Run(build.File("install"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("does not hold an unpacked Flumboozle Birds build", result.Errors, StringComparison.Ordinal);
        Assert.Equal(before, home.Snapshot());
    }

    [Fact]
    public void Uninstall_without_an_install_says_so_and_changes_nothing()
    {
        using var build = new UnpackedBuild();
        using var home = new PlayerHome();
        home.Put(".local/share/flumboozle-birds/player-data.json", "{}");
        var before = home.Snapshot();

        // Taken from the build, since no installed copy exists. Having nothing to remove counts as
        // success, so the exit code is 0 and the message is on standard output.
        var result = home.Run(build.File("uninstall"));

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("not installed", result.Output, StringComparison.Ordinal);
        Assert.Equal(before, home.Snapshot());
    }

    [SkippableFact]
    public void The_desktop_entry_passes_the_freedesktop_validator_as_shipped_and_as_installed()
    {
        var validator = XdoTool.FindOnPath("desktop-file-validate");
        Skip.If(validator is null, "desktop-file-validate is not installed (apt-get install desktop-file-utils); .ci/run installs it.");
        using var build = new UnpackedBuild();
        // A space and a dollar sign force quoting and escaping, so the installed entry is
        // validated in a hard form.
        using var home = new PlayerHome("player $one");
        Assert.Equal(0, home.Run(build.File("install")).ExitCode);

        foreach (var entry in new[] { Repository.File("packaging", "flumboozle-birds.desktop"), home.Combine(".local/share/" + DesktopEntry) })
        {
            var result = Command.Run(validator, [entry], new Dictionary<string, string> { ["PATH"] = "/usr/bin:/bin" });
            // The validator can print warnings and still exit with 0, so any output counts as a
            // failure.
            Assert.True(result.ExitCode == 0 && result.Output.Length == 0, $"{entry}: {result}");
        }
    }

    /// <summary>
    /// Reads an Exec value as a launcher does: the string escapes first ("\\" is one backslash),
    /// then the arguments, split on spaces, where a double-quoted one must write '"', '`', '$' and
    /// "\" with a "\" before them; "%%" is a literal "%".
    /// </summary>
    private static List<string> ExecArguments(string value)
    {
        // First layer. A backslash in a folder name takes four in the file: back\\\\slash becomes
        // back\\slash here, and the quoted-argument rules below make it back\slash.
        var unescaped = value.Replace(@"\\", "\\", StringComparison.Ordinal);
        var arguments = new List<string>();
        var current = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < unescaped.Length; i++)
        {
            var c = unescaped[i];
            // Second layer, inside quotes only. A dollar sign stands in the file as \\$, arrives
            // here as \$ and yields $. This case must come before the quote case, or an escaped
            // quote would end the argument.
            if (quoted && c == '\\' && i + 1 < unescaped.Length && "\"`$\\".Contains(unescaped[i + 1], StringComparison.Ordinal))
            {
                // Steps over the backslash and takes the next character as it is.
                current.Append(unescaped[++i]);
            }
            else if (c == '"')
            {
                quoted = !quoted;
            }
            else if (quoted && c is '`' or '$' or '\\')
            {
                // Reached only when no valid escape came first, so a bare $ or a backslash before
                // an ordinary letter fails the test rather than being read leniently.
                Assert.Fail($"The Exec value {value} has an unescaped '{c}' inside quotes.");
            }
            else if (c == '%' && i + 1 < unescaped.Length && unescaped[i + 1] == '%')
            {
                // Holds inside and outside quotes: "100%% done" reads as "100% done". A single
                // percent sign falls through and is kept.
                current.Append('%');
                i++;
            }
            else if (c == ' ' && !quoted)
            {
                // Each unquoted space ends an argument, so two in a row give an empty one, which
                // the caller's comparison rejects.
                arguments.Add(current.ToString());
                current.Clear();
            }
            else
            {
                current.Append(c);
            }
        }

        Assert.False(quoted, $"The Exec value {value} leaves a quote open.");
        // The last argument has no space after it, so it is added here; an empty value gives one
        // empty argument.
        arguments.Add(current.ToString());
        return arguments;
    }
}
