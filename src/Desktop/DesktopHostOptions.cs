using FlumboozleBirds.Desktop.Services;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;

namespace FlumboozleBirds.Desktop;

public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Flumboozle Birds";

    /// <summary>The first window's drawing area when the screen has room for it; the largest 9:16 size that fits otherwise.</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>The window's own icon; the window system's default when null.</summary>
    public PixelCanvas? Icon { get; init; }

    /// <summary>Where the window's size and position are kept between runs; nothing is kept when null.</summary>
    public string? PlacementFile { get; init; }

    /// <summary>Fullscreen for this run whatever was kept (the command line's choice); the kept choice when null.</summary>
    public bool? Fullscreen { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>When set, every frame lasts exactly this long in the scene, whatever the wall clock says (for reproducible screenshots).</summary>
    public float? FixedStep { get; init; }

    /// <summary>What the canvas shows where nothing is drawn, and all the first frame shows: it is drawn as the window opens, before the game is built.</summary>
    public Color Background { get; init; } = Color.Black;

    /// <summary>Where shared pictures are saved.</summary>
    public string PicturesFolder { get; init; } = XdgPicturesFolder.FromEnvironment();
}
