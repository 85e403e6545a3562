using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.IconRenderer;

/// <summary>The game's icon as the files of a freedesktop hicolor icon theme.</summary>
public static class IconTheme
{
    /// <summary>The sizes the hicolor theme asks for, in pixels.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Writes every size as DIR/NxN/apps/NAME.png, the hicolor theme's layout.</summary>
    public static IReadOnlyList<string> Write(BirdIcon icon, string directory, string name)
    {
        var written = new List<string>();
        foreach (var size in Sizes)
        {
            var folder = Path.Combine(directory, $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, name + ".png");
            PngFile.Save(icon.Render(size), path);
            written.Add(path);
        }

        return written;
    }
}
