using System.Buffers.Binary;
using System.Text;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.IconRenderer;

/// <summary>
/// The game's icon as a macOS .icns file: the container of icon pictures an app bundle names in its
/// Info.plist. It is "icns" and the file's length, then one entry a picture: a four-letter type (which
/// says the size), the entry's length and a PNG. Each size the Finder and the Dock ask for has a type,
/// at one and at two pixels a point.
/// </summary>
public static class IcnsFile
{
    /// <summary>Each entry's type and the PNG's size in pixels.</summary>
    public static readonly IReadOnlyList<(string Type, int Size)> Entries =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64),
        ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    private const int HeaderLength = 8;

    public static void Save(BirdIcon icon, string path)
    {
        // Each size is drawn once, however many entries hold it.
        var pictures = Entries.Select(e => e.Size).Distinct().ToDictionary(size => size, size => PngFile.Encode(icon.Render(size)));

        using var file = File.Create(path);
        WriteHeader(file, "icns", HeaderLength + Entries.Sum(e => HeaderLength + pictures[e.Size].Length));
        foreach (var (type, size) in Entries)
        {
            WriteHeader(file, type, HeaderLength + pictures[size].Length);
            file.Write(pictures[size]);
        }
    }

    private static void WriteHeader(Stream file, string type, int length)
    {
        file.Write(Encoding.ASCII.GetBytes(type));
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, length);
        file.Write(number);
    }
}
