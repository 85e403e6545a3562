using System.Diagnostics.CodeAnalysis;

namespace FlumboozleBirds.Engine.Hosting;

/// <summary>What the game may ask of the platform beyond drawing, input and sound.</summary>
public interface IPlatformServices
{
    /// <summary>True when the app should pause (window lost focus or was minimised), false when it may resume. Raised on changes only.</summary>
    event Action<bool>? PauseChanged;

    void SetClipboard(string text);

    /// <summary>The clipboard's text, or an empty string when it holds none.</summary>
    string GetClipboard();

    /// <summary>Opens an http or https address in the user's browser; false when the address is refused or nothing could open it.</summary>
    bool OpenAddress(string address);

    /// <summary>Saves the current canvas as a PNG; false when it could not be written.</summary>
    bool TakeScreenshot(string path);

    /// <summary>The app's reminders, kept by the desktop where it can.</summary>
    IReminderScheduler Reminders { get; }

    /// <summary>The user's pictures folder; it may not exist yet.</summary>
    string PicturesFolder { get; }

    /// <summary>Whether the game fills the screen; a platform without windows keeps it false.</summary>
    bool IsFullscreen { get; set; }

    /// <summary>Whether the mouse pointer is hidden over the game (while a turn is played).</summary>
    bool IsPointerHidden { get; set; }
}

/// <summary>The one rule for addresses the game may open: absolute http or https with a host.</summary>
public static class WebAddress
{
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text)
            || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }

        address = uri;
        return true;
    }
}
