using System.Runtime.InteropServices;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// A connection to the X server made before raylib opens its window, and held while it does. When
/// raylib's window fails, raylib still sets up its drawing, calling GL entry points that are null in a
/// fresh process and, once a window has closed, point into the GL libraries that closing unloaded: the
/// process dies where it should get a window that is not ready. So the display is tried here first.
/// Held, the connection also keeps the server from resetting, which it does when its last client leaves
/// and during which it takes no connection, until raylib has its own.
/// </summary>
internal sealed class DisplayConnection : IDisposable
{
    // A server that is resetting takes connections again within moments.
    private const int Attempts = 20;
    private static readonly TimeSpan BetweenAttempts = TimeSpan.FromMilliseconds(100);

    private readonly nint _display;

    private DisplayConnection(nint display) => _display = display;

    /// <summary>
    /// The connection to the display in DISPLAY; null where windows are not X windows. Throws
    /// <see cref="NoDisplayException"/> when that display takes no connection or cannot draw with GL.
    /// </summary>
    public static DisplayConnection? OpenForWindow()
    {
        if (!X11.HasDisplay)
        {
            return null;
        }

        try
        {
            return Open();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new NoDisplayException($"No display: the X library cannot be loaded ({ex.Message}).");
        }
    }

    public void Dispose() => _ = X11.XCloseDisplay(_display);

    private static DisplayConnection Open()
    {
        // The name as Xlib reads it: the process environment, which can differ from what .NET started with.
        var name = Marshal.PtrToStringUTF8(X11.XDisplayName(0));
        var display = X11.XOpenDisplay(0);
        for (var attempt = 1; display == 0 && attempt < Attempts; attempt++)
        {
            Thread.Sleep(BetweenAttempts);
            display = X11.XOpenDisplay(0);
        }

        if (display == 0)
        {
            throw new NoDisplayException($"No display: the X server at DISPLAY={name} takes no connection.");
        }

        if (X11.XQueryExtension(display, "GLX", out _, out _, out _) == 0)
        {
            _ = X11.XCloseDisplay(display);
            throw new NoDisplayException($"No display: the X server at DISPLAY={name} has no GLX, which the window draws with.");
        }

        return new DisplayConnection(display);
    }
}
