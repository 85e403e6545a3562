/*
 * Runs a server over a fresh database, stops it cleanly, changes what it left on disk in the way a
 * case names, then starts a second server on the same path. `WarmUp` tells how many boards came
 * from the `.boards` file beside the database, and the test expects either one per statistic or
 * none. Whichever it was, the boards served after further posts are compared row by row with what
 * the store reads from the database. `RunServerAsync` must finish before `Change` runs, because
 * the snapshot is there only once the service and store are disposed.
 */
using FlumboozleBirds.Backend;
using Microsoft.Data.Sqlite;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>
/// The boards a stopped server leaves beside its database are a cache: a start takes them only when the database is as
/// that server left it, and the boards it serves are always the database's.
/// </summary>
public sealed class BoardSnapshotTests : IDisposable
{
    /// <summary>
    /// Both server lives run on this clock, the second five minutes later, and the boards are read
    /// back for the period of this instant. A moment within five minutes of a reset would split the
    /// posts over two periods.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);
    private static readonly BackendOptions Options = new() { PasswordHashIterations = 1000 };
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, bool> WhatHappenedSinceTheStop => new()
    {
        { "nothing", true },
        { "another program posted a value", false },
        { "the server stopped without closing the database", false },
        { "a byte of the snapshot changed", false },
        { "the snapshot was cut short", false },
        { "the snapshot is another database's", false },
    };

    [Theory]
    [MemberData(nameof(WhatHappenedSinceTheStop))]
    public async Task A_start_takes_the_snapshot_only_of_the_database_as_it_was_left_and_serves_the_databases_boards(string change, bool taken)
    {
        var path = _folder.File("backend.db");
        // The ids come back only after the first server is disposed, so from here on nothing but
        // `Change` touches the files.
        var players = await RunServerAsync(path, players: 300, seed: 1);
        Change(change, path, players);

        using var store = new SqliteBackendStore(path);
        using var service = new BackendService(store, Options, new ManualClock(Now.AddMinutes(5)));
        var (_, fromSnapshot) = service.WarmUp();
        // The boards keep taking posts after a start either way: a batch from several players moves rows up and down.
        var random = new Random(7);
        // `Task.WhenAll` walks the sequence on this thread and each batch is drawn before its call
        // starts, so the one `Random` is not shared between threads even though the posts overlap.
        await Task.WhenAll(players.Take(40).Select(player => service.UpdateStatisticsAsync(player,
            [.. Options.EffectiveStatistics.Select(s => new StatisticUpdate(s.Name, random.Next(0, 2000)))])));

        // The count was taken at the start, before the posts. A partly used snapshot fails too,
        // since only the full number of statistics or zero is accepted.
        Assert.Equal(taken ? Options.EffectiveStatistics.Count : 0, fromSnapshot);
        foreach (var statistic in Options.EffectiveStatistics)
        {
            var period = Periods.StartOf(statistic.ResetPeriod, Now);
            // A page holds at most 100 entries, so three pages are needed to cover the 300
            // players.
            var served = service.GetPublicLeaderboard(statistic.Name, 0, 100).Entries
                .Concat(service.GetPublicLeaderboard(statistic.Name, 100, 100).Entries)
                .Concat(service.GetPublicLeaderboard(statistic.Name, 200, 100).Entries);
            Assert.Equal(
                store.ReadBoard(statistic.Name, period).Select((row, i) => (i, row.PlayerId, row.Value)),
                served.Select(entry => (entry.Position, entry.PlayerId, entry.StatValue)));
        }
    }

    /// <summary>A server's life on <paramref name="path"/>: players post to every board, and the server stops as it should.</summary>
    private static async Task<List<long>> RunServerAsync(string path, int players, int seed)
    {
        var random = new Random(seed);
        // Declared before the service, so it is disposed after it and the service can still use
        // the store while it shuts down.
        using var store = new SqliteBackendStore(path);
        using var service = new BackendService(store, Options, new ManualClock(Now));
        service.WarmUp();
        var ids = new List<long>();
        for (var i = 0; i < players; i++)
        {
            // The seed keeps custom ids of two databases apart: seed 1 gives 100,000 to 100,299
            // and seed 2 starts at 200,000.
            var id = store.FindOrCreateCustomIdPlayer(BitConverter.GetBytes(seed * 100_000 + i), create: true, Now)!.Value.PlayerId;
            ids.Add(id);
            await service.UpdateStatisticsAsync(id, [.. Options.EffectiveStatistics.Select(s => new StatisticUpdate(s.Name, random.Next(0, 1000)))]);
        }
        return ids;
    }

    private void Change(string change, string path, List<long> players)
    {
        var snapshot = path + ".boards";
        // Without this check the cases that expect no snapshot would also pass when none had been
        // written.
        Assert.True(File.Exists(snapshot));
        switch (change)
        {
            case "nothing":
                break;
            case "another program posted a value":
                // Posted values lie below 1,000, so adding 5,000 lifts this player above the
                // others on each board, and a stale board would show both a wrong value and a
                // wrong order.
                using (var db = Open(path))
                    Execute(db, $"UPDATE statistics SET value = value + 5000 WHERE player_id = {players[3]};");
                break;
            case "the server stopped without closing the database":
            {
                // What a killed server leaves: its last commits only in the write-ahead log.
                var crashed = _folder.File("crashed");
                Directory.CreateDirectory(crashed);
                // Taken before the connection opens, so the file can be given back the time the
                // stopped server left on it.
                var left = File.GetLastWriteTimeUtc(path);
                using (var db = Open(path))
                {
                    // With automatic checkpoints off, the commit below stays in the log and is not
                    // moved into the main file.
                    Execute(db, "PRAGMA wal_autocheckpoint = 0;");
                    Execute(db, $"UPDATE statistics SET value = value + 5000 WHERE player_id = {players[3]};");
                    // The copies must be made while the connection is open: closing the last
                    // connection folds the log into the database and deletes it. The empty suffix
                    // copies the database itself.
                    foreach (var file in (string[])["", "-wal"])
                        File.Copy(path + file, Path.Combine(crashed, "copy" + file));
                }
                // The file itself is as the server left it: only its log tells of the writes.
                File.Copy(Path.Combine(crashed, "copy"), path, overwrite: true);
                File.SetLastWriteTimeUtc(path, left);
                // SQLite looks for the log under the database's own name plus `-wal`, and replays
                // it at the next open.
                File.Copy(Path.Combine(crashed, "copy-wal"), path + "-wal", overwrite: true);
                break;
            }
            case "a byte of the snapshot changed":
            {
                var bytes = File.ReadAllBytes(snapshot);
                // An exclusive or with a nonzero mask changes the byte whatever it held, while the
                // file keeps its length.
                bytes[bytes.Length / 2] ^= 0x10;
                File.WriteAllBytes(snapshot, bytes);
                break;
            }
            case "the snapshot was cut short":
            {
                using var file = new FileStream(snapshot, FileMode.Open);
                // The beginning of the file stays intact and only its last 100 bytes go.
                file.SetLength(file.Length - 100);
                break;
            }
            case "the snapshot is another database's":
            {
                // This snapshot is whole and readable in itself but describes 200 other players,
                // so only a check that ties it to its database can refuse it.
                var other = _folder.File("other.db");
                RunServerAsync(other, players: 200, seed: 2).GetAwaiter().GetResult();
                File.Copy(other + ".boards", snapshot, overwrite: true);
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    private static SqliteConnection Open(string path)
    {
        // Without pooling, disposing the connection really closes the file, which the copying and
        // replacing of database files relies on.
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
