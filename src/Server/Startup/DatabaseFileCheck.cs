using System.Buffers.Binary;
using System.Text;

namespace FlumboozleBirds.Server.Startup;

/// <summary>
/// Looks at the database file and its folder before SQLite opens them, so a file the server cannot use is reported in
/// one line and left exactly as it was: SQLite would otherwise switch its journal mode or stamp the schema version
/// into a damaged file, or fail later on the first request that reaches a missing page.
/// </summary>
internal static class DatabaseFileCheck
{
    private const int HeaderBytes = 100;
    private const string Restore = "restore it from a backup, or move it away to start with an empty database";
    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("SQLite format 3\0");

    /// <summary>Throws <see cref="StartupFailedException"/> when the server could not use or create the database at <paramref name="path"/>.</summary>
    public static void Check(string path, int schemaVersion)
    {
        var fullPath = Path.GetFullPath(path);
        if (Directory.Exists(fullPath))
            throw new StartupFailedException($"{fullPath} is a folder, not a database file: move it away, or set Server:DatabasePath to a file in it");
        var folder = Path.GetDirectoryName(fullPath)!;
        MakeFolder(folder, fullPath);
        CheckFolderWritable(folder, fullPath);
        if (!File.Exists(fullPath))
            return;
        CheckFileWritable(fullPath);
        CheckHeader(fullPath, schemaVersion);
    }

    private static void MakeFolder(string folder, string path)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupFailedException(
                $"Cannot create the folder {folder} for the database {path} ({Reason(e)}): create it, or set Server:DatabasePath to a writable place", e);
        }
    }

    /// <summary>SQLite keeps its -wal and -shm files beside the database, so the folder must take new files.</summary>
    private static void CheckFolderWritable(string folder, string path)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.write-check"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupFailedException(
                $"The folder {folder} of the database {path} is read-only ({Reason(e)}): make it writable for the server, which keeps the database's -wal and -shm files beside it, or set Server:DatabasePath elsewhere", e);
        }
    }

    private static void CheckFileWritable(string path)
    {
        try
        {
            // Opening for writing changes nothing in the file, not even its modification time.
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupFailedException($"The database {path} is read-only ({Reason(e)}): make the file writable for the server", e);
        }
    }

    /// <summary>The parts of SQLite's 100-byte file header that tell a usable database from a damaged or foreign one.</summary>
    private static void CheckHeader(string path, int schemaVersion)
    {
        var length = new FileInfo(path).Length;
        // An empty file is what SQLite makes of a new database.
        if (length == 0)
            return;
        if (length < HeaderBytes)
            throw new StartupFailedException($"The database {path} is cut short inside its header ({length} bytes): {Restore}");
        var header = new byte[HeaderBytes];
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            file.ReadExactly(header);
        if (!header.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new StartupFailedException($"{path} is not a SQLite database: {Restore}");
        var rawPageSize = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(16));
        var pageSize = rawPageSize == 1 ? 65536 : rawPageSize;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0)
            throw new StartupFailedException($"The database {path} has a damaged header: {Restore}");
        // The page count in the header is trustworthy only while its version stamp matches the change counter.
        var pages = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28));
        var counterMatches = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(24)) == BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(92));
        var expected = (long)pages * pageSize;
        if (counterMatches && length < expected)
            throw new StartupFailedException($"The database {path} is cut short ({length} of its {expected} bytes): {Restore}");
        var version = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(60));
        if (version > schemaVersion)
            throw new StartupFailedException(
                $"The database {path} has schema version {version}, newer than this server's {schemaVersion}: run the newer server that wrote it, or restore a backup made by this one");
    }

    /// <summary>The system's reason without the path it names, which the line already gives.</summary>
    private static string Reason(Exception e)
    {
        var message = e.Message.ReplaceLineEndings(" ");
        var path = message.IndexOf(" : '", StringComparison.Ordinal);
        return (path > 0 ? message[..path] : message).TrimEnd('.');
    }
}
