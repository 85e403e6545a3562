/*
 * Serves the engine's platform requests by passing each to whoever holds the state: the window
 * host, the start-up options or raylib itself. It keeps no state of its own, so every read
 * reflects the current value there.
 */
using FlumboozleBirds.Engine.Hosting;
using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>Clipboard, browser, screenshots, reminders and the pictures folder of the window host.</summary>
internal sealed class DesktopPlatformServices(DesktopHost host, DesktopHostOptions options) : IPlatformServices
{
    public event Action<bool>? PauseChanged
    {
        // Handlers attach straight to the host's event, so they live as long as the host and must
        // be removed through here to stop.
        add => host.PauseChanged += value;
        remove => host.PauseChanged -= value;
    }

    public void SetClipboard(string text) => Raylib.SetClipboardText(text);

    /// <summary>
    /// A null from raylib becomes an empty string.
    /// </summary>
    public string GetClipboard() => Raylib.GetClipboardText_() ?? "";

    public bool OpenAddress(string address) => AddressOpener.Open(address, host.Log);

    public bool TakeScreenshot(string path) => host.TakeScreenshot(path);

    public IReminderScheduler Reminders => host.Reminders;

    public string PicturesFolder => options.PicturesFolder;

    public bool IsFullscreen
    {
        get => host.IsFullscreen;
        set => host.SetFullscreen(value, remember: true);
    }

    public bool IsPointerHidden
    {
        get => Raylib.IsCursorHidden();
        set
        {
            if (value)
            {
                Raylib.HideCursor();
            }
            else
            {
                Raylib.ShowCursor();
            }
        }
    }
}
