/*
 * Keeps players, sessions, user data, statistics, replays and ad counts in one SQLite database.
 * The constructor stamps the file as it was found, migrates the schema, then opens the writer
 * connection and starts the checkpointer, in that order. Writes queue on _writeLock and share that
 * one connection; those that enter through Writing() tell the checkpointer when they leave. Plain
 * reads open a connection of their own and do not wait for the lock. Statistic posts and board
 * scans step SQLite's raw statements, the other operations go through the driver. A driver
 * transaction left before Commit is rolled back when it is disposed.
 */
using System.Security.Cryptography;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using FlumboozleBirds.Backend.Ads;
using FlumboozleBirds.Contracts;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace FlumboozleBirds.Backend;

/// <summary>The SQLite store: one file in WAL mode, one short connection per operation from the driver's pool.</summary>
public sealed class SqliteBackendStore : IBackendStore
{
    // Each entry moves the schema one version up; applied in order inside one transaction at start. They may call
    // sha256(blob), which the migrating connection provides.
    internal static readonly string[] Migrations =
    [
        """
        CREATE TABLE players (
            id INTEGER PRIMARY KEY,
            created_at_ms INTEGER NOT NULL,
            custom_id_digest BLOB,
            user_name TEXT COLLATE NOCASE,
            email TEXT COLLATE NOCASE,
            password_hash TEXT,
            display_name TEXT
        );
        -- Partial: a guest has no user name, a registered player no custom id.
        CREATE UNIQUE INDEX players_by_custom_id ON players(custom_id_digest) WHERE custom_id_digest IS NOT NULL;
        CREATE UNIQUE INDEX players_by_user_name ON players(user_name) WHERE user_name IS NOT NULL;
        CREATE UNIQUE INDEX players_by_email ON players(email) WHERE email IS NOT NULL;
        CREATE TABLE sessions (
            token_digest BLOB PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            created_at_ms INTEGER NOT NULL,
            expires_at_ms INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX sessions_by_expiry ON sessions(expires_at_ms);
        CREATE TABLE user_data (
            player_id INTEGER NOT NULL REFERENCES players(id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            PRIMARY KEY (player_id, key)
        ) WITHOUT ROWID;
        CREATE TABLE statistics (
            statistic TEXT NOT NULL,
            period_start_ms INTEGER NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            value INTEGER NOT NULL,
            reached_at_ms INTEGER NOT NULL,
            PRIMARY KEY (statistic, period_start_ms, player_id)
        ) WITHOUT ROWID;
        """,
        // E-mail addresses need not be unique, so registration cannot tell whether one is in use. Sessions get
        // a rising id, so a player's oldest ones can be ended, and an index per player.
        """
        DROP INDEX players_by_email;
        CREATE TABLE sessions_by_age (
            id INTEGER PRIMARY KEY,
            token_digest BLOB NOT NULL UNIQUE,
            player_id INTEGER NOT NULL REFERENCES players(id),
            created_at_ms INTEGER NOT NULL,
            expires_at_ms INTEGER NOT NULL
        );
        INSERT INTO sessions_by_age (token_digest, player_id, created_at_ms, expires_at_ms)
            SELECT token_digest, player_id, created_at_ms, expires_at_ms FROM sessions ORDER BY created_at_ms;
        DROP TABLE sessions;
        ALTER TABLE sessions_by_age RENAME TO sessions;
        CREATE INDEX sessions_by_expiry ON sessions(expires_at_ms);
        CREATE INDEX sessions_by_player ON sessions(player_id, id);
        """,
        """
        CREATE TABLE ad_statistics (
            unit_id TEXT NOT NULL,
            creative_id TEXT NOT NULL,
            impressions INTEGER NOT NULL DEFAULT 0,
            rewarded_completions INTEGER NOT NULL DEFAULT 0,
            clicks INTEGER NOT NULL DEFAULT 0,
            last_event_at_ms INTEGER NOT NULL,
            PRIMARY KEY (unit_id, creative_id)
        ) WITHOUT ROWID;
        """,
        // The replay behind a board entry. A rowid table, since the files are large next to their keys.
        """
        CREATE TABLE replays (
            statistic TEXT NOT NULL,
            period_start_ms INTEGER NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            value INTEGER NOT NULL,
            replay BLOB NOT NULL,
            kept_at_ms INTEGER NOT NULL
        );
        CREATE UNIQUE INDEX replays_by_entry ON replays(statistic, period_start_ms, player_id);
        """,
        // A run posted to several boards was kept once per board: each file is now kept once, by its digest, and
        // the entries refer to it.
        """
        CREATE TABLE replay_files (
            id INTEGER PRIMARY KEY,
            digest BLOB NOT NULL UNIQUE,
            replay BLOB NOT NULL
        );
        CREATE TABLE replay_entries (
            statistic TEXT NOT NULL,
            period_start_ms INTEGER NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            value INTEGER NOT NULL,
            file_id INTEGER NOT NULL REFERENCES replay_files(id),
            kept_at_ms INTEGER NOT NULL,
            PRIMARY KEY (statistic, period_start_ms, player_id)
        ) WITHOUT ROWID;
        CREATE INDEX replay_entries_by_file ON replay_entries(file_id);
        INSERT INTO replay_files (digest, replay) SELECT sha256(replay), replay FROM replays GROUP BY sha256(replay);
        INSERT INTO replay_entries (statistic, period_start_ms, player_id, value, file_id, kept_at_ms)
            SELECT r.statistic, r.period_start_ms, r.player_id, r.value, f.id, r.kept_at_ms
            FROM replays r JOIN replay_files f ON f.digest = sha256(r.replay);
        DROP TABLE replays;
        """,
    ];

    /// <summary>
    /// In milliseconds. OpenWriter sets it, and CanStartWrite puts it back after shortening the
    /// wait for its probe.
    /// </summary>
    private const string WriterBusyTimeout = "PRAGMA busy_timeout = 30000;";

    // A board is read in slices only when it is big enough for the threads to pay off.
    private const long MinPlayersPerSlice = 50_000;
    /// <summary>
    /// The processor count can lower this further, see ReadBoard.
    /// </summary>
    private const int MaxSlices = 8;

    private readonly string _connectionString;
    /// <summary>
    /// Derived from _connectionString, but read-only and unpooled: ReadBoard's slices use it and
    /// close their connections for good.
    /// </summary>
    private readonly string _scanConnectionString;
    private readonly string _databasePath;
    /// <summary>
    /// Taken once in the constructor and not refreshed, so it describes the file before this store
    /// touched it.
    /// </summary>
    private readonly DatabaseStamp? _foundAs;

    // SQLite takes one writer at a time: writers queue here on one open connection, which is fairer and
    // faster than SQLite's busy-wait back-off and saves opening and configuring a connection per write.
    private readonly Lock _writeLock = new();
    /// <summary>
    /// Use it only while holding _writeLock: it carries one transaction at a time, and its prepared
    /// statements are shared by the posts.
    /// </summary>
    private readonly SqliteConnection _writer;
    private readonly WalCheckpointer _checkpointer;
    /// <summary>
    /// Made by the first PostStatistics call under the write lock; null until then. It must be
    /// disposed before _writer, whose handle it uses.
    /// </summary>
    private StatisticStatements? _statisticStatements;

    public SqliteBackendStore(string databasePath)
    {
        // Before anything here writes to it: a snapshot of the boards holds only if the file is as the last server left it.
        _databasePath = Path.GetFullPath(databasePath);
        _foundAs = DatabaseStamp.Of(_databasePath);
        // The directory has to exist before the first connection opens, since SQLite creates a
        // missing file but not a missing folder. GetDirectoryName gives null for a root path,
        // hence the check.
        var directory = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _scanConnectionString = new SqliteConnectionStringBuilder(_connectionString) { Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString();
        // Migration comes before the writer opens, so the statements later prepared on that
        // connection find the newest tables.
        Migrate();
        _writer = OpenWriter();
        // The checkpointer gets the same lock object as the writers, so the two can exclude each
        // other.
        _checkpointer = new WalCheckpointer(_connectionString, _writeLock);
    }

    /// <summary>The schema version this build writes.</summary>
    public static int SchemaVersion => Migrations.Length;

    /// <summary>
    /// Brings the file from its stored user_version up to Migrations.Length. A new file has version
    /// 0 and runs all five entries; a file at version 2 runs Migrations[2], [3] and [4]. Append new
    /// entries at the end and leave the old ones as they are, because an entry's index is the
    /// version it starts from.
    /// </summary>
    private void Migrate()
    {
        using var connection = Open();
        // SQLite cannot change the journal mode inside a transaction, so this precedes
        // BeginTransaction. WAL mode is recorded in the file, so connections opened later use it
        // too.
        Execute(connection, "PRAGMA journal_mode = WAL;");
        // Functions belong to a connection, not to the file: the last migration can call sha256
        // because it runs on this one.
        connection.CreateFunction("sha256", static (byte[] data) => SHA256.HashData(data), isDeterministic: true);
        using var transaction = connection.BeginTransaction();
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
        // A newer schema may hold tables this code does not know, so the start fails here and the
        // disposed transaction leaves the file's version as it was.
        if (version > Migrations.Length)
            throw new InvalidOperationException($"The database has schema version {version}, newer than this server's {Migrations.Length}.");
        for (var next = version; next < Migrations.Length; next++)
            Execute(connection, Migrations[next]);
        // PRAGMA takes no parameters; the value is our own constant.
        Execute(connection, $"PRAGMA user_version = {Migrations.Length};");
        // The new tables and the new user_version become visible together. If a step throws, both
        // are rolled back and the next start tries again from the old version.
        transaction.Commit();
    }

    /// <summary>
    /// The snapshot path is the full database path with a suffix: "/data/game.db" gives
    /// "/data/game.db.boards". FoundAs is the stamp from the constructor, not the file's present
    /// state; Settle gives a current one.
    /// </summary>
    public (string Path, DatabaseStamp? FoundAs) BoardSnapshotPlace => (_databasePath + ".boards", _foundAs);

    /// <summary>
    /// Empties the write-ahead log into the file and stamps the result, or answers null when SQLite
    /// refuses.
    /// </summary>
    public DatabaseStamp? Settle()
    {
        // Held until the stamp is taken, so no write of this store slips in between emptying the
        // log and reading the file's state. The lock is entered directly, since there is no new
        // commit to announce to the checkpointer.
        using var writing = _writeLock.EnterScope();
        try
        {
            _checkpointer.Empty();
        }
        catch (SqliteException)
        {
            // Nothing is lost: the log stays and is replayed when the database opens next.
            return null;
        }
        return DatabaseStamp.Of(_databasePath);
    }

    /// <summary>
    /// Success is the absence of an exception from opening a connection or running the query. It
    /// does not take the write lock, so a long write in this process does not hold it up.
    /// </summary>
    public void Ping()
    {
        using var connection = Open();
        Scalar(connection, "SELECT 1;");
    }

    /// <summary>
    /// Tells whether a write could begin within the given time by starting one and rolling it back.
    /// The two waits share one budget: with 500 ms given and 120 ms spent queueing for the lock,
    /// SQLite is given the remaining 380 ms.
    /// </summary>
    public bool CanStartWrite(TimeSpan within)
    {
        var started = Stopwatch.GetTimestamp();
        // The same queue every write of this process waits in, then the database's own write lock.
        if (!_writeLock.TryEnter(within))
            return false;
        try
        {
            var remaining = within - Stopwatch.GetElapsedTime(started);
            // Nothing of the budget is left for the database's lock. A budget of zero ends here
            // even when the lock was free.
            if (remaining <= TimeSpan.Zero)
                return false;
            // PRAGMA takes no parameters; the value is a number computed here.
            Execute(_writer, string.Create(CultureInfo.InvariantCulture, $"PRAGMA busy_timeout = {(long)remaining.TotalMilliseconds};"));
            try
            {
                // IMMEDIATE asks for the database's write lock at once; a plain BEGIN would
                // succeed without it and prove nothing.
                using var begin = Command(_writer, "BEGIN IMMEDIATE;");
                // The driver retries a busy database for whole seconds on top of SQLite's own wait.
                begin.CommandTimeout = Math.Max(1, (int)Math.Ceiling(remaining.TotalSeconds));
                begin.ExecuteNonQuery();
                // The probe must not leave a transaction open on the shared writer, or the next
                // write could not begin its own.
                Execute(_writer, "ROLLBACK;");
                return true;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED)
            {
                // Another connection holds the database's lock past the time left. Other SQLite
                // errors are not an answer to the question and reach the caller.
                return false;
            }
            finally
            {
                // Runs whatever the outcome, so the next write on this connection does not inherit
                // the probe's short wait.
                Execute(_writer, WriterBusyTimeout);
            }
        }
        finally
        {
            // Pairs with TryEnter above and covers the early returns as well.
            _writeLock.Exit();
        }
    }

    /// <summary>
    /// Gives the player's id with Created false when the digest is known, a new id with Created
    /// true when it is not and create is set, and null when it is unknown and create is not set.
    /// </summary>
    public (long PlayerId, bool Created)? FindOrCreateCustomIdPlayer(byte[] customIdDigest, bool create, DateTimeOffset now)
    {
        // Taken even when the player may only be looked up: search and insert form one step, so
        // two calls with the same new digest cannot both miss and then collide on the unique
        // index. Declared before the transaction, it is disposed after it, so a commit or rollback
        // ends while the lock is held.
        using var writing = Writing();
        var connection = _writer;
        using var transaction = connection.BeginTransaction();
        var existing = Scalar(connection, "SELECT id FROM players WHERE custom_id_digest = $digest;", ("$digest", customIdDigest));
        // The driver hands SQLite integers over as long, and a missing row as null, which fails
        // this test. Leaving without a commit loses nothing, because nothing was written yet.
        if (existing is long id)
            return (id, false);
        if (!create)
            return null;
        // RETURNING gives the new id from the insert itself, without a second query.
        var created = (long)Scalar(connection,
            "INSERT INTO players (created_at_ms, custom_id_digest) VALUES ($now, $digest) RETURNING id;",
            ("$now", now.ToUnixTimeMilliseconds()), ("$digest", customIdDigest))!;
        transaction.Commit();
        return (created, true);
    }

    /// <summary>
    /// Answers null when the user name is taken. The e-mail address is stored without such a check,
    /// as the schema lets players share one.
    /// </summary>
    public long? CreateRegisteredPlayer(string userName, string email, string passwordHash, DateTimeOffset now)
    {
        using var writing = Writing();
        var connection = _writer;
        using var transaction = connection.BeginTransaction();
        // The column compares with NOCASE, so "Ann" finds "ann" (ASCII letters only). Checking
        // under the write lock turns a duplicate into a null answer before the unique index can
        // raise an error.
        if (Scalar(connection, "SELECT 1 FROM players WHERE user_name = $name;", ("$name", userName)) is not null)
            return null;
        var id = (long)Scalar(connection,
            "INSERT INTO players (created_at_ms, user_name, email, password_hash) VALUES ($now, $name, $email, $hash) RETURNING id;",
            ("$now", now.ToUnixTimeMilliseconds()), ("$name", userName), ("$email", email), ("$hash", passwordHash))!;
        transaction.Commit();
        return id;
    }

    /// <summary>
    /// The name matches without regard to ASCII case. Guests have no password hash and are filtered
    /// out in SQL, so GetString(1) does not meet a NULL; both they and unknown names give null.
    /// </summary>
    public (long PlayerId, string PasswordHash)? FindCredentials(string userName)
    {
        using var connection = Open();
        using var command = Command(connection,
            "SELECT id, password_hash FROM players WHERE user_name = $name AND password_hash IS NOT NULL;", ("$name", userName));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetString(1)) : null;
    }

    public PlayerRecord? FindPlayer(long playerId)
    {
        using var connection = Open();
        using var command = Command(connection,
            "SELECT created_at_ms, user_name, email, display_name FROM players WHERE id = $id;", ("$id", playerId));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        // A guest has neither user name nor e-mail address, and a display name is missing until
        // one is set, so each of these columns is checked for NULL before GetString, which would
        // throw on it.
        return new PlayerRecord(
            playerId,
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(0)),
            reader.IsDBNull(1) ? null : reader.GetString(1),
            reader.IsDBNull(2) ? null : reader.GetString(2),
            reader.IsDBNull(3) ? null : reader.GetString(3));
    }

    /// <summary>
    /// An unknown id changes no row and raises no error. Display names carry no unique index, so
    /// two players may have the same one.
    /// </summary>
    public void SetDisplayName(long playerId, string displayName)
    {
        using var writing = Writing();
        var connection = _writer;
        Execute(connection, "UPDATE players SET display_name = $name WHERE id = $id;", ("$name", displayName), ("$id", playerId));
    }

    /// <summary>
    /// A player without a display name maps to null, while an id without a player is absent from
    /// the result, so a caller can tell the two apart.
    /// </summary>
    public IReadOnlyDictionary<long, string?> GetDisplayNames(IReadOnlyCollection<long> playerIds)
    {
        var names = new Dictionary<long, string?>(playerIds.Count);
        // Without ids there is nothing to ask, so no connection is opened.
        if (playerIds.Count == 0)
            return names;
        using var connection = Open();
        using var command = connection.CreateCommand();
        var placeholders = new List<string>(playerIds.Count);
        foreach (var id in playerIds)
        {
            // Named by the count before the add: ids 7 and 9 become $p0 and $p1, and the query
            // reads "IN ($p0,$p1)". Only these generated names enter the SQL text. SQLite limits
            // the parameters of one statement, which bounds how many ids a call may pass.
            var parameter = $"$p{placeholders.Count}";
            placeholders.Add(parameter);
            command.Parameters.AddWithValue(parameter, id);
        }
        command.CommandText = $"SELECT id, display_name FROM players WHERE id IN ({string.Join(',', placeholders)});";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            names[reader.GetInt64(0)] = reader.IsDBNull(1) ? null : reader.GetString(1);
        return names;
    }

    /// <summary>
    /// Finds players on one board whose display name contains the text; LIKE ignores ASCII case.
    /// The backslash is escaped first, or the ones added for % and _ would be doubled: "50%_a"
    /// becomes "%50\%\_a%". An empty text matches any player on the board who has a name.
    /// </summary>
    public IReadOnlyList<(long PlayerId, string DisplayName)> FindBoardPlayersByName(string statistic, DateTimeOffset periodStart, string text, int limit)
    {
        // The text is a parameter and its own wildcards are escaped, so it matches only itself.
        var pattern = "%" + text.Replace(@"\", @"\\").Replace("%", @"\%").Replace("_", @"\_") + "%";
        using var connection = Open();
        using var command = Command(connection,
            """
            SELECT p.id, p.display_name FROM statistics s JOIN players p ON p.id = s.player_id
            WHERE s.statistic = $statistic AND s.period_start_ms = $period AND p.display_name LIKE $pattern ESCAPE '\'
            LIMIT $limit;
            """,
            ("$statistic", statistic), ("$period", periodStart.ToUnixTimeMilliseconds()), ("$pattern", pattern), ("$limit", limit));
        var found = new List<(long, string)>();
        // The query has no ORDER BY, so which players fill the limit is not defined. A NULL
        // display name does not match LIKE, so GetString(1) has a value for each row.
        using var reader = command.ExecuteReader();
        while (reader.Read())
            found.Add((reader.GetInt64(0), reader.GetString(1)));
        return found;
    }

    /// <summary>
    /// Answers how many sessions were ended to keep the player within maxPerPlayer; expired ones
    /// swept on the way are not counted.
    /// </summary>
    public int CreateSession(byte[] tokenDigest, long playerId, DateTimeOffset now, DateTimeOffset expiresAt, int maxPerPlayer)
    {
        using var writing = Writing();
        var connection = _writer;
        using var transaction = connection.BeginTransaction();
        var nowMs = now.ToUnixTimeMilliseconds();
        // Sweeping here keeps the table small without a background job.
        Execute(connection, "DELETE FROM sessions WHERE expires_at_ms <= $now;", ("$now", nowMs));
        // Inserted before the trimming below, so the new session takes one of the allowed places.
        Execute(connection,
            "INSERT INTO sessions (token_digest, player_id, created_at_ms, expires_at_ms) VALUES ($digest, $player, $now, $expires);",
            ("$digest", tokenDigest), ("$player", playerId), ("$now", nowMs), ("$expires", expiresAt.ToUnixTimeMilliseconds()));
        // A new row's id is above those in the table, so the highest ids are the newest sessions.
        // With a limit of 3, old ids 4, 7 and 9 and the new id 12, the select keeps 12, 9 and 7,
        // session 4 is ended and the answer is 1. A limit of 0 would end the new session too.
        using var endOldest = Command(connection,
            "DELETE FROM sessions WHERE player_id = $player AND id NOT IN (SELECT id FROM sessions WHERE player_id = $player ORDER BY id DESC LIMIT $max);",
            ("$player", playerId), ("$max", maxPerPlayer));
        var ended = endOldest.ExecuteNonQuery();
        transaction.Commit();
        return ended;
    }

    /// <summary>
    /// Answers 1 when the session was there and 0 when it was not, since digests are unique.
    /// </summary>
    public int DeleteSession(byte[] tokenDigest)
    {
        using var writing = Writing();
        using var command = Command(_writer, "DELETE FROM sessions WHERE token_digest = $digest;", ("$digest", tokenDigest));
        return command.ExecuteNonQuery();
    }

    public int DeletePlayerSessions(long playerId)
    {
        using var writing = Writing();
        using var command = Command(_writer, "DELETE FROM sessions WHERE player_id = $player;", ("$player", playerId));
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// A session whose expiry equals now already counts as expired, matching the "&lt;=" of the
    /// sweep in CreateSession. An expired row may still be in the table until that sweep; here it
    /// gives null like an unknown token.
    /// </summary>
    public (long PlayerId, DateTimeOffset ExpiresAt)? FindSession(byte[] tokenDigest, DateTimeOffset now)
    {
        using var connection = Open();
        using var command = Command(connection, "SELECT player_id, expires_at_ms FROM sessions WHERE token_digest = $digest AND expires_at_ms > $now;",
            ("$digest", tokenDigest), ("$now", now.ToUnixTimeMilliseconds()));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1))) : null;
    }

    public IReadOnlyDictionary<string, string> GetUserData(long playerId)
    {
        using var connection = Open();
        return ReadUserData(connection, playerId);
    }

    /// <summary>
    /// Stores all changes or none: null means the player would have ended up with more than maxKeys
    /// keys. On success the answer is the player's whole data, not just the changed part.
    /// </summary>
    public IReadOnlyDictionary<string, string>? UpdateUserData(long playerId, IReadOnlyDictionary<string, string> changes, int maxKeys)
    {
        using var writing = Writing();
        var connection = _writer;
        using var transaction = connection.BeginTransaction();
        using (var upsert = Command(connection,
            "INSERT INTO user_data (player_id, key, value) VALUES ($player, $key, $value) ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value;"))
        {
            // The player is bound once and the statement reused; the loop replaces only key and
            // value.
            upsert.Parameters.AddWithValue("$player", playerId);
            var key = upsert.Parameters.Add("$key", SqliteType.Text);
            var value = upsert.Parameters.Add("$value", SqliteType.Text);
            foreach (var (k, v) in changes)
            {
                key.Value = k;
                value.Value = v;
                upsert.ExecuteNonQuery();
            }
        }
        // Counted after the upserts, because only then is it known which keys were new. With 9
        // keys stored and a limit of 10, changing one and adding one gives 10 and passes; adding
        // two gives 11, and returning without a commit undoes the changes.
        var count = (long)Scalar(connection, "SELECT COUNT(*) FROM user_data WHERE player_id = $player;", ("$player", playerId))!;
        if (count > maxKeys)
            return null;
        // Read on the same connection inside the transaction, so the answer holds the changes just
        // made and nothing from a later write.
        var data = ReadUserData(connection, playerId);
        transaction.Commit();
        return data;
    }

    /// <summary>
    /// Stores the posts in one transaction and answers their rows in the same order. When one
    /// fails, none is kept. Two posts for the same player, statistic and period build on each
    /// other, as the second reads what the first wrote.
    /// </summary>
    public IReadOnlyList<RankedValue> PostStatistics(IReadOnlyList<StatisticPost> posts)
    {
        var rows = new RankedValue[posts.Count];
        using var writing = Writing();
        var statements = _statisticStatements ??= new StatisticStatements(_writer.Handle!);
        // Outside the try: if the transaction does not begin, there is nothing to roll back.
        statements.Begin();
        try
        {
            for (var i = 0; i < posts.Count; i++)
                rows[i] = statements.Post(posts[i]);
            statements.Commit();
        }
        catch
        {
            // The transaction has to end before the lock is released, or the next writer would
            // find the connection still inside it.
            statements.RollBack();
            throw;
        }
        return rows;
    }

    /// <summary>
    /// The statements of every statistic post, prepared once on the writer's connection and stepped on SQLite's own
    /// handles: posts are the busiest writes, and the data reader's bookkeeping per command cost about as much as
    /// SQLite took to run them.
    /// </summary>
    private sealed class StatisticStatements : IDisposable
    {
        /// <summary>
        /// Borrowed from the writer's connection: Dispose frees the statements and leaves this
        /// handle open.
        /// </summary>
        private readonly sqlite3 _database;
        private readonly sqlite3_stmt _begin;
        private readonly sqlite3_stmt _commit;
        /// <summary>
        /// The select, insert and update number their key alike (?1 statistic, ?2 period, ?3
        /// player), so BindKey serves all three. The insert and update also share ?4 for the value
        /// and ?5 for the time; keep the numbers aligned when changing the SQL.
        /// </summary>
        private readonly sqlite3_stmt _select;
        private readonly sqlite3_stmt _insert;
        private readonly sqlite3_stmt _update;
        // The names of the configured statistics in SQLite's own encoding, so binding one converts nothing.
        private readonly Dictionary<string, byte[]> _names = new(StringComparer.Ordinal);

        public StatisticStatements(sqlite3 database)
        {
            _database = database;
            _begin = Prepare("BEGIN IMMEDIATE;");
            _commit = Prepare("COMMIT;");
            _select = Prepare("SELECT value, reached_at_ms FROM statistics WHERE statistic = ?1 AND period_start_ms = ?2 AND player_id = ?3;");
            // The select has told whether the row is there: an upsert would look for it twice.
            _insert = Prepare("INSERT INTO statistics (statistic, period_start_ms, player_id, value, reached_at_ms) VALUES (?1, ?2, ?3, ?4, ?5);");
            _update = Prepare("UPDATE statistics SET value = ?4, reached_at_ms = ?5 WHERE statistic = ?1 AND period_start_ms = ?2 AND player_id = ?3;");
        }

        /// <summary>
        /// IMMEDIATE takes the database's write lock before the first select, so no other
        /// connection can change a value between reading it and writing the combined one.
        /// </summary>
        public void Begin() => Run(_begin);

        public void Commit() => Run(_commit);

        /// <summary>Ends a transaction that failed; a statement that failed may already have ended it.</summary>
        public void RollBack()
        {
            // Autocommit is 0 only while a transaction is open. Rolling back without one would
            // fail and replace the error that brought us here.
            if (raw.sqlite3_get_autocommit(_database) == 0)
                Check(raw.sqlite3_exec(_database, "ROLLBACK;"), _database);
        }

        /// <summary>Combines one post with the stored value and stores the result; the row as it stands after.</summary>
        public RankedValue Post(StatisticPost post)
        {
            // Encoded on a name's first post and kept as long as the statements are, which stays
            // small because the names come from the configured statistics.
            if (!_names.TryGetValue(post.Statistic.Name, out var name))
                _names[post.Statistic.Name] = name = Encoding.UTF8.GetBytes(post.Statistic.Name);
            var periodMs = post.PeriodStart.ToUnixTimeMilliseconds();
            BindKey(_select, name, periodMs, post.PlayerId);
            // Null means the player has no row for this period yet, which Combine and the choice
            // of statement below tell apart from a stored 0.
            long? current = null;
            long reachedAt = 0;
            try
            {
                var step = raw.sqlite3_step(_select);
                if (step == raw.SQLITE_ROW)
                {
                    current = raw.sqlite3_column_int64(_select, 0);
                    reachedAt = raw.sqlite3_column_int64(_select, 1);
                }
                else if (step != raw.SQLITE_DONE)
                    Check(step, _database);
            }
            finally
            {
                // Resetting ends the read and makes the statement bindable again; SQLite refuses
                // to bind one that is still being stepped. The columns were copied out above,
                // since they cannot be read after this.
                raw.sqlite3_reset(_select);
            }
            var combined = post.Statistic.Combine(current, post.Value);
            // An unchanged value is not written and keeps the time it was first reached: if 500
            // was stored at time 1000 and Combine answers 500 again, the row stays (500, 1000). A
            // first post does not end here, because null equals no number.
            if (current == combined)
                return new RankedValue(combined, reachedAt, post.PlayerId);
            var postedMs = post.PostedAt.ToUnixTimeMilliseconds();
            var write = current is null ? _insert : _update;
            // A reset keeps the old bindings, so all five parameters are bound anew before each
            // run.
            BindKey(write, name, periodMs, post.PlayerId);
            Check(raw.sqlite3_bind_int64(write, 4, combined), _database);
            Check(raw.sqlite3_bind_int64(write, 5, postedMs), _database);
            Run(write);
            return new RankedValue(combined, postedMs, post.PlayerId);
        }

        /// <summary>
        /// Must run while the connection is still open; the store's Dispose calls it before closing
        /// the writer.
        /// </summary>
        public void Dispose()
        {
            foreach (var statement in (sqlite3_stmt[])[_begin, _commit, _select, _insert, _update])
                statement.Dispose();
        }

        private void BindKey(sqlite3_stmt statement, byte[] name, long periodMs, long playerId)
        {
            Check(raw.sqlite3_bind_text(statement, 1, name), _database);
            Check(raw.sqlite3_bind_int64(statement, 2, periodMs), _database);
            Check(raw.sqlite3_bind_int64(statement, 3, playerId), _database);
        }

        /// <summary>Steps a statement that answers no rows, and readies it for the next use.</summary>
        private void Run(sqlite3_stmt statement)
        {
            // The result is saved and the statement reset before the check may throw, so a failed
            // run leaves the statement usable for the next post.
            var step = raw.sqlite3_step(statement);
            raw.sqlite3_reset(statement);
            if (step != raw.SQLITE_DONE)
                Check(step, _database);
        }

        private sqlite3_stmt Prepare(string sql)
        {
            // The persistent flag tells SQLite that the statement will be kept and reused for a
            // long time.
            Check(raw.sqlite3_prepare_v3(_database, sql, raw.SQLITE_PREPARE_PERSISTENT, out var statement), _database);
            return statement;
        }
    }

    /// <summary>
    /// The result is keyed by statistic name alone: if the keys hold the same statistic for two
    /// periods, the later one found wins. Statistics without a row are left out.
    /// </summary>
    public IReadOnlyDictionary<string, long> GetPlayerStatistics(long playerId, IReadOnlyCollection<(string Statistic, DateTimeOffset PeriodStart)> keys)
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        using var connection = Open();
        using var select = Command(connection,
            "SELECT value FROM statistics WHERE statistic = $statistic AND period_start_ms = $period AND player_id = $player;");
        select.Parameters.AddWithValue("$player", playerId);
        var statistic = select.Parameters.Add("$statistic", SqliteType.Text);
        var period = select.Parameters.Add("$period", SqliteType.Integer);
        foreach (var key in keys)
        {
            statistic.Value = key.Statistic;
            period.Value = key.PeriodStart.ToUnixTimeMilliseconds();
            // ExecuteScalar gives null when there is no row, which fails the type test and skips
            // the key.
            if (select.ExecuteScalar() is long value)
                values[key.Statistic] = value;
        }
        return values;
    }

    public IReadOnlyList<RankedValue> ReadBoard(string statistic, DateTimeOffset periodStart)
    {
        // A big board is read and sorted in slices of the player ids on connections of their own, then merged:
        // the server does this for every board before it takes requests.
        long lastId;
        using (var connection = Open())
            lastId = (long)Scalar(connection, "SELECT COALESCE(MAX(id), 0) FROM players;")!;
        // The highest id stands in for the number of players. An id of 170,000 gives 3 slices if
        // there are at least 3 processors; below 100,000, and for an empty table, there is one.
        var slices = (int)Math.Clamp(lastId / MinPlayersPerSlice, 1, Math.Min(Environment.ProcessorCount, MaxSlices));
        // Rounded up past the division so that the last slice includes lastId: 170,000 / 3 + 1 is
        // 56,667, and three slices cover ids 0 to 170,000. With no players the width is 1, not 0.
        var width = lastId / slices + 1;
        // Each slice fills its own element, so the parallel bodies need no lock.
        var sorted = new RankedValue[slices][];
        Parallel.For(0, slices, slice =>
        {
            // Its own connection, closed after: a scan reads each page once, so it keeps no cache in the pool.
            using var connection = new SqliteConnection(_scanConnectionString);
            connection.Open();
            // A negative cache size is in KiB, so each scan keeps to about 256 KiB of pages.
            Execute(connection, "PRAGMA cache_size = -256;");
            var rows = ScanSlice(connection, statistic, periodStart.ToUnixTimeMilliseconds(), slice * width, (slice + 1) * width);
            // Merge compares with RankedValue's own "<", so the slices must be sorted by that same
            // order. The span is sorted in place and then copied at its exact length.
            rows.Sort();
            sorted[slice] = rows.ToArray();
        });
        return MergeAll(sorted);
    }

    /// <summary>
    /// One slice of a board, in the table's order. Stepped on SQLite's own statement: a million rows through the data
    /// reader cost more in its per-row bookkeeping than SQLite took to find them.
    /// </summary>
    private static Span<RankedValue> ScanSlice(SqliteConnection connection, string statistic, long periodStartMs, long fromId, long toId)
    {
        // The range includes fromId and excludes toId, so neighbouring slices do not both read a
        // player. The three conditions follow the table's primary key, which lets SQLite seek
        // straight to the slice.
        const string sql =
            "SELECT value, reached_at_ms, player_id FROM statistics WHERE statistic = ?1 AND period_start_ms = ?2 AND player_id >= ?3 AND player_id < ?4;";
        var database = connection.Handle!;
        Check(raw.sqlite3_prepare_v2(database, sql, out var statement), database);
        using (statement)
        {
            Check(raw.sqlite3_bind_text(statement, 1, statistic), database);
            Check(raw.sqlite3_bind_int64(statement, 2, periodStartMs), database);
            Check(raw.sqlite3_bind_int64(statement, 3, fromId), database);
            Check(raw.sqlite3_bind_int64(statement, 4, toId), database);
            // A slice cannot hold more rows than it has ids, so its width is the first guess, kept
            // between 16 and 65,536. A width of 56,667 is taken as it is; wider slices start at
            // 65,536 and double when full.
            var rows = new RankedValue[(int)Math.Clamp(toId - fromId, 16, 1 << 16)];
            var count = 0;
            int step;
            while ((step = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
            {
                if (count == rows.Length)
                    Array.Resize(ref rows, rows.Length * 2);
                rows[count++] = new RankedValue(raw.sqlite3_column_int64(statement, 0), raw.sqlite3_column_int64(statement, 1), raw.sqlite3_column_int64(statement, 2));
            }
            // The loop also ends on an error, and without this check a scan that broke off would
            // pass for a complete board.
            if (step != raw.SQLITE_DONE)
                Check(step, database);
            // A view of the filled part of the array, not a copy; the unused tail stays hidden
            // behind it.
            return rows.AsSpan(0, count);
        }
    }

    /// <summary>
    /// Meant for calls that answer SQLITE_OK on success. A step answers ROW or DONE instead, so its
    /// callers deal with those codes before passing the rest here.
    /// </summary>
    private static void Check(int result, sqlite3 database)
    {
        if (result != raw.SQLITE_OK)
            SqliteException.ThrowExceptionForRC(result, database);
    }

    /// <summary>One sorted array of a few sorted ones, merged in pairs side by side.</summary>
    private static RankedValue[] MergeAll(RankedValue[][] sorted)
    {
        // Each round halves the number of arrays, rounding up: 5 become 3, then 2, then 1. The
        // input needs at least one array, which ReadBoard ensures; a single one is returned
        // without copying.
        while (sorted.Length > 1)
        {
            var level = sorted;
            var next = new RankedValue[(level.Length + 1) / 2][];
            // An odd array at the end has no partner and moves up to the next round unchanged.
            // Parallel.For returns only when the pairs are merged, so the next round reads
            // finished arrays.
            Parallel.For(0, next.Length, i =>
                next[i] = 2 * i + 1 < level.Length ? Merge(level[2 * i], level[2 * i + 1]) : level[2 * i]);
            sorted = next;
        }
        return sorted[0];
    }

    private static RankedValue[] Merge(RankedValue[] left, RankedValue[] right)
    {
        var merged = new RankedValue[left.Length + right.Length];
        int l = 0, r = 0, m = 0;
        // The right element is taken only when it is strictly smaller, so equal ones keep the left
        // before the right.
        while (l < left.Length && r < right.Length)
            merged[m++] = right[r] < left[l] ? right[r++] : left[l++];
        left.AsSpan(l).CopyTo(merged.AsSpan(m));
        // One side is used up by now, so one of these two copies is empty. The right part starts
        // after whatever the left copied: with lengths 3 and 4 and stops at l = 3, r = 2, m is 5
        // and the last two right elements go to 5 and 6.
        right.AsSpan(r).CopyTo(merged.AsSpan(m + left.Length - l));
        return merged;
    }

    /// <summary>
    /// Keeps a replay file for the given entries, storing equal bytes once and dropping files that
    /// no entry refers to afterwards. It all happens in one transaction, so no reader sees an entry
    /// without its file.
    /// </summary>
    public void KeepReplay(byte[] replay, IReadOnlyList<VerifiedEntry> entries, DateTimeOffset now)
    {
        // Hashed before the lock is taken, so other writers do not wait for it.
        var digest = SHA256.HashData(replay);
        using var writing = Writing();
        using var transaction = _writer.BeginTransaction();
        Execute(_writer, "INSERT INTO replay_files (digest, replay) VALUES ($digest, $replay) ON CONFLICT (digest) DO NOTHING;",
            ("$digest", digest), ("$replay", replay));
        // Read back rather than returned by the insert, because an insert that does nothing on a
        // conflict returns no row.
        var fileId = Convert.ToInt64(Scalar(_writer, "SELECT id FROM replay_files WHERE digest = $digest;", ("$digest", digest)), CultureInfo.InvariantCulture);
        // The files the entries leave, and this one when no entry took it, are removed once nothing refers to them.
        var left = new HashSet<long> { fileId };
        foreach (var entry in entries)
        {
            (string, object)[] key =
                [("$statistic", entry.Statistic), ("$period", entry.PeriodStart.ToUnixTimeMilliseconds()), ("$player", entry.PlayerId)];
            // The file must be noted before the upsert overwrites file_id, or it could no longer
            // be found for the clean-up.
            if (Scalar(_writer, "SELECT file_id FROM replay_entries WHERE statistic = $statistic AND period_start_ms = $period AND player_id = $player;", key) is long before)
                left.Add(before);
            // An entry moves to the new file only when its value differs. If it holds 900 with
            // file 3, posting 900 with file 8 leaves it alone and file 8 is a candidate for
            // removal; posting 950 moves it to file 8 and makes file 3 the candidate.
            Execute(_writer,
                """
                INSERT INTO replay_entries (statistic, period_start_ms, player_id, value, file_id, kept_at_ms) VALUES ($statistic, $period, $player, $value, $file, $now)
                ON CONFLICT (statistic, period_start_ms, player_id) DO UPDATE SET value = excluded.value, file_id = excluded.file_id, kept_at_ms = excluded.kept_at_ms
                WHERE replay_entries.value <> excluded.value;
                """,
                [.. key, ("$value", entry.Value), ("$file", fileId), ("$now", now.ToUnixTimeMilliseconds())]);
        }
        // Runs after the entries are settled, so the test sees their final references. A file
        // still used by another board or player stays. With no entries at all, a file inserted
        // above is removed again here.
        foreach (var id in left)
            Execute(_writer, "DELETE FROM replay_files WHERE id = $id AND NOT EXISTS (SELECT 1 FROM replay_entries WHERE file_id = $id);", ("$id", id));
        transaction.Commit();
    }

    /// <summary>
    /// The value is the one kept with the replay in replay_entries, a separate row from the one in
    /// statistics. Null when the entry has no replay.
    /// </summary>
    public (long Value, byte[] Replay)? FindReplay(string statistic, DateTimeOffset periodStart, long playerId)
    {
        using var connection = Open();
        using var command = Command(connection,
            """
            SELECT e.value, f.replay FROM replay_entries e JOIN replay_files f ON f.id = e.file_id
            WHERE e.statistic = $statistic AND e.period_start_ms = $period AND e.player_id = $player;
            """,
            ("$statistic", statistic), ("$period", periodStart.ToUnixTimeMilliseconds()), ("$player", playerId));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), (byte[])reader.GetValue(1)) : null;
    }

    /// <summary>
    /// An iterator: the connection opens when enumeration starts and closes when it ends or the
    /// enumerator is disposed. Enumerate it to the end or with foreach, because an abandoned read
    /// holds its connection and its view of the log. Enumerating again runs the query again.
    /// </summary>
    public IEnumerable<KeyValuePair<long, long>> ReadReplayValues(string statistic, DateTimeOffset periodStart)
    {
        using var connection = Open();
        using var command = Command(connection,
            "SELECT player_id, value FROM replay_entries WHERE statistic = $statistic AND period_start_ms = $period;",
            ("$statistic", statistic), ("$period", periodStart.ToUnixTimeMilliseconds()));
        using var reader = command.ExecuteReader();
        while (reader.Read())
            yield return new(reader.GetInt64(0), reader.GetInt64(1));
    }

    /// <summary>
    /// Adds one to the counter for the kind of event. An unknown kind throws before the write lock
    /// is taken.
    /// </summary>
    public void RecordAdEvent(string unitId, string creativeId, AdEvent adEvent, DateTimeOffset now)
    {
        // One fixed statement per kind of report: nothing from the request becomes SQL.
        var sql = adEvent switch
        {
            AdEvent.Impression => AdEventSql("impressions"),
            AdEvent.RewardedCompletion => AdEventSql("rewarded_completions"),
            AdEvent.Click => AdEventSql("clicks"),
            _ => throw new ArgumentOutOfRangeException(nameof(adEvent)),
        };
        using var writing = Writing();
        Execute(_writer, sql, ("$unit", unitId), ("$creative", creativeId), ("$now", now.ToUnixTimeMilliseconds()));
    }

    public IReadOnlyList<AdStatisticsRow> ReadAdStatistics()
    {
        using var connection = Open();
        return ReadAdStatistics(connection);
    }

    /// <summary>
    /// The ad counts of a database file, read without opening it as a store: an operator's report runs beside
    /// the server that owns the file, so it neither migrates nor checkpoints it.
    /// </summary>
    public static IReadOnlyList<AdStatisticsRow> ReadAdStatistics(string databasePath)
    {
        // Read-only mode makes a missing file an error instead of creating an empty one, and
        // without pooling the file is let go as soon as the report is read.
        var readOnly = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var connection = new SqliteConnection(readOnly);
        connection.Open();
        return ReadAdStatistics(connection);
    }

    private static List<AdStatisticsRow> ReadAdStatistics(SqliteConnection connection)
    {
        var rows = new List<AdStatisticsRow>();
        using var command = Command(connection,
            "SELECT unit_id, creative_id, impressions, rewarded_completions, clicks, last_event_at_ms FROM ad_statistics ORDER BY unit_id, creative_id;");
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new AdStatisticsRow(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(5))));
        }

        return rows;
    }

    /// <summary>
    /// The column name becomes part of the SQL text, so pass only constants. The first event
    /// inserts 1 and leaves the other counters at their default of 0; later ones add to the stored
    /// row. Two impressions and a click give impressions 2, clicks 1 and the time of the last
    /// report.
    /// </summary>
    private static string AdEventSql(string column) =>
        $"""
        INSERT INTO ad_statistics (unit_id, creative_id, {column}, last_event_at_ms) VALUES ($unit, $creative, 1, $now)
        ON CONFLICT (unit_id, creative_id) DO UPDATE SET {column} = {column} + 1, last_event_at_ms = excluded.last_event_at_ms;
        """;

    /// <summary>
    /// Seeds many players with one statistic row each in a single transaction, bypassing the service: for load tests only.
    /// Answers the new player ids in input order.
    /// </summary>
    public long[] ImportPlayers(StatisticDefinition statistic, DateTimeOffset periodStart, IReadOnlyList<(string DisplayName, long Value, DateTimeOffset ReachedAt)> players, DateTimeOffset now)
    {
        // Filled by input index, so ids[i] belongs to players[i].
        var ids = new long[players.Count];
        using var writing = Writing();
        var connection = _writer;
        using var transaction = connection.BeginTransaction();
        // Commands take on the connection's transaction when they are created, so both inserts are
        // made after BeginTransaction.
        using var insertPlayer = Command(connection, "INSERT INTO players (created_at_ms, display_name) VALUES ($now, $name) RETURNING id;");
        insertPlayer.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
        var name = insertPlayer.Parameters.Add("$name", SqliteType.Text);
        using var insertStatistic = Command(connection,
            "INSERT INTO statistics (statistic, period_start_ms, player_id, value, reached_at_ms) VALUES ($statistic, $period, $player, $value, $reached);");
        insertStatistic.Parameters.AddWithValue("$statistic", statistic.Name);
        insertStatistic.Parameters.AddWithValue("$period", periodStart.ToUnixTimeMilliseconds());
        var player = insertStatistic.Parameters.Add("$player", SqliteType.Integer);
        var value = insertStatistic.Parameters.Add("$value", SqliteType.Integer);
        var reached = insertStatistic.Parameters.Add("$reached", SqliteType.Integer);
        // Compiled once here and run for each player with only the parameter values changed.
        insertPlayer.Prepare();
        insertStatistic.Prepare();
        for (var i = 0; i < players.Count; i++)
        {
            name.Value = players[i].DisplayName;
            ids[i] = (long)insertPlayer.ExecuteScalar()!;
            player.Value = ids[i];
            value.Value = players[i].Value;
            reached.Value = players[i].ReachedAt.ToUnixTimeMilliseconds();
            // A plain insert of the given value: Combine is not asked, and the row cannot exist
            // yet because the player is new.
            insertStatistic.ExecuteNonQuery();
        }
        transaction.Commit();
        return ids;
    }

    public void Dispose()
    {
        // Stopped before the lock is taken and the writer closed, since it works with that same
        // lock.
        _checkpointer.Dispose();
        // Entered directly, because leaving a Writing() scope would notify the checkpointer that
        // was just disposed.
        using (_writeLock.EnterScope())
        {
            // Fold the write-ahead log back into the main file so a stopped server leaves one tidy file.
            _statisticStatements?.Dispose();
            Execute(_writer, "PRAGMA wal_checkpoint(TRUNCATE);");
            _writer.Dispose();
        }
        // The pool is found by its connection string, so a connection that is never opened is
        // enough to name it. Clearing it closes the idle connections that still hold the file
        // open.
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }

    /// <summary>
    /// Reads on the caller's connection, which lets UpdateUserData see its own uncommitted changes.
    /// </summary>
    private static Dictionary<string, string> ReadUserData(SqliteConnection connection, long playerId)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        using var command = Command(connection, "SELECT key, value FROM user_data WHERE player_id = $player;", ("$player", playerId));
        using var reader = command.ExecuteReader();
        while (reader.Read())
            data[reader.GetString(0)] = reader.GetString(1);
        return data;
    }

    /// <summary>
    /// The caller owns the connection; disposing it returns it to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>
    /// The one connection that writes. In WAL mode synchronous NORMAL survives a crash of the process
    /// (the last commits may be lost on power failure, never the file). The checkpointer's thread copies the log into
    /// the file; the writer does it itself only if that thread falls far behind.
    /// </summary>
    private SqliteConnection OpenWriter()
    {
        // These settings belong to the connection, not to the file, so they are made here, on the
        // one connection the store keeps for its whole life.
        var connection = Open();
        // PRAGMA takes no parameters; the value is our own constant.
        Execute(connection, $"PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA wal_autocheckpoint = {4 * WalCheckpointer.RestartAfterPages};");
        Execute(connection, WriterBusyTimeout);
        return connection;
    }

    /// <summary>The writers' queue; leaving it tells the checkpointer the log may have grown.</summary>
    private WriteScope Writing() => new(_writeLock.EnterScope(), _checkpointer);

    /// <summary>
    /// A ref struct because it holds a Lock.Scope: it has to live and end on the thread that took
    /// the lock, so it cannot be kept across an await or in a field of a class.
    /// </summary>
    private ref struct WriteScope(Lock.Scope held, WalCheckpointer checkpointer)
    {
        /// <summary>
        /// Held in a field because a primary constructor parameter of a ref struct type cannot be
        /// used inside a member.
        /// </summary>
        private Lock.Scope _held = held;

        public void Dispose()
        {
            // The lock is released first, so the checkpointer is told outside it and no writer
            // waits for the call. This also runs after a rollback or a write that changed nothing.
            _held.Dispose();
            checkpointer.Committed();
        }
    }

    /// <summary>
    /// The caller disposes the command. Values travel as parameters and not as SQL text. Inside a
    /// transaction, create the command after BeginTransaction so that it joins it.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <summary>
    /// One text may hold several statements, as the migrations do; the driver runs them in order.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives null when the query finds no row and DBNull when the value found is NULL. Integers
    /// come back as long, which the callers' casts rely on.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteScalar();
    }
}
