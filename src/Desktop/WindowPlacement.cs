namespace FlumboozleBirds.Desktop;

/// <summary>
/// Where the window's drawing area opens: where the player left it while that is still on a screen,
/// otherwise at the preferred size centred on the screen, or at the largest 9:16 size the screen's
/// work area holds when the preferred one does not fit.
/// </summary>
public static class WindowPlacement
{
    // Room for what the window manager draws around the drawing area: borders and a title bar.
    public const int FrameSide = 8;
    public const int FrameTop = 40;
    public const int FrameBottom = 8;

    public const int MinimumWidth = Letterbox.CanvasWidth / 8;
    public const int MinimumHeight = Letterbox.CanvasHeight / 8;

    /// <param name="saved">The drawing area as the last run left it, if known.</param>
    /// <param name="workAreas">Each monitor's work area (the monitor without the desktop's panels).</param>
    /// <param name="currentArea">The index of the work area the window opened on.</param>
    /// <param name="preferredWidth">The first window's size when the work area has room for it.</param>
    public static ScreenRect Choose(ScreenRect? saved, IReadOnlyList<ScreenRect> workAreas, int currentArea, int preferredWidth, int preferredHeight)
    {
        if (saved is { IsEmpty: false } last && MostOverlapped(last, workAreas) is { } area)
        {
            return KeepInside(last, Usable(area));
        }

        var home = Usable(workAreas[Math.Clamp(currentArea, 0, workAreas.Count - 1)]);
        var (width, height) = FirstSize(home, preferredWidth, preferredHeight);
        return new ScreenRect(home.X + (home.Width - width) / 2, home.Y + (home.Height - height) / 2, width, height);
    }

    /// <summary>What of a work area a drawing area may cover, once the window's frame is added around it.</summary>
    public static ScreenRect Usable(ScreenRect workArea) =>
        new(workArea.X + FrameSide, workArea.Y + FrameTop, workArea.Width - 2 * FrameSide, workArea.Height - FrameTop - FrameBottom);

    /// <summary>The work area that shows most of the window; null when it is on none of them (a monitor was unplugged).</summary>
    private static ScreenRect? MostOverlapped(ScreenRect window, IReadOnlyList<ScreenRect> workAreas)
    {
        ScreenRect? best = null;
        var bestOverlap = 0L;
        for (var i = 0; i < workAreas.Count; i++)
        {
            var overlap = window.Intersect(workAreas[i]);
            var size = (long)overlap.Width * overlap.Height;
            if (size > bestOverlap)
            {
                best = workAreas[i];
                bestOverlap = size;
            }
        }

        return best;
    }

    private static (int Width, int Height) FirstSize(ScreenRect usable, int preferredWidth, int preferredHeight)
    {
        if (usable.Width >= preferredWidth && usable.Height >= preferredHeight)
        {
            return (preferredWidth, preferredHeight);
        }

        var width = Math.Min(usable.Width, usable.Height * Letterbox.CanvasWidth / Letterbox.CanvasHeight);
        var height = width * Letterbox.CanvasHeight / Letterbox.CanvasWidth;
        return (Math.Max(width, MinimumWidth), Math.Max(height, MinimumHeight));
    }

    private static ScreenRect KeepInside(ScreenRect window, ScreenRect usable)
    {
        var width = Math.Clamp(window.Width, MinimumWidth, Math.Max(MinimumWidth, usable.Width));
        var height = Math.Clamp(window.Height, MinimumHeight, Math.Max(MinimumHeight, usable.Height));
        var x = Math.Clamp(window.X, usable.X, Math.Max(usable.X, usable.Right - width));
        var y = Math.Clamp(window.Y, usable.Y, Math.Max(usable.Y, usable.Bottom - height));
        return new ScreenRect(x, y, width, height);
    }
}
