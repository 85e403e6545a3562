using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.TestSupport;
using Raylib_cs;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class FullscreenShortcutTests
{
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

[Collection(OneWindowAtATime.Name)]
public sealed class FullscreenWindowTests
{
    [SkippableFact]
    public void Fullscreen_fills_the_screen_keeps_9_16_and_is_kept_for_the_next_run()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        using var folder = new TempFolder();
        var placementFile = Path.Combine(folder.Path, "window.json");
        var log = new Log();

        ScreenRect windowed;
        using (var host = new DesktopHost(new DesktopHostOptions { FixedStep = 1f / 60f, PlacementFile = placementFile }, log))
        {
            host.RunFrames(3);
            windowed = DesktopHost.Placement;
            host.Platform.IsFullscreen = true;
            host.RunFrames(3);

            Assert.True(host.IsFullscreen);
            var monitor = Raylib.GetCurrentMonitor();
            Assert.Equal((Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            var letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Assert.Equal(9.0 / 16.0, letterbox.Width / letterbox.Height, 3);
            Assert.Equal(Raylib.GetScreenHeight(), letterbox.Height, 0);
        }

        using (var host = new DesktopHost(new DesktopHostOptions { FixedStep = 1f / 60f, PlacementFile = placementFile }, log))
        {
            host.RunFrames(3);
            Assert.True(host.IsFullscreen, "the next run opens fullscreen");

            host.Platform.IsFullscreen = false;
            host.RunFrames(3);
            Assert.False(host.IsFullscreen);
            Assert.Equal((windowed.Width, windowed.Height), (DesktopHost.Placement.Width, DesktopHost.Placement.Height));
        }

        // The command line's choice holds for its run only: the player's last choice (a window) is what is kept.
        using (var host = new DesktopHost(new DesktopHostOptions { FixedStep = 1f / 60f, PlacementFile = placementFile, Fullscreen = true }, log))
        {
            host.RunFrames(3);
            Assert.True(host.IsFullscreen);
        }

        using (var host = new DesktopHost(new DesktopHostOptions { FixedStep = 1f / 60f, PlacementFile = placementFile }, log))
        {
            host.RunFrames(3);
            Assert.False(host.IsFullscreen);
            Assert.Equal((windowed.Width, windowed.Height), (DesktopHost.Placement.Width, DesktopHost.Placement.Height));
        }
    }
}
