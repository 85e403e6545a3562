using System.IO.Hashing;

namespace FlumboozleBirds.Backend;

/// <summary>
/// A database file as it lay at one moment: its length, when it was last written, and its header (which counts the
/// file's changes and pages). Anything that writes the file changes one of them, so a copy of what the file held then
/// (a snapshot of the boards) is known to still hold when the stamp is the same.
/// </summary>
public readonly record struct DatabaseStamp(long Length, long WrittenAtTicks, ulong HeaderHash)
{
    private const int HeaderLength = 100;

    /// <summary>
    /// The file as it lies now; null when its write-ahead log still holds pages, since those are writes the file
    /// does not show yet (a server that stopped without closing the database leaves them).
    /// </summary>
    public static DatabaseStamp? Of(string databasePath)
    {
        var log = new FileInfo(databasePath + "-wal");
        var file = new FileInfo(databasePath);
        if ((log.Exists && log.Length > 0) || !file.Exists || file.Length < HeaderLength)
            return null;
        Span<byte> header = stackalloc byte[HeaderLength];
        using (var stream = new FileStream(databasePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            stream.ReadExactly(header);
        return new DatabaseStamp(file.Length, file.LastWriteTimeUtc.Ticks, XxHash64.HashToUInt64(header));
    }
}
