/*
 * Checks the rendered bird icon by its pixels, and the two sets of icon files made from it by
 * reading them back. The drawing tests share one rendered canvas and look at its opaque box, at
 * where the orange parts lie and at how much of it has the player's red. The file tests write into
 * a temporary folder, decode each PNG again and compare sizes, plus pixels at 32, with a fresh
 * render.
 */
using System.Buffers.Binary;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.SceneSetup;
using FlumboozleBirds.IconRenderer;

namespace FlumboozleBirds.Desktop.Tests.Release;

public sealed class BirdIconTests
{
    private const int Size = 256;

    /// <summary>
    /// Rendered once for the class; the tests only read it, so their order does not matter.
    /// </summary>
    private static readonly PixelCanvas Icon = new BirdIcon().Render(Size);

    [Fact]
    public void The_bird_fills_the_square_to_its_margin_and_is_centred_in_it()
    {
        var (left, top, right, bottom) = OpaqueBox(Icon);
        var margin = Size * BirdIcon.Margin;

        // The bird is wider than tall: it spans the width and sits in the middle of the height.
        Assert.InRange(left, margin - 1, margin + 1);
        // The box's right and bottom are the last opaque indexes, so Size - 1 - right counts the
        // empty columns after the bird: a right of 250 leaves 5.
        Assert.InRange(Size - 1 - right, margin - 1, margin + 1);
        // Compares the empty rows above with those below: top 40 and bottom 214 give 40 - 41 = -1,
        // which is within the two pixels allowed for rounding.
        Assert.InRange(top - (Size - 1 - bottom), -2, 2);
        Assert.Equal(0, Icon[0, 0].A);
        Assert.Equal(0, Icon[Size - 1, Size - 1].A);
    }

    [Fact]
    public void The_bird_faces_right_and_stands_on_its_feet()
    {
        // Beak and feet are the only orange of the bird: the beak at the far right, the feet at the bottom.
        var orange = Pixels(Icon).Where(p => p.Colour is { A: 255, R: > 200, G: > 100 and < 200, B: < 80 }).ToList();

        // At 256 pixels this is right of column 192 and between rows 85 and 170.
        Assert.Contains(orange, p => p.X > Size * 3 / 4 && p.Y > Size / 3 && p.Y < Size * 2 / 3);
        Assert.Contains(orange, p => p.Y > Size * 4 / 5);
        // No orange left of column 64 or above row 85, so a mirrored or upside-down bird fails.
        Assert.DoesNotContain(orange, p => p.X < Size / 4 || p.Y < Size / 3);
    }

    [Fact]
    public void The_bird_wears_the_players_first_colour()
    {
        var red = new ColorManager().Bird_Red;
        // The colour's channels are floats from 0 to 1; they become bytes so that pixels can be
        // compared exactly, which leaves out blended edge pixels.
        var expected = ((byte)MathF.Round(red.R * 255f), (byte)MathF.Round(red.G * 255f), (byte)MathF.Round(red.B * 255f), (byte)255);

        // The share is of the whole square, not of the bird: 2% of 65,536 pixels is about 1,311.
        var share = Pixels(Icon).Count(p => p.Colour == expected) / (float)(Size * Size);

        // The belly, the wing and the eye cover much of the body; a bird left untinted has none of it.
        Assert.True(share > 0.02f, $"only {share:P1} of the icon is the bird's red");
    }

    [Fact]
    public void Every_hicolor_size_is_written_as_an_RGBA_png_in_the_theme_layout()
    {
        using var folder = new TempFolder();
        var icon = new BirdIcon();

        var written = IconTheme.Write(icon, folder.Path, "flumboozle-birds");

        // Compares the returned paths in order too, so Write must report them in the order of
        // IconTheme.Sizes.
        Assert.Equal(IconTheme.Sizes.Select(s => folder.File($"{s}x{s}/apps/flumboozle-birds.png")), written);
        foreach (var size in IconTheme.Sizes)
        {
            var png = PngImage.Load(folder.File($"{size}x{size}/apps/flumboozle-birds.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            // One size is compared pixel by pixel, which proves the encoding keeps colour and
            // alpha; the others are checked by dimensions.
            if (size == 32)
            {
                var drawn = icon.Render(size);
                for (var y = 0; y < size; y++)
                {
                    for (var x = 0; x < size; x++)
                    {
                        Assert.Equal(drawn[x, y], png[x, y]);
                    }
                }
            }
        }
    }

    [Fact]
    public void The_macOS_icon_file_holds_every_size_as_a_png_under_its_type_and_says_its_length()
    {
        using var folder = new TempFolder();
        var icon = new BirdIcon();
        var path = folder.File("flumboozle-birds.icns");

        IcnsFile.Save(icon, path);

        var file = File.ReadAllBytes(path);
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        // The four bytes after the magic hold the length of the whole file, its 8-byte header
        // included.
        Assert.Equal(file.Length, BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)));
        var entries = new List<(string Type, int Width, int Height)>();
        // Entries follow the 8-byte file header back to back, and the step comes from each entry's
        // own length.
        for (var at = 8; at < file.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(file, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4));
            // An entry's length counts its own 8-byte header, so 9 is the least that holds any
            // data. The check also keeps the loop moving forward and the slice inside the file.
            Assert.InRange(length, 9, file.Length - at);
            var png = PngImage.Read(file[(at + 8)..(at + length)], $"{path} ({type})");
            entries.Add((type, png.Width, png.Height));
            if (type == "icp5")
            {
                Assert.Equal(icon.Render(32)[16, 16], png[16, 16]);
            }

            at += length;
        }

        // The types macOS reads: 16, 32, 64, 128, 256 and 512 points, each also at two pixels a point.
        Assert.Equal(
            [("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024)],
            entries.Select(e => (e.Type, e.Width)));
        Assert.All(entries, e => Assert.Equal(e.Width, e.Height));
    }

    private static IEnumerable<(int X, int Y, (byte R, byte G, byte B, byte A) Colour)> Pixels(PixelCanvas canvas)
    {
        for (var y = 0; y < canvas.Height; y++)
        {
            for (var x = 0; x < canvas.Width; x++)
            {
                yield return (x, y, canvas[x, y]);
            }
        }
    }

    /// <summary>The first and last columns and rows with a pixel at least half opaque.</summary>
    private static (int Left, int Top, int Right, int Bottom) OpaqueBox(PixelCanvas canvas)
    {
        // Half opacity is the limit, so faint antialiased edge pixels do not widen the box.
        var opaque = Pixels(canvas).Where(p => p.Colour.A >= 128).ToList();
        return (opaque.Min(p => p.X), opaque.Min(p => p.Y), opaque.Max(p => p.X), opaque.Max(p => p.Y));
    }
}
