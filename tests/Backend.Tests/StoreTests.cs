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

    /// <summary>The upgrade rebuilds the sessions table: nobody may be logged out by it, and nothing else may change.</summary>
    [Fact]
    public void A_database_of_the_first_schema_keeps_its_players_and_sessions_when_upgraded()
    {
        var path = Path.Combine(_root.Path, "first.db");
        Execute(path, FirstSchema + """
            INSERT INTO players (id, created_at_ms, user_name, email, password_hash) VALUES (1, 0, 'ann', 'ann@example.com', 'hash');
            INSERT INTO sessions (token_digest, player_id, created_at_ms, expires_at_ms) VALUES (x'01', 1, 0, 4102444800000), (x'02', 1, 1, 4102444800000);
            PRAGMA user_version = 1;
            """);

        using var store = new SqliteBackendStore(path);

        Assert.Equal((1L, 1L), (store.FindSession([1], Now)?.PlayerId, store.FindSession([2], Now)?.PlayerId));
        Assert.Equal("ann@example.com", store.FindPlayer(1)!.Email);
        Assert.NotNull(store.CreateRegisteredPlayer("bob", "ann@example.com", "hash", Now));
        store.CreateSession([3], 1, Now, Now.AddDays(1), maxPerPlayer: 2);
        Assert.Equal<long?>([null, 1, 1], [store.FindSession([1], Now)?.PlayerId, store.FindSession([2], Now)?.PlayerId, store.FindSession([3], Now)?.PlayerId]);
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

    /// <summary>
    /// Batches of posts to boards of every aggregation, with players posting several times in one batch and values that
    /// often equal what is stored, answer and store what the rules say: an equal value keeps the time it was first reached.
    /// </summary>
    [Fact]
    public void Batches_of_posts_answer_and_store_what_the_aggregation_rules_say()
    {
        using var store = new SqliteBackendStore(Path.Combine(_root.Path, "rules.db"));
        var players = Enumerable.Range(0, 12).Select(i => store.FindOrCreateCustomIdPlayer([(byte)i], create: true, Now)!.Value.PlayerId).ToList();
        StatisticDefinition[] statistics =
        [
            new() { Name = "Best", Aggregation = Aggregation.Max },
            new() { Name = "Latest", Aggregation = Aggregation.Last },
            new() { Name = "Total", Aggregation = Aggregation.Sum },
        ];
        var model = new Dictionary<(string, long), RankedValue>();
        RankedValue Expect(StatisticPost post)
        {
            var had = model.TryGetValue((post.Statistic.Name, post.PlayerId), out var current);
            var combined = post.Statistic.Aggregation switch
            {
                Aggregation.Max => had ? Math.Max(current.Value, post.Value) : post.Value,
                Aggregation.Last => post.Value,
                _ => (had ? current.Value : 0) + post.Value,
            };
            var row = had && current.Value == combined ? current : new RankedValue(combined, post.PostedAt.ToUnixTimeMilliseconds(), post.PlayerId);
            return model[(post.Statistic.Name, post.PlayerId)] = row;
        }
        var random = new Random(5);

        for (var batch = 0; batch < 60; batch++)
        {
            var posts = Enumerable.Range(0, random.Next(1, 24)).Select(i => new StatisticPost(statistics[random.Next(3)], DateTimeOffset.UnixEpoch,
                players[random.Next(players.Count)], random.Next(-1, 5), Now.AddSeconds(batch * 100 + i))).ToList();

            Assert.Equal(posts.Select(Expect).ToList(), store.PostStatistics(posts));
        }
        foreach (var statistic in statistics)
            Assert.Equal(model.Where(m => m.Key.Item1 == statistic.Name).Select(m => m.Value).Order(), store.ReadBoard(statistic.Name, DateTimeOffset.UnixEpoch));
    }

    /// <summary>A batch that fails at any post stores none of it, and the writer goes on with the next batch.</summary>
    [Fact]
    public void A_failed_batch_stores_nothing_and_the_next_batch_is_stored()
    {
        using var store = new SqliteBackendStore(Path.Combine(_root.Path, "failed.db"));
        var player = store.FindOrCreateCustomIdPlayer(new byte[32], create: true, Now)!.Value.PlayerId;
        var best = new StatisticDefinition { Name = "Best" };
        StatisticPost Post(long playerId, long value) => new(best, DateTimeOffset.UnixEpoch, playerId, value, Now);

        // No such player: the row's reference to it is refused.
        Assert.Throws<SqliteException>(() => store.PostStatistics([Post(player, 5), Post(player + 1000, 6)]));

        Assert.Empty(store.GetPlayerStatistics(player, [("Best", DateTimeOffset.UnixEpoch)]));
        Assert.Equal([new RankedValue(7, Now.ToUnixTimeMilliseconds(), player)], store.PostStatistics([Post(player, 7)]));
        Assert.Equal([new RankedValue(7, Now.ToUnixTimeMilliseconds(), player)], store.ReadBoard("Best", DateTimeOffset.UnixEpoch));
    }

    /// <summary>
    /// A commit is in the write-ahead log at once and copied into the database file by the store's own thread once many
    /// have come: the writer no longer stops after its commits to copy and sync, and the log does not grow for as long
    /// as the store is open.
    /// </summary>
    [Fact]
    public async Task Posts_reach_the_database_file_itself_while_the_store_stays_open()
    {
        var path = Path.Combine(_root.Path, "checkpoints.db");
        using var store = new SqliteBackendStore(path);
        var player = store.FindOrCreateCustomIdPlayer(new byte[32], create: true, Now)!.Value.PlayerId;
        // Far fewer pages than SQLite would wait for before it copied them itself.
        for (var value = 1; value <= 300; value++)
            store.PostStatistics([new StatisticPost(new StatisticDefinition { Name = "Best" }, DateTimeOffset.UnixEpoch, player, value, Now)]);

        Assert.InRange(await ValueCopiedIntoFile(path, player) ?? 0, 200, 300);
    }

    /// <summary>
    /// A reader that holds an old snapshot while the copy is due keeps those commits in the log; once it lets go they
    /// still reach the file, though no further commit comes to ask for another copy.
    /// </summary>
    [Fact]
    public async Task Commits_a_reader_held_back_from_the_file_reach_it_once_the_reader_lets_go()
    {
        var path = Path.Combine(_root.Path, "held.db");
        using var store = new SqliteBackendStore(path);
        var player = store.FindOrCreateCustomIdPlayer(new byte[32], create: true, Now)!.Value.PlayerId;
        using (var reader = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            reader.Open();
            using var snapshot = reader.BeginTransaction(deferred: true);
            using (var count = reader.CreateCommand())
            {
                count.CommandText = "SELECT count(*) FROM statistics;";
                count.ExecuteScalar();
            }

            for (var value = 1; value <= 300; value++)
                store.PostStatistics([new StatisticPost(new StatisticDefinition { Name = "Best" }, DateTimeOffset.UnixEpoch, player, value, Now)]);
            // Long enough for the copy the commits asked for to have come and found them held.
            await Task.Delay(500);
        }

        Assert.InRange(await ValueCopiedIntoFile(path, player) ?? 0, 256, 300);
    }

    /// <summary>The player's value in the database file alone, copied without its log, once one is there (30 s at most).</summary>
    private static async Task<long?> ValueCopiedIntoFile(string path, long player)
    {
        var copy = path + ".copy";
        for (var tries = 0; tries < 300; tries++)
        {
            await Task.Delay(100);
            File.Copy(path, copy, overwrite: true);
            if (ValueInFile(copy, player) is { } value)
                return value;
        }

        return null;
    }

    private static long? ValueInFile(string path, long player)
    {
        try
        {
            using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT value FROM statistics WHERE player_id = {player};";
            return command.ExecuteScalar() as long?;
        }
        // A copy taken while a checkpoint wrote to the file may be torn: the next one is not.
        catch (SqliteException)
        {
            return null;
        }
    }

    // The schema as the first release wrote it.
    /// <summary>A big board is read in slices of player ids and merged: no row may be lost, doubled or out of order.</summary>
    [Theory]
    [InlineData(7)]
    [InlineData(180_000)]
    public void A_board_is_read_whole_and_best_first(int players)
    {
        var statistic = BackendOptions.GameStatistics.Single(s => s.Name == "Arcade_BestScore_AllTime");
        var random = new Random(players);
        var seed = Enumerable.Range(0, players).Select(i => ($"P{i}", (long)random.Next(1_000), Now.AddSeconds(-random.Next(100)))).ToList();
        using var store = new SqliteBackendStore(Path.Combine(_root.Path, "board.db"));
        var ids = store.ImportPlayers(statistic, Now, seed, Now);

        var board = store.ReadBoard(statistic.Name, Now);

        var expected = seed.Select((p, i) => new RankedValue(p.Item2, p.Item3.ToUnixTimeMilliseconds(), ids[i])).Order();
        Assert.Equal(expected, board);
    }

    /// <summary>Rows of other statistics and of other periods share the table; a board read takes only its own.</summary>
    [Theory]
    [InlineData("Arcade_BestScore_Weekly", 0)]
    [InlineData("Arcade_BestScore_AllTime", 7)]
    public void A_board_read_leaves_out_other_boards_rows(string otherStatistic, int otherPeriodDays)
    {
        var statistic = BackendOptions.GameStatistics.Single(s => s.Name == "Arcade_BestScore_AllTime");
        var other = BackendOptions.GameStatistics.Single(s => s.Name == otherStatistic);
        var otherPeriod = Now.AddDays(-otherPeriodDays);
        using var store = new SqliteBackendStore(Path.Combine(_root.Path, "boards.db"));
        var ids = store.ImportPlayers(statistic, Now, [("Own", 5L, Now)], Now);
        var otherIds = store.ImportPlayers(other, otherPeriod, [("Other", 9L, Now)], Now);

        Assert.Equal([new RankedValue(5, Now.ToUnixTimeMilliseconds(), ids[0])], store.ReadBoard(statistic.Name, Now));
        Assert.Equal([new RankedValue(9, Now.ToUnixTimeMilliseconds(), otherIds[0])], store.ReadBoard(other.Name, otherPeriod));
    }

    private const string FirstSchema = """
        CREATE TABLE players (
            id INTEGER PRIMARY KEY, created_at_ms INTEGER NOT NULL, custom_id_digest BLOB, user_name TEXT COLLATE NOCASE,
            email TEXT COLLATE NOCASE, password_hash TEXT, display_name TEXT);
        CREATE UNIQUE INDEX players_by_custom_id ON players(custom_id_digest) WHERE custom_id_digest IS NOT NULL;
        CREATE UNIQUE INDEX players_by_user_name ON players(user_name) WHERE user_name IS NOT NULL;
        CREATE UNIQUE INDEX players_by_email ON players(email) WHERE email IS NOT NULL;
        CREATE TABLE sessions (
            token_digest BLOB PRIMARY KEY, player_id INTEGER NOT NULL REFERENCES players(id),
            created_at_ms INTEGER NOT NULL, expires_at_ms INTEGER NOT NULL) WITHOUT ROWID;
        CREATE INDEX sessions_by_expiry ON sessions(expires_at_ms);
        CREATE TABLE user_data (
            player_id INTEGER NOT NULL REFERENCES players(id), key TEXT NOT NULL, value TEXT NOT NULL,
            PRIMARY KEY (player_id, key)) WITHOUT ROWID;
        CREATE TABLE statistics (
            statistic TEXT NOT NULL, period_start_ms INTEGER NOT NULL, player_id INTEGER NOT NULL REFERENCES players(id),
            value INTEGER NOT NULL, reached_at_ms INTEGER NOT NULL,
            PRIMARY KEY (statistic, period_start_ms, player_id)) WITHOUT ROWID;

        """;

    private static void Execute(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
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
