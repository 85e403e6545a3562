/*
 * Tests the built Linux archive as a player would use it: unpacked and run, opened in a window,
 * and installed and removed. Each test finds the archive, or is skipped without one, and unpacks
 * it into its own UnpackedArchive. The tests that open a window start a VirtualDisplay and pass
 * its name in the game's environment, so they need no real screen. WindowOfClassAppears polls that
 * display with xdotool for the window the desktop entry promises.
 */
using System.Runtime.Versioning;
using FlumboozleBirds.App;
using FlumboozleBirds.IconRenderer;

namespace FlumboozleBirds.Desktop.Tests.Release;

[UnsupportedOSPlatform("windows")]
public sealed class ReleaseArchiveTests
{
    /// <summary>
    /// How long the window may take to appear; shorter than Command.Patience, which limits a single
    /// program run.
    /// </summary>
    private static readonly TimeSpan WindowPatience = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void The_unpacked_archive_plays_on_a_machine_without_dotnet_and_takes_a_screenshot()
    {
        var archive = UnpackedArchive.Find();
        Skip.If(archive is null, UnpackedArchive.NotBuiltReason);
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        using var unpacked = new UnpackedArchive(archive);
        using var display = new VirtualDisplay(1280, 1024);
        var home = unpacked.Scratch("home");
        var environment = unpacked.PlayerEnvironment(home, display.Name);
        // PATH names a folder with nothing in it, so the game cannot find a dotnet there; with
        // DOTNET_ROOT absent too, it must bring its own runtime.
        Assert.Empty(Directory.GetFileSystemEntries(environment["PATH"]));
        Assert.DoesNotContain("DOTNET_ROOT", environment.Keys);

        var version = Command.Run(unpacked.Game, ["--version"], environment);
        var data = unpacked.Scratch("data");
        var shot = Path.Combine(data, "shot.png");
        // The run ends by itself after its 30 frames, so Command.Run can wait for it.
        var run = Command.Run(unpacked.Game, ["--data-dir", data, "--screenshot", shot, "--frames", "30"], environment);

        Assert.True(version.ExitCode == 0, version.ToString());
        // Guards against testing an archive left from another build, whose results would say
        // nothing about this code.
        Assert.True(
            version.Output.Trim() == AppVersion.Current.ToString(),
            $"The archive says '{version.Output.Trim()}', these tests were built as '{AppVersion.Current}': build the archive again.");
        Assert.Contains($"-{AppVersion.Current.Version}-", Path.GetFileName(archive), StringComparison.Ordinal);
        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = PngImage.Load(shot);
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        // Two points in the middle column, near the top and near the bottom; a picture of one flat
        // colour would have them equal.
        Assert.NotEqual(picture[540, 200], picture[540, 1700]);
        // The embedded server is the game's own: nothing of the web framework's (its key ring) is left in the home.
        Assert.False(Directory.Exists(Path.Combine(home, ".aspnet")), $"The game left {Path.Combine(home, ".aspnet")} in the player's home.");
    }

    [SkippableFact]
    public void The_game_window_has_the_class_that_the_desktop_entry_names()
    {
        var archive = UnpackedArchive.Find();
        Skip.If(archive is null, UnpackedArchive.NotBuiltReason);
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        Skip.IfNot(XdoTool.IsInstalled, "xdotool is not installed (apt-get install xdotool); .ci/run installs it.");
        using var unpacked = new UnpackedArchive(archive);
        using var display = new VirtualDisplay(1280, 1024);
        // The class comes from the shipped entry, not from a constant here, so a change to either
        // side alone fails the test.
        var wmClass = File.ReadAllLines(unpacked.File("share/flumboozle-birds.desktop"))
            .Single(line => line.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        var environment = unpacked.PlayerEnvironment(unpacked.Scratch("home"), display.Name);

        // Started without waiting, because the game has to stay open while its window is searched
        // for.
        using var game = Command.Start(unpacked.Game, ["--data-dir", unpacked.Scratch("data")], environment);
        try
        {
            Assert.True(WindowOfClassAppears(wmClass, display.Name), $"No window of the class '{wmClass}' opened within {WindowPatience.TotalSeconds} s.");
        }
        finally
        {
            // Runs even when the assertion fails: disposing a Process does not end the program, so
            // the game would otherwise outlive the test. TERM asks it to close instead of killing
            // it.
            Command.Run("/bin/kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], new Dictionary<string, string>());
            // The exit code can only be read after the program has ended.
            game.WaitForExit(Command.Patience);
        }

        // The game must treat TERM as a normal close and not die from the signal.
        Assert.Equal(0, game.ExitCode);
    }

    [SkippableFact]
    public void The_archive_installs_with_every_icon_size_runs_installed_and_uninstalls_cleanly()
    {
        var archive = UnpackedArchive.Find();
        Skip.If(archive is null, UnpackedArchive.NotBuiltReason);
        using var unpacked = new UnpackedArchive(archive);
        using var home = new PlayerHome();
        var before = home.Snapshot();

        var installed = home.Run(unpacked.File("install"));

        Assert.True(installed.ExitCode == 0, installed.ToString());
        foreach (var size in IconTheme.Sizes)
        {
            // Decodes the installed files, so a damaged icon or one in the wrong size folder
            // fails.
            var png = PngImage.Load(home.Combine($".local/share/icons/hicolor/{size}x{size}/apps/flumboozle-birds.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }

        var entry = File.ReadAllLines(home.Combine(".local/share/applications/flumboozle-birds.desktop"));
        var game = Path.Combine(home.Opt, "FlumboozleBirds");
        Assert.Contains($"Exec=\"{game}\"", entry);
        // Runs the installed copy with an empty display name: --version must answer without
        // opening a window.
        var version = Command.Run(game, ["--version"], unpacked.PlayerEnvironment(home.Path, ""));
        Assert.True(version.ExitCode == 0 && version.Output.Trim() == AppVersion.Current.ToString(), version.ToString());
        Assert.False(File.Exists(Path.Combine(home.Opt, "FlumboozleBirds.Server")), "the server's own launcher is left out of the release");

        var removed = home.Run(Path.Combine(home.Opt, "uninstall"));
        Assert.True(removed.ExitCode == 0, removed.ToString());
        // Also shows that running the installed game left nothing behind in the home.
        Assert.Equal(before, home.Snapshot());
    }

    private static bool WindowOfClassAppears(string wmClass, string display)
    {
        // The caller has already skipped the test when xdotool is missing, so the path is not null
        // here.
        var xdotool = XdoTool.FindOnPath("xdotool")!;
        var deadline = DateTime.UtcNow + WindowPatience;
        while (DateTime.UtcNow < deadline)
        {
            // xdotool takes the class as a pattern; the anchors demand the whole name, so a longer
            // class that contains it does not count.
            var search = Command.Run(xdotool, ["search", "--class", $"^{wmClass}$"], new Dictionary<string, string> { ["DISPLAY"] = display });
            // A search without a match exits with an error, which only means that the window is
            // not there yet.
            if (search.ExitCode == 0 && search.Output.Trim().Length > 0)
            {
                return true;
            }

            // The pause keeps the loop from starting xdotool without a break while the game loads.
            Thread.Sleep(200);
        }

        return false;
    }
}
