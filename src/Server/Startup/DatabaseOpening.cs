using FlumboozleBirds.Backend;
using Microsoft.Data.Sqlite;

namespace FlumboozleBirds.Server.Startup;

/// <summary>Opens the store at start, turning every way the database can be unusable into one <see cref="StartupFailedException"/>.</summary>
internal static class DatabaseOpening
{
    public static SqliteBackendStore Open(string path)
    {
        DatabaseFileCheck.Check(path, SqliteBackendStore.SchemaVersion);
        try
        {
            return new SqliteBackendStore(path);
        }
        // What the file check cannot see (a damaged page past the header, a lock held elsewhere) SQLite reports itself.
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            throw new StartupFailedException(
                $"Cannot open the database {Path.GetFullPath(path)} ({e.Message.ReplaceLineEndings(" ").TrimEnd('.')}): check the file, or restore it from a backup", e);
        }
    }
}
