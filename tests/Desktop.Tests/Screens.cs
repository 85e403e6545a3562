using System.Numerics;
using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>Reading screenshots of the canvas: where to keep them and how much of a box is drawn on.</summary>
internal static class Screens
{
    public static bool HaveDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string NoDisplayReason = "No DISPLAY: run the tests inside xvfb-run -a -s \"-screen 0 1280x1024x24\" to open the real window.";

    /// <summary>The share of pixels in a canvas box that differ clearly from the colour behind them.</summary>
    public static double CountLitPixels(PngImage shot, Vector2 centre, Vector2 size, Color behind)
    {
        var back = RaylibRenderer.ToRaylib(behind);
        var topLeft = Letterbox.CanvasToImage(centre + new Vector2(-size.X / 2f, size.Y / 2f));
        int lit = 0, total = 0;
        for (var y = (int)topLeft.Y; y < (int)(topLeft.Y + size.Y); y++)
        {
            for (var x = (int)topLeft.X; x < (int)(topLeft.X + size.X); x++)
            {
                var (r, g, b, _) = shot[x, y];
                total++;
                if (Math.Abs(r - back.R) + Math.Abs(g - back.G) + Math.Abs(b - back.B) > 120)
                {
                    lit++;
                }
            }
        }

        return lit / (double)total;
    }

    /// <summary>How many pixels of a canvas box are not <paramref name="colour"/>, allowing for rounding.</summary>
    public static int CountPixelsOtherThan(PngImage shot, Vector2 centre, Vector2 size, Color colour)
    {
        var expected = RaylibRenderer.ToRaylib(colour);
        var topLeft = Letterbox.CanvasToImage(centre + new Vector2(-size.X / 2f, size.Y / 2f));
        var other = 0;
        for (var y = (int)topLeft.Y; y < (int)(topLeft.Y + size.Y); y++)
        {
            for (var x = (int)topLeft.X; x < (int)(topLeft.X + size.X); x++)
            {
                var (r, g, b, _) = shot[x, y];
                if (Math.Max(Math.Abs(r - expected.R), Math.Max(Math.Abs(g - expected.G), Math.Abs(b - expected.B))) > 2)
                {
                    other++;
                }
            }
        }

        return other;
    }

    /// <summary>The colour of the canvas point in the shot.</summary>
    public static Color ColorAt(PngImage shot, Vector2 canvas)
    {
        var pixel = Letterbox.CanvasToImage(canvas);
        var (r, g, b, a) = shot[(int)pixel.X, (int)pixel.Y];
        return Color.FromBytes(r, g, b, a);
    }

    /// <summary>Deletes an earlier run's numbered pictures, <paramref name="prefix"/>-*.png, so they do not mix with this run's.</summary>
    public static void DeleteSeries(string prefix)
    {
        foreach (var earlier in Directory.GetFiles(Path.GetDirectoryName(ArtifactPath($"{prefix}.png"))!, $"{prefix}-*.png"))
        {
            File.Delete(earlier);
        }
    }

    /// <summary>A file under artifacts/e2e of the repository, kept after the run for people to look at.</summary>
    public static string ArtifactPath(string fileName)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "FlumboozleBirds.sln")))
        {
            dir = dir.Parent;
        }

        var root = dir?.FullName ?? Path.GetTempPath();
        var path = Path.Combine(root, "artifacts", "e2e", fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        return path;
    }
}

/// <summary>Tests that open the real window run one after another: raylib has one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindowAtATime
{
    public const string Name = "Window";
}
