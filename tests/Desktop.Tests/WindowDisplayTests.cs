using System.Runtime.InteropServices;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// The X server the window opens on: one that takes no connection (gone, or never there) refuses the
/// window with a message and the process goes on; one that is resetting is waited for. raylib sets up its
/// drawing even when its window failed, through GL entry points that are null in a fresh process and
/// point into unloaded libraries after a window closed, which takes the whole process down.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed partial class WindowDisplayTests : IDisposable
{
    // No X server here takes this number: xvfb-run starts at 99, servers that pick their own start at 0.
    private const string Nowhere = ":65000";

    private readonly string _data = Directory.CreateTempSubdirectory("flumboozle-display-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void The_app_on_a_display_that_takes_no_connection_says_so_and_exits_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Only X displays are opened by name.");

        var (exitCode, app) = AppProcess.RunToEnd(Nowhere, "--screenshot", Path.Combine(_data, "shot.png"), "--frames", "1", "--data-dir", _data);
        using (app)
        {
            Assert.True(exitCode == 1, $"exit code {exitCode}:\n{string.Join('\n', app.Output.Concat(app.Errors))}");
            Assert.Contains(app.Output, line => line.Contains("[Error]", StringComparison.Ordinal) && line.Contains(Nowhere, StringComparison.Ordinal));
        }
    }

    [SkippableFact]
    public void A_window_on_a_display_that_takes_no_connection_after_another_window_closed_is_refused_and_the_next_one_opens()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        var options = new DesktopHostOptions { FixedStep = 1f / 60f };
        using (var first = new DesktopHost(options, new Log()))
        {
            first.RunFrames(1);
        }

        // The window's libraries read DISPLAY from the process environment, which .NET does not change.
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        Assert.Equal(0, SetEnv("DISPLAY", Nowhere, 1));
        try
        {
            var refused = Assert.Throws<NoDisplayException>(() => new DesktopHost(options, new Log()));
            Assert.Contains(Nowhere, refused.Message, StringComparison.Ordinal);
        }
        finally
        {
            Assert.Equal(0, SetEnv("DISPLAY", display, 1));
        }

        using var next = new DesktopHost(options, new Log());
        next.RunFrames(1);
    }

    [SkippableFact]
    public void Windows_opened_back_to_back_on_a_server_that_resets_whenever_its_last_client_leaves_all_open()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);

        // Xvfb, like most X servers, resets when its last client leaves and takes no connection meanwhile:
        // each window here opens just as the one before it left. Whether one lands in a reset is chance.
        using var server = new VirtualDisplay(640, 480);
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        Assert.Equal(0, SetEnv("DISPLAY", server.Name, 1));
        try
        {
            var options = new DesktopHostOptions { FixedStep = 1f / 60f };
            for (var window = 0; window < 10; window++)
            {
                using var host = new DesktopHost(options, new Log());
                host.RunFrames(1);
            }
        }
        finally
        {
            Assert.Equal(0, SetEnv("DISPLAY", display, 1));
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
