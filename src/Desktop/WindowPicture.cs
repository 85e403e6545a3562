using System.Runtime.InteropServices;
using FlumboozleBirds.Engine.Logging;
using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// The picture the window shows, kept at the window's size in a framebuffer of its own, so a frame that
/// changed nothing can show it again without drawing it. It has colour only: 2D drawing needs no depth.
/// </summary>
internal sealed unsafe partial class WindowPicture(Log log) : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private RenderTexture2D _target;

    /// <summary>Whether there is a picture to show (none before the first frame, or while the window has no size).</summary>
    public bool Exists => _target.Id != 0;

    /// <summary>Makes the picture as large as the window; true when it had to be made anew, and so holds nothing yet.</summary>
    public bool Fit(int width, int height)
    {
        if (Exists && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return false;
        }

        Unload();
        _target = ColourOnly(width, height);
        return true;
    }

    /// <summary>Sends raylib's drawing into the picture until <see cref="EndDrawing"/>.</summary>
    public void BeginDrawing() => Raylib.BeginTextureMode(_target);

    public static void EndDrawing() => Raylib.EndTextureMode();

    /// <summary>
    /// Copies the picture onto the window as it is, inside the window's own drawing: a framebuffer blit,
    /// which the GL driver does as a plain copy, where drawing it as a textured quad shades every pixel.
    /// </summary>
    public void CopyToWindow()
    {
        BindFramebuffer(ReadFramebuffer, _target.Id);
        BindFramebuffer(DrawFramebuffer, 0);
        // Both boxes are given by their corners, whatever raylib's parameter names say.
        BlitFramebuffer(0, 0, _target.Texture.Width, _target.Texture.Height, 0, 0, _target.Texture.Width, _target.Texture.Height, ColorBufferBit);
        DisableFramebuffer();
    }

    public void Dispose() => Unload();

    private RenderTexture2D ColourOnly(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (Rlgl.FramebufferComplete(framebuffer))
        {
            return target;
        }

        // A driver that wants a depth buffer on every framebuffer gets raylib's usual one.
        log.Warning("A framebuffer without depth is refused here; the window's picture has one.");
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    private void Unload()
    {
        if (Exists)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }

    // Raylib-cs binds the blit without its arguments, so raylib's own functions are declared here.
    [LibraryImport("raylib", EntryPoint = "rlBindFramebuffer")]
    private static partial void BindFramebuffer(uint target, uint framebuffer);

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    [LibraryImport("raylib", EntryPoint = "rlDisableFramebuffer")]
    private static partial void DisableFramebuffer();
}
