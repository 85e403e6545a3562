namespace FlumboozleBirds.Engine.Hosting;

/// <summary>
/// The platform as a guest scene sees it: it may read the clipboard, open an address and take a screenshot, but it
/// never hears the window's focus changes, cannot change the window's fullscreen or pointer, and its reminders stay
/// its own, so nothing it does outlives it on the platform.
/// </summary>
public sealed class GuestPlatformServices(IPlatformServices platform) : IPlatformServices
{
    public event Action<bool>? PauseChanged
    {
        add { }
        remove { }
    }

    public IReminderScheduler Reminders { get; } = new InMemoryReminderScheduler();

    public string PicturesFolder => platform.PicturesFolder;

    public bool IsFullscreen
    {
        get => platform.IsFullscreen;
        set { }
    }

    public bool IsPointerHidden
    {
        get => false;
        set { }
    }

    public void SetClipboard(string text) => platform.SetClipboard(text);

    public string GetClipboard() => platform.GetClipboard();

    public bool OpenAddress(string address) => platform.OpenAddress(address);

    public bool TakeScreenshot(string path) => platform.TakeScreenshot(path);
}
