/*
 * Takes a picture of the whole X screen by running xwd, cuts one box out of it and saves that as
 * PNG. Save drives it all: Dump returns the raw bytes, the header fields say how rows and pixels
 * are laid out, and Pixel and Channel turn each pixel into red, green and blue. Nothing is kept
 * between calls.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>A picture of what the X server shows in a part of its screen, taken with xwd as the player sees it and kept as PNG.</summary>
internal static class WindowShot
{
    private const string Program = "xwd";

    public static bool IsInstalled => XdoTool.FindOnPath(Program) is not null;

    public const string NotInstalledReason = "xwd is not installed (apt-get install x11-apps); .ci/run installs it.";

    /// <summary>Saves the screen's box at <paramref name="topLeft"/> of this size as a PNG file.</summary>
    public static void Save(string display, Vector2 topLeft, int width, int height, string path)
    {
        var dump = Dump(display);
        // The header's fields are written most significant byte first whatever the pixels' order.
        int Field(int index) => (int)BinaryPrimitives.ReadUInt32BigEndian(dump.AsSpan(index * 4));
        int headerSize = Field(0), format = Field(2), screenWidth = Field(4), screenHeight = Field(5), byteOrder = Field(7);
        int bitsPerPixel = Field(11), bytesPerLine = Field(12), colours = Field(19);
        uint redMask = (uint)Field(14), greenMask = (uint)Field(15), blueMask = (uint)Field(16);
        if (format != 2 || bitsPerPixel is not (24 or 32))
        {
            throw new InvalidDataException($"xwd wrote format {format} with {bitsPerPixel} bits a pixel; only 24- and 32-bit ZPixmap is read here.");
        }

        var bytesPerPixel = bitsPerPixel / 8;

        // The pixels follow the header and a colour table of 12 bytes an entry: a header of 107
        // bytes and 256 entries put them at 107 + 3072 = 3179.
        var pixels = dump.AsSpan(headerSize + colours * 12);
        int left = (int)topLeft.X, top = (int)topLeft.Y;
        // Checked first because a box too wide would quietly read on into the next row's pixels.
        // Touching the edge is allowed.
        if (left < 0 || top < 0 || left + width > screenWidth || top + height > screenHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(topLeft), $"the box {width} x {height} at ({left}, {top}) is not inside the {screenWidth} x {screenHeight} screen.");
        }

        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            // Steps by the dump's own row length, which may include padding after the last pixel.
            var row = pixels[((top + y) * bytesPerLine)..];
            for (var x = 0; x < width; x++)
            {
                var pixel = Pixel(row.Slice((left + x) * bytesPerPixel, bytesPerPixel), leastFirst: byteOrder == 0);
                var i = (y * width + x) * 3;
                rgb[i] = Channel(pixel, redMask);
                rgb[i + 1] = Channel(pixel, greenMask);
                rgb[i + 2] = Channel(pixel, blueMask);
            }
        }

        PngWriter.Save(path, width, height, rgb);
    }

    /// <summary>
    /// Joins the bytes into one number, most significant first: 40 20 10 00 with leastFirst gives
    /// 0x00102040.
    /// </summary>
    private static uint Pixel(ReadOnlySpan<byte> bytes, bool leastFirst)
    {
        var value = 0u;
        for (var i = 0; i < bytes.Length; i++)
        {
            var b = leastFirst ? bytes[bytes.Length - 1 - i] : bytes[i];
            value = (value << 8) | b;
        }

        return value;
    }

    /// <summary>
    /// Shifts the masked bits down to bit 0: 0x102040 with mask 0x00FF00 gives 0x2000, then 0x20.
    /// Masks are expected to be eight adjacent bits.
    /// </summary>
    private static byte Channel(uint pixel, uint mask) => (byte)((pixel & mask) >> BitOperations.TrailingZeroCount(mask));

    private static byte[] Dump(string display)
    {
        var start = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-root", "-silent", "-display", display })
        {
            start.ArgumentList.Add(argument);
        }

        using var xwd = Process.Start(start) ?? throw new InvalidOperationException("xwd did not start.");
        using var dump = new MemoryStream();
        // Errors are read alongside the output; otherwise xwd could block on a full error pipe
        // while the copy below waits for it.
        var errors = xwd.StandardError.ReadToEndAsync();
        xwd.StandardOutput.BaseStream.CopyTo(dump);
        Assert.True(xwd.WaitForExit(AppProcess.Patience), "xwd did not finish");
        Assert.True(xwd.ExitCode == 0, $"xwd failed: {errors.GetAwaiter().GetResult()}");
        return dump.ToArray();
    }
}
