/*
 * Runs the real server as its own process against databases and settings it must refuse, and
 * checks its output and exit code. For databases, Prepare lays out the broken state under the
 * test's folder and answers the path to pass and the paths to mount read-only. Snapshot is taken
 * after Prepare and again after the server exits, so any difference between the two comes from the
 * run. The settings tests need no layout and pass a path where no database exists yet.
 */
using FlumboozleBirds.Backend;
using Microsoft.Data.Sqlite;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>
/// A database or a setting the server cannot work with ends the start with one line that names the file or setting
/// and says what to do, and a non-zero exit; a database the server cannot read is left exactly as it was.
/// </summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>How each case lays out its folder: the database path the server is given and the paths made read-only.</summary>
    public enum BadDatabase
    {
        GarbageFile,
        TruncatedInTheMiddle,
        TruncatedHeader,
        FolderInItsPlace,
        ParentFolderCannotBeMade,
        NewerSchema,
        ReadOnlyFolderWithDatabase,
        ReadOnlyFolderWithoutDatabase,
        ReadOnlyDatabaseFile,
    }

    /// <summary>
    /// Skip.If signals a skip by throwing, which only a skippable theory reports as skipped; under
    /// a plain Theory it would count as a failure.
    /// </summary>
    [SkippableTheory]
    [InlineData(BadDatabase.GarbageFile, "is not a SQLite database: restore it from a backup")]
    [InlineData(BadDatabase.TruncatedInTheMiddle, "is cut short (")]
    [InlineData(BadDatabase.TruncatedHeader, "is cut short inside its header")]
    [InlineData(BadDatabase.FolderInItsPlace, "is a folder, not a database file: move it away")]
    [InlineData(BadDatabase.ParentFolderCannotBeMade, "Cannot create the folder")]
    [InlineData(BadDatabase.NewerSchema, "newer than this server's")]
    [InlineData(BadDatabase.ReadOnlyFolderWithDatabase, "is read-only")]
    [InlineData(BadDatabase.ReadOnlyFolderWithoutDatabase, "is read-only")]
    [InlineData(BadDatabase.ReadOnlyDatabaseFile, "is read-only")]
    public async Task A_database_the_server_cannot_use_ends_the_start_with_one_line(BadDatabase setup, string expected)
    {
        var (databasePath, readOnly) = Prepare(setup);
        // Only the cases that list read-only paths need the mounts, so the others still run on a
        // machine that does not allow them.
        Skip.If(readOnly.Count > 0 && !ServerProcess.ReadOnlyMountsWork, ServerProcess.NoReadOnlyMountReason);
        var before = Snapshot();

        // Port 0 lets the system pick a free port, so a server that does start cannot collide with
        // another. RunAsync then stops it after a minute and answers int.MinValue with a "still
        // running after" text, which fails the message check even though the code is not zero.
        var (exitCode, output) = await ServerProcess.RunAsync(
            [$"--Server:DatabasePath={databasePath}", "--Server:Address=http://127.0.0.1:0"], readOnly);

        // The output is standard output followed by standard error, so a stack trace or a log line
        // on either one breaks the single-line rule.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // When the parent cannot be made, the message names the folder, here
        // data/not-a-folder/server, instead of the database file inside it.
        Assert.Contains(setup == BadDatabase.ParentFolderCannotBeMade ? Path.GetDirectoryName(databasePath)! : databasePath, line, StringComparison.Ordinal);
        Assert.NotEqual(0, exitCode);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public async Task An_https_address_without_a_certificate_ends_the_start_with_one_line()
    {
        var (exitCode, output) = await ServerProcess.RunAsync(
            [$"--Server:DatabasePath={_root.File("backend.db")}", "--Server:Address=https://127.0.0.1:0"], []);

        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Server:Address https://127.0.0.1:0 is https but no certificate is configured: set Kestrel:Certificates:Default:Path", line, StringComparison.Ordinal);
        Assert.NotEqual(0, exitCode);
        // The address has to be refused before the database is opened, since a start that fails
        // must not leave a new file behind.
        Assert.False(File.Exists(_root.File("backend.db")), "the database was created although the server could not start");
    }

    /// <summary>
    /// The expected text is a fragment of the line: three cases look for the setting's name, while
    /// the window of 0 seconds looks only for the general prefix.
    /// </summary>
    [Theory]
    [InlineData("--Backend:TitleId=", "Backend:TitleId must not be empty")]
    [InlineData("--RateLimits:PerAddress:PermitLimit=many", "RateLimits:PerAddress:PermitLimit")]
    [InlineData("--RateLimits:PerAccount:WindowSeconds=0", "Flumboozle Birds server cannot start: ")]
    [InlineData("--Server:ReadinessTimeoutSeconds=0", "Server:ReadinessTimeoutSeconds is 0: set it to 1 or more")]
    public async Task A_setting_the_server_cannot_run_with_ends_the_start_with_one_line(string setting, string expected)
    {
        var (exitCode, output) = await ServerProcess.RunAsync(
            [$"--Server:DatabasePath={_root.File("backend.db")}", "--Server:Address=http://127.0.0.1:0", setting], []);

        Assert.Contains(expected, Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.NotEqual(0, exitCode);
    }

    private (string DatabasePath, IReadOnlyList<string> ReadOnly) Prepare(BadDatabase setup)
    {
        // The database gets a subfolder of its own, so that a read-only mount can cover it without
        // covering the whole test folder.
        var data = Directory.CreateDirectory(Path.Combine(_root.Path, "data")).FullName;
        var path = Path.Combine(data, "backend.db");
        switch (setup)
        {
            case BadDatabase.GarbageFile:
                // A fixed pattern (0, 31, 62, ... with values up to 250) gives the same bytes on
                // every run, and its first byte already differs from the "S" that starts a SQLite
                // file.
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 % 251))]);
                return (path, []);
            case BadDatabase.TruncatedInTheMiddle:
                CreateDatabase(path);
                // OpenWrite keeps the existing content, so SetLength drops the second half and
                // leaves the header whole. The stream is closed before the server runs.
                using (var file = File.OpenWrite(path))
                    file.SetLength(file.Length / 2);
                return (path, []);
            case BadDatabase.TruncatedHeader:
                CreateDatabase(path);
                // SQLite's header is 100 bytes long, so 60 bytes end inside it.
                using (var file = File.OpenWrite(path))
                    file.SetLength(60);
                return (path, []);
            case BadDatabase.FolderInItsPlace:
                Directory.CreateDirectory(path);
                return (path, []);
            case BadDatabase.ParentFolderCannotBeMade:
                // A plain file in the middle of the path stops the folder from being made even for
                // root, which permissions would not.
                File.WriteAllText(Path.Combine(data, "not-a-folder"), "a file where the folder would go");
                return (Path.Combine(data, "not-a-folder", "server", "backend.db"), []);
            case BadDatabase.NewerSchema:
                CreateDatabase(path);
                // Without pooling, disposing the connection really closes the file, so no handle
                // stays open in the test process while the server runs.
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // The version is one above what this build knows. The checkpoint moves the
                    // change from the write-ahead log into the database file and empties the log,
                    // so the file alone carries the new version.
                    command.CommandText = $"PRAGMA user_version = {SqliteBackendStore.SchemaVersion + 1}; PRAGMA wal_checkpoint(TRUNCATE);";
                    command.ExecuteNonQuery();
                }
                return (path, []);
            case BadDatabase.ReadOnlyFolderWithDatabase:
                CreateDatabase(path);
                // Mounting the folder covers the database and also any side file SQLite would
                // create next to it.
                return (path, [data]);
            case BadDatabase.ReadOnlyFolderWithoutDatabase:
                return (path, [data]);
            case BadDatabase.ReadOnlyDatabaseFile:
                CreateDatabase(path);
                // Only the file is read-only here; the folder around it stays writable, unlike in
                // the two folder cases.
                return (path, [path]);
            default:
                throw new ArgumentOutOfRangeException(nameof(setup));
        }
    }

    /// <summary>A real database with enough players to span many pages.</summary>
    private static void CreateDatabase(string path)
    {
        // The store is disposed on return, before the callers cut or change the file.
        using var store = new SqliteBackendStore(path);
        var statistic = BackendOptions.GameStatistics[0];
        var now = new DateTimeOffset(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);
        // Player i is named Bird{i} and has the value i, all at one fixed time, so the content
        // does not depend on the clock.
        store.ImportPlayers(statistic, DateTimeOffset.UnixEpoch, [.. Enumerable.Range(0, 3000).Select(i => ($"Bird{i}", (long)i, now))], now);
    }

    /// <summary>Every file and folder under the test's folder with its bytes, to tell whether the server changed anything.</summary>
    private SortedDictionary<string, string> Snapshot()
    {
        // Enumeration order is not guaranteed, so sorting by ordinal path makes two snapshots
        // comparable.
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // The hash reveals a change that keeps the length, and a file the server leaves behind
        // shows up as an extra entry. Folders have no bytes to hash, so they get a fixed word.
        foreach (var entry in Directory.EnumerateFileSystemEntries(_root.Path, "*", SearchOption.AllDirectories))
            entries[Path.GetRelativePath(_root.Path, entry)] = Directory.Exists(entry) ? "folder" : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(entry)));
        return entries;
    }
}
