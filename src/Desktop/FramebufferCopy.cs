using System.Runtime.InteropServices;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Copies a render texture's pixels onto the window as they are: a framebuffer blit, which the GL driver
/// can do as a plain copy, where drawing the texture as a quad runs a shader over every pixel.
/// Raylib-cs binds the blit without its arguments, so raylib's own function is declared here.
/// </summary>
internal static partial class FramebufferCopy
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Copies the whole of <paramref name="framebuffer"/>, of this size, to the window's top-left corner.</summary>
    public static void ToWindow(uint framebuffer, int width, int height)
    {
        BindFramebuffer(ReadFramebuffer, framebuffer);
        BindFramebuffer(DrawFramebuffer, 0);
        // The arguments are the corners of both boxes, whatever raylib calls them.
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        DisableFramebuffer();
    }

    [LibraryImport("raylib", EntryPoint = "rlBindFramebuffer")]
    private static partial void BindFramebuffer(uint target, uint framebuffer);

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    [LibraryImport("raylib", EntryPoint = "rlDisableFramebuffer")]
    private static partial void DisableFramebuffer();
}
