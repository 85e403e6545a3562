/*
 * Checks which keys switch fullscreen, and that the choice survives from one run of the app to the
 * next. The shortcut is tested as a plain function; the rest starts the app as a separate process
 * on a virtual display and reads its log lines. Runs within a test share one data folder, whose
 * window.json carries the placement from a finished run to the following one.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Storage;
using Raylib_cs;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class FullscreenShortcutTests
{
    /// <summary>
    /// F11 switches with or without Alt, while either Enter key needs Alt, so a plain Enter stays
    /// free for other use.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.F11, false, true)]
    [InlineData(KeyboardKey.F11, true, true)]
    [InlineData(KeyboardKey.Enter, true, true)]
    [InlineData(KeyboardKey.KpEnter, true, true)]
    [InlineData(KeyboardKey.Enter, false, false)]
    [InlineData(KeyboardKey.F, true, false)]
    [InlineData(KeyboardKey.F10, false, false)]
    public void F11_and_Alt_Enter_switch_fullscreen_and_nothing_else_does(KeyboardKey key, bool alt, bool switches)
    {
        Assert.Equal(switches, FullscreenShortcut.Matches(key, alt));
    }
}

/// <summary>
/// Fullscreen in the game's own process, each run on an X server of its own (raylib keeps a window's
/// state for the next window of the process, so a window that went fullscreen is the last of its process).
/// </summary>
public sealed class FullscreenAppTests : IDisposable
{
    /// <summary>
    /// The size is that of the virtual displays made below, so the two must change together.
    /// </summary>
    private const string FullscreenLine = "[Info] Fullscreen: 1280 x 1024.";

    /// <summary>
    /// xUnit makes a new instance for each test, so each test starts with an empty folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("flumboozle-fullscreen-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string PlacementFile => Path.Combine(_data, "window.json");

    [SkippableFact]
    public void F11_fills_the_screen_and_the_next_start_opens_fullscreen_with_the_window_kept_behind_it()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        Skip.IfNot(XdoTool.IsInstalled, XdoTool.NotInstalledReason);
        using var display = new VirtualDisplay(1280, 1024);

        using (var first = new AppProcess(display.Name, "--autoplay", "--data-dir", _data))
        {
            Assert.NotNull(first.WaitForLine(new Regex(@"\[Info\] Window: ")));
            Assert.NotNull(first.WaitForEmbeddedServer());
            // With --sync, search waits until a window with that title exists, and %1 then names
            // the window it found, so the pointer is moved over the game before F11 is pressed.
            using (var tool = Keys(display, "search", "--sync", "--name", "^Flumboozle Birds$", "mousemove", "--window", "%1", "100", "100", "key", "F11"))
            {
                Assert.True(tool.WaitForExit(AppProcess.Patience), "xdotool did not finish");
                // ExitCode can be read only once the process has ended, which the wait above has
                // established.
                Assert.True(tool.ExitCode == 0, "xdotool failed: " + tool.StandardError.ReadToEnd());
            }

            Assert.Equal(FullscreenLine, first.WaitForLine(new Regex("Fullscreen")));
            // The run must end normally, with exit code 0, before the file it leaves behind is
            // read.
            first.Signal(PosixSignal.SIGTERM);
            Assert.Equal(0, first.WaitForExit());
        }

        var kept = new SettingsStore(PlacementFile, new Log());
        Assert.Equal(1, kept.GetInt("Window.Fullscreen"));
        // The windowed size must be kept, not the 1280 x 1024 the window had when it closed.
        Assert.Equal((540, 960), (kept.GetInt("Window.Width"), kept.GetInt("Window.Height")));

        // No --fullscreen is passed here, so only the kept setting can make this run log the
        // fullscreen line.
        var (exitCode, second) = AppProcess.RunToEnd(display.Name, "--screenshot", Path.Combine(_data, "shot.png"), "--frames", "3", "--data-dir", _data);
        using (second)
        {
            Assert.Equal(0, exitCode);
            Assert.Contains(FullscreenLine, second.Output);
        }
    }

    [SkippableFact]
    public void The_command_lines_fullscreen_holds_for_its_run_and_leaves_the_kept_choice_alone()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        using var display = new VirtualDisplay(1280, 1024);

        var (exitCode, app) = AppProcess.RunToEnd(display.Name, "--fullscreen", "--screenshot", Path.Combine(_data, "shot.png"), "--frames", "3", "--data-dir", _data);
        using (app)
        {
            Assert.Equal(0, exitCode);
            Assert.Contains(FullscreenLine, app.Output);
        }

        Assert.Equal(0, new SettingsStore(PlacementFile, new Log()).GetInt("Window.Fullscreen"));
        // A further run on the same folder without the switch must not mention fullscreen at all.
        var (againCode, again) = AppProcess.RunToEnd(display.Name, "--screenshot", Path.Combine(_data, "shot.png"), "--frames", "3", "--data-dir", _data);
        using (again)
        {
            Assert.Equal(0, againCode);
            Assert.DoesNotContain(again.Output, line => line.Contains("Fullscreen", StringComparison.Ordinal));
        }
    }

    private static Process Keys(VirtualDisplay display, params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            // ArgumentList passes each argument whole, so the space in the window title needs no
            // quoting.
            start.ArgumentList.Add(argument);
        }

        // Set for the child process only, so the test process keeps its own display.
        start.Environment["DISPLAY"] = display.Name;
        return Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
    }
}
