using FlumboozleBirds.Backend;
using Microsoft.Data.Sqlite;

namespace FlumboozleBirds.Tests.Backend;

public sealed class StoreTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    [Fact]
    public void The_schema_is_created_once_and_a_newer_database_is_refused()
    {
        var path = Path.Combine(_root.Path, "schema.db");
        new SqliteBackendStore(path).Dispose();
        new SqliteBackendStore(path).Dispose();
        Assert.Equal((long)SqliteBackendStore.SchemaVersion, Pragma(path, "user_version"));

        Pragma(path, $"user_version = {SqliteBackendStore.SchemaVersion + 1}");

        var thrown = Assert.Throws<InvalidOperationException>(() => new SqliteBackendStore(path));
        Assert.Contains("newer", thrown.Message);
    }

    [Fact]
    public void The_database_runs_in_write_ahead_log_mode()
    {
        var path = Path.Combine(_root.Path, "wal.db");
        new SqliteBackendStore(path).Dispose();

        Assert.Equal("wal", Pragma(path, "journal_mode"));
    }

    [Fact]
    public void Posts_in_one_batch_build_on_each_other_in_order()
    {
        using var store = new SqliteBackendStore(Path.Combine(_root.Path, "batch.db"));
        var player = store.FindOrCreateCustomIdPlayer(new byte[32], create: true, Now)!.Value.PlayerId;
        var total = new StatisticDefinition { Name = "Total", Aggregation = Aggregation.Sum };
        var best = new StatisticDefinition { Name = "Best" };
        StatisticPost Post(StatisticDefinition statistic, long value, int second) =>
            new(statistic, DateTimeOffset.UnixEpoch, player, value, Now.AddSeconds(second));

        var rows = store.PostStatistics([Post(total, 5, 0), Post(best, 9, 1), Post(total, 7, 2), Post(best, 4, 3)]);

        var ms = Now.ToUnixTimeMilliseconds();
        Assert.Equal(
            [new RankedValue(5, ms, player), new RankedValue(9, ms + 1000, player), new RankedValue(12, ms + 2000, player), new RankedValue(9, ms + 1000, player)],
            rows);
        Assert.Equal(new Dictionary<string, long> { ["Total"] = 12, ["Best"] = 9 },
            store.GetPlayerStatistics(player, [("Total", DateTimeOffset.UnixEpoch), ("Best", DateTimeOffset.UnixEpoch)]));
    }

    private static object Pragma(string path, string pragma)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA {pragma};";
        return command.ExecuteScalar() ?? "";
    }
}
