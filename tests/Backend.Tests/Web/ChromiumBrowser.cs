using Microsoft.Playwright;

namespace FlumboozleBirds.Tests.Backend.Web;

/// <summary>The system's headless Chromium driven by Playwright, or the reason there is none.</summary>
public sealed class ChromiumBrowser : IAsyncLifetime
{
    private static readonly string[] Candidates = ["/usr/bin/chromium", "/usr/bin/chromium-browser"];

    private IPlaywright? _playwright;

    public IBrowser? Browser { get; private set; }

    public string? MissingReason { get; private set; }

    public async Task InitializeAsync()
    {
        var path = Candidates.FirstOrDefault(File.Exists);
        if (path is null)
        {
            MissingReason = $"No Chromium at {string.Join(" or ", Candidates)}; `bash .ci/run` installs Debian's chromium package.";
            return;
        }
        _playwright = await Playwright.CreateAsync();
        Browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = path, Headless = true });
    }

    /// <summary>A fresh page of the given width in a context of its own (no shared storage), in English and the given time zone.</summary>
    public async Task<IPage> NewPageAsync(int width = 1280, int height = 900, string timeZone = "UTC", ColorScheme scheme = ColorScheme.Light)
    {
        var context = await Browser!.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = width, Height = height },
            Locale = "en-US",
            TimezoneId = timeZone,
            ColorScheme = scheme,
        });
        return await context.NewPageAsync();
    }

    public async Task DisposeAsync()
    {
        if (Browser is not null)
            await Browser.DisposeAsync();
        _playwright?.Dispose();
    }
}
