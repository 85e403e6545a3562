namespace FlumboozleBirds.Engine.Hosting;

/// <summary>Platform services without a platform: remembers what was asked, so tests can check it.</summary>
public sealed class HeadlessPlatformServices : IPlatformServices
{
    private readonly List<Uri> _opened = [];
    private readonly List<string> _screenshots = [];

    public event Action<bool>? PauseChanged;

    public string Clipboard { get; private set; } = "";

    /// <summary>Addresses that passed the http/https rule, in the order they were opened.</summary>
    public IReadOnlyList<Uri> OpenedAddresses => _opened;

    public IReadOnlyList<string> ScreenshotPaths => _screenshots;

    public bool IsPaused { get; private set; }

    public InMemoryReminderScheduler Reminders { get; } = new();

    IReminderScheduler IPlatformServices.Reminders => Reminders;

    /// <summary>No folder of the user's: a test that shares sets its own.</summary>
    public string PicturesFolder { get; set; } = Path.Combine(Path.GetTempPath(), "flumboozle-birds-headless", "Pictures");

    /// <summary>Acts as a canvas that cannot be written, for the share's failure path.</summary>
    public bool FailScreenshots { get; set; }

    public bool IsFullscreen { get; set; }

    public bool IsPointerHidden { get; set; }

    public void SetClipboard(string text) => Clipboard = text;

    public string GetClipboard() => Clipboard;

    public bool OpenAddress(string address)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            return false;
        }

        _opened.Add(uri);
        return true;
    }

    public bool TakeScreenshot(string path)
    {
        if (FailScreenshots)
        {
            return false;
        }

        _screenshots.Add(path);
        return true;
    }

    /// <summary>Acts as a window losing (true) or regaining (false) focus; repeats of the current state are ignored.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}
