using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// The work area of every monitor: the monitor without the panels the desktop keeps for itself, as the
/// X window manager announces them (_NET_WORKAREA); the whole monitor where nothing says otherwise.
/// Needs an open window.
/// </summary>
internal static unsafe class ScreenAreas
{
    public static ScreenRect[] Read()
    {
        var desktop = ReadX11WorkArea();
        var count = Math.Max(1, Raylib.GetMonitorCount());
        var areas = new ScreenRect[count];
        for (var i = 0; i < count; i++)
        {
            var corner = Raylib.GetMonitorPosition(i);
            var monitor = new ScreenRect((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (monitor.IsEmpty)
            {
                // No monitor information: the window's own size is all that is known to fit.
                monitor = new ScreenRect(0, 0, Raylib.GetScreenWidth() + 2 * WindowPlacement.FrameSide, Raylib.GetScreenHeight() + WindowPlacement.FrameTop + WindowPlacement.FrameBottom);
            }

            var inside = desktop is { } work ? monitor.Intersect(work) : monitor;
            areas[i] = inside.IsEmpty ? monitor : inside;
        }

        return areas;
    }

    private static ScreenRect? ReadX11WorkArea()
    {
        if (!X11.HasDisplay)
        {
            return null;
        }

        try
        {
            var display = X11.XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }

            try
            {
                return ReadWorkArea(display);
            }
            finally
            {
                // Xlib reports failures through its error handler; what closing and freeing return says nothing more.
                _ = X11.XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    private static ScreenRect? ReadWorkArea(nint display)
    {
        var atom = X11.XInternAtom(display, "_NET_WORKAREA", onlyIfExists: 1);
        if (atom == 0)
        {
            return null;
        }

        // One x, y, width, height per virtual desktop; they are the same on every desktop in practice.
        if (X11.XGetWindowProperty(display, X11.XDefaultRootWindow(display), atom, 0, 4, 0, X11.CardinalAtom,
                out _, out var format, out var items, out _, out var data) != 0 || data == 0)
        {
            return null;
        }

        try
        {
            if (format != 32 || items < 4)
            {
                return null;
            }

            // Format 32 arrives as C longs.
            var values = (nint*)data;
            var area = new ScreenRect((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
            return area.IsEmpty ? null : area;
        }
        finally
        {
            _ = X11.XFree(data);
        }
    }
}
