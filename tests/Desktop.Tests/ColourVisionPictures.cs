/*
 * Turns one screenshot into two more, one for each simulated kind of colour blindness, by mapping
 * it pixel by pixel, and returns the paths written.
 */
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>Writes a screenshot as a protanope and a deuteranope see it, beside it, to check the palette by eye.</summary>
internal static class ColourVisionPictures
{
    public static IReadOnlyList<string> Write(string shotPath)
    {
        var shot = PngImage.Load(shotPath);
        var written = new List<string>();
        foreach (var vision in new[] { Vision.Protanopia, Vision.Deuteranopia })
        {
            // Each distinct colour is simulated once and then looked up, since a screenshot
            // repeats few colours many times. It is made anew for each vision because the mapped
            // values differ.
            var seen = new Dictionary<int, (byte, byte, byte)>();
            var rgb = new byte[shot.Width * shot.Height * 3];
            for (var y = 0; y < shot.Height; y++)
            {
                for (var x = 0; x < shot.Width; x++)
                {
                    var (r, g, b, _) = shot[x, y];
                    // Packs the channels into one number, so 0x2F, 0x63, 0xD8 gives 0x2F63D8;
                    // alpha is ignored.
                    var key = (r << 16) | (g << 8) | b;
                    if (!seen.TryGetValue(key, out var mapped))
                    {
                        var (sr, sg, sb) = ColourVision.Simulate((r / 255.0, g / 255.0, b / 255.0), vision);
                        mapped = (Byte(sr), Byte(sg), Byte(sb));
                        seen[key] = mapped;
                    }

                    // Three bytes a pixel, row by row: in a picture 10 wide, x 2 on row 1 starts
                    // at byte 36.
                    var at = (y * shot.Width + x) * 3;
                    (rgb[at], rgb[at + 1], rgb[at + 2]) = mapped;
                }
            }

            var path = Path.ChangeExtension(shotPath, null) + "-" + vision.ToString().ToLowerInvariant() + ".png";
            PngWriter.Save(path, shot.Width, shot.Height, rgb);
            written.Add(path);
        }

        return written;
    }

    /// <summary>
    /// Clamps first, because a simulated channel outside 0 to 1 would not fit a byte.
    /// </summary>
    private static byte Byte(double channel) => (byte)Math.Round(Math.Clamp(channel, 0, 1) * 255);
}
