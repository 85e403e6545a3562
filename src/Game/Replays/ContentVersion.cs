using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using FlumboozleBirds.Game.Content;

namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// Which game content a run was played with: a hash of the content files (settings, tuning, stages).
/// A run replays only on the content it was recorded with.
/// </summary>
public static class ContentVersion
{
    private static readonly string[] Files = [GameSettings.FileName, TuningContent.FileName, StageContent.FileName];

    /// <summary>The version of the content folder; a missing file counts as empty.</summary>
    public static ulong Of(string contentDirectory)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[8];
        foreach (var name in Files)
        {
            var path = Path.Combine(contentDirectory, name);
            var bytes = File.Exists(path) ? File.ReadAllBytes(path) : [];
            hash.AppendData(Encoding.UTF8.GetBytes(name));
            BinaryPrimitives.WriteInt64LittleEndian(length, bytes.LongLength);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }

        return BinaryPrimitives.ReadUInt64LittleEndian(hash.GetHashAndReset());
    }

    /// <summary>How a version is shown to a player: sixteen hex digits.</summary>
    public static string Show(ulong version) => version.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
