using FlumboozleBirds.Engine.Drawing;
using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>Gives the open window its own icon, for the task bar and the window switcher.</summary>
internal static class WindowIcon
{
    public static unsafe void Set(PixelCanvas icon)
    {
        var pixels = icon.ToRgba();
        // The window system copies the pixels during the call, so they need to stay put only that long.
        fixed (byte* data = pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = data,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
