using FlumboozleBirds.Backend;
using Microsoft.Data.Sqlite;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>
/// Replay files in the store: one run behind several boards' entries is kept once, a file no entry refers to any more
/// is removed, and a database of the schema that kept a copy per entry keeps every entry's replay when upgraded.
/// </summary>
public sealed class ReplayStoreTests : IDisposable
{
    private const string AllTime = "Arcade_BestScore_AllTime";
    private const string Weekly = "Arcade_BestScore_Weekly";
    private const string Monthly = "Arcade_BestScore_Monthly";

    // The schema that kept a replay per entry, and the periods its rows are of.
    private const int CopyPerEntrySchema = 4;
    private static readonly DateTimeOffset Week = new(2026, 3, 2, 0, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset Month = new(2026, 3, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset Now = new(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);

    private static readonly byte[] RunA = [1, 2, 3, 4];
    private static readonly byte[] RunB = [5, 6, 7];
    private static readonly byte[] RunC = [8, 9];
    private static readonly byte[] RunD = [10, 11, 12, 13, 14];

    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    [Fact]
    public void One_run_posted_to_three_boards_is_kept_once_and_a_file_left_by_every_entry_is_removed()
    {
        var path = Path.Combine(_root.Path, "once.db");
        using var store = new SqliteBackendStore(path);
        var ann = store.FindOrCreateCustomIdPlayer(new byte[32], create: true, Now)!.Value.PlayerId;

        store.KeepReplay(RunA, ThreeBoards(ann, 57), Now);
        Assert.Equal([RunA], Files(path));

        // A better run on all three: the first is left by every entry and goes.
        store.KeepReplay(RunD, ThreeBoards(ann, 80), Now);
        Assert.Equal([RunD], Files(path));
        Assert.All(ThreeBoards(ann, 80), e => Assert.Equal((80L, RunD), store.FindReplay(e.Statistic, e.PeriodStart, e.PlayerId)));

        // Another run of the same value stays out, and is not kept: the entries keep their own.
        store.KeepReplay(RunB, ThreeBoards(ann, 80), Now);
        Assert.Equal([RunD], Files(path));

        // One board moves on to a new run: the old one stays for the two that still hold it.
        store.KeepReplay(RunC, [new VerifiedEntry(Weekly, Week, ann, 90)], Now);
        Assert.Equal([RunD, RunC], Files(path));
        Assert.Equal((90L, RunC), store.FindReplay(Weekly, Week, ann));
        Assert.Equal((80L, RunD), store.FindReplay(AllTime, DateTimeOffset.UnixEpoch, ann));
    }

    [Fact]
    public void A_database_that_kept_a_copy_per_entry_keeps_every_entrys_replay_and_each_run_once_when_upgraded()
    {
        var path = Path.Combine(_root.Path, "copies.db");
        Execute(path, string.Concat(SqliteBackendStore.Migrations.Take(CopyPerEntrySchema)) + $"PRAGMA user_version = {CopyPerEntrySchema};");
        long ann, bob;
        using (var connection = Open(path))
        {
            ann = Insert(connection, "INSERT INTO players (created_at_ms, display_name) VALUES (0, 'Ann') RETURNING id;");
            bob = Insert(connection, "INSERT INTO players (created_at_ms, display_name) VALUES (0, 'Bob') RETURNING id;");
            foreach (var (statistic, period, player, value, replay) in new[]
            {
                (AllTime, DateTimeOffset.UnixEpoch, ann, 57L, RunA), (Weekly, Week, ann, 57L, RunA), (Monthly, Month, ann, 57L, RunA),
                (AllTime, DateTimeOffset.UnixEpoch, bob, 40L, RunB), (Weekly, Week, bob, 33L, RunC),
            })
            {
                using var command = connection.CreateCommand();
                command.CommandText = "INSERT INTO replays (statistic, period_start_ms, player_id, value, replay, kept_at_ms) VALUES ($s, $p, $player, $v, $r, 0);";
                command.Parameters.AddWithValue("$s", statistic);
                command.Parameters.AddWithValue("$p", period.ToUnixTimeMilliseconds());
                command.Parameters.AddWithValue("$player", player);
                command.Parameters.AddWithValue("$v", value);
                command.Parameters.AddWithValue("$r", replay);
                command.ExecuteNonQuery();
            }
        }

        using var store = new SqliteBackendStore(path);

        Assert.Equal((long)SqliteBackendStore.SchemaVersion, Pragma(path, "user_version"));
        Assert.Equal(Sorted(RunA, RunB, RunC), Sorted([.. Files(path)]));
        Assert.All(ThreeBoards(ann, 57), e => Assert.Equal((57L, RunA), store.FindReplay(e.Statistic, e.PeriodStart, e.PlayerId)));
        Assert.Equal((40L, RunB), store.FindReplay(AllTime, DateTimeOffset.UnixEpoch, bob));
        Assert.Equal((33L, RunC), store.FindReplay(Weekly, Week, bob));
        Assert.Equal([new(ann, 57L), new(bob, 33L)], store.ReadReplayValues(Weekly, Week).OrderBy(v => v.Key));

        // Bob's weekly entry takes his all-time run: that run is still kept once, and the one it replaced goes.
        store.KeepReplay(RunB, [new VerifiedEntry(Weekly, Week, bob, 40)], Now);
        Assert.Equal(Sorted(RunA, RunB), Sorted([.. Files(path)]));
    }

    [Fact]
    public async Task A_post_to_three_boards_with_its_replay_keeps_the_file_once_behind_all_three()
    {
        await using var server = new LoopbackServer(replayVerifier: new Replays.ScriptedVerifier());
        var (player, _) = await server.NewGuestAsync("Ann");

        var answer = (await player.PostStatisticsAsync([new(AllTime, 57), new(Weekly, 57), new(Monthly, 57)], Replays.ScriptedVerifier.File("Arcade 57"))).Value;

        Assert.All(answer.Statistics, s => Assert.True(s.Verified, s.Name));
        Assert.Equal([System.Text.Encoding.UTF8.GetBytes("Arcade 57")], Files(server.DatabasePath));
    }

    private static VerifiedEntry[] ThreeBoards(long player, long value) =>
        [new(AllTime, DateTimeOffset.UnixEpoch, player, value), new(Weekly, Week, player, value), new(Monthly, Month, player, value)];

    /// <summary>Files in an order of their own, for a database whose upgrade kept them in its own order.</summary>
    private static List<string> Sorted(params byte[][] files) => [.. files.Select(Convert.ToHexString).Order(StringComparer.Ordinal)];

    /// <summary>Every replay file the database holds, in the order it was first kept.</summary>
    private static List<byte[]> Files(string path)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT replay FROM replay_files ORDER BY id;";
        using var reader = command.ExecuteReader();
        var files = new List<byte[]>();
        while (reader.Read())
            files.Add((byte[])reader.GetValue(0));
        return files;
    }

    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    private static long Insert(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    private static void Execute(string path, string sql)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object Pragma(string path, string pragma)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA {pragma};";
        return command.ExecuteScalar() ?? "";
    }
}
