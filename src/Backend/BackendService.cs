using System.Buffers;
using FlumboozleBirds.Backend.Caching;
using FlumboozleBirds.Backend.Ranking;
using FlumboozleBirds.Backend.Replays;

namespace FlumboozleBirds.Backend;

public sealed record Session(long PlayerId, bool NewlyCreated, string Token, DateTimeOffset ExpiresAt);

/// <summary>A player's value of a statistic; <see cref="Verified"/> when a kept replay reached it.</summary>
public sealed record StatisticValue(string Name, long Value, bool Verified = false);

/// <summary>The values a post left stored, and why its replay verified none of them when it verified none.</summary>
public sealed record PostedStatistics(IReadOnlyList<StatisticValue> Values, string? ReplayRefusal);

/// <summary>One posted value as the client sent it: the name may be missing.</summary>
public sealed record StatisticUpdate(string? Name, long Value);

/// <summary>One row of a board; <see cref="Verified"/> when the replay kept with it reached its value.</summary>
public sealed record LeaderboardEntry(int Position, long PlayerId, string DisplayName, long StatValue, bool Verified = false);

public sealed record LeaderboardPage(
    string Statistic,
    DateTimeOffset PeriodStart,
    DateTimeOffset? ResetsAt,
    int TotalEntries,
    bool PlayerHasEntry,
    IReadOnlyList<LeaderboardEntry> Entries);

/// <summary>
/// The game backend: accounts, sessions, user data, display names, statistics and leaderboards.
/// Every per-player operation takes the player id that the caller's session resolved to, never one from the request.
/// </summary>
public sealed class BackendService : IDisposable
{
    // Ids start at 1, so no row belongs to this one.
    private const long NoPlayer = 0;

    private readonly IBackendStore _store;
    private readonly BackendOptions _options;
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, StatisticDefinition> _statistics;
    private readonly BoardCache _boards;
    private readonly StatisticWriter _statisticWriter;
    private readonly SessionCache _sessions;
    private readonly DisplayNameCache _displayNames;
    private readonly PostVerification _verification;
    private readonly KeptReplays _replays;

    /// <param name="verifier">Replays posted runs; without one, a posted replay verifies nothing.</param>
    /// <param name="verification">Which boards take only replayed values, and the replaying budget.</param>
    public BackendService(IBackendStore store, BackendOptions options, TimeProvider clock,
        IReplayVerifier? verifier = null, VerificationOptions? verification = null)
    {
        options.Validate();
        verification ??= new VerificationOptions();
        verification.Validate(options.EffectiveStatistics, verifier);
        _store = store;
        _options = options;
        _clock = clock;
        _statistics = options.EffectiveStatistics.ToDictionary(s => s.Name, StringComparer.Ordinal);
        _boards = new BoardCache(store);
        _statisticWriter = new StatisticWriter(store, _boards);
        _sessions = new SessionCache(store);
        _displayNames = new DisplayNameCache(store);
        _verification = new PostVerification(verifier is null ? null : new ReplayRunner(verifier, verification), verification);
        _replays = new KeptReplays(store);
    }

    public IReadOnlyCollection<StatisticDefinition> Statistics => _statistics.Values;

    /// <summary>
    /// Loads the boards of the current periods, so the first reader does not pay for it: from the snapshot the last
    /// server left when the database is as it left it, else from the database. Answers how many rows they hold and
    /// how many boards came from the snapshot.
    /// </summary>
    public (long Rows, int FromSnapshot) WarmUp()
    {
        var now = _clock.GetUtcNow();
        var current = _statistics.Values.Select(s => (s.Name, Periods.StartOf(s.ResetPeriod, now))).ToList();
        var fromSnapshot = _boards.Restore(current);
        long rows = 0;
        foreach (var (statistic, periodStart) in current)
            rows += _boards.Get(statistic, periodStart).Board.Count;
        return (rows, fromSnapshot);
    }

    public string TitleId => _options.TitleId;

    public void CheckHealth() => _store.Ping();

    /// <summary>Refuses a custom-id log-in's bad fields; cheap, so callers run it before anything keys on them.</summary>
    public static void ValidateCustomIdLogin(string? customId) =>
        new FieldProblems().Check("CustomId", InputRules.CheckCustomId(customId)).ThrowIfAny();

    /// <summary>Whether the database can take a write within <paramref name="within"/>, for a load balancer's readiness check.</summary>
    public bool CanTakeWrites(TimeSpan within) => _store.CanStartWrite(within);

    public Session LoginWithCustomId(string? titleId, string? customId, bool createAccount)
    {
        ValidateCustomIdLogin(customId);
        CheckTitle(titleId);
        var found = _store.FindOrCreateCustomIdPlayer(SecretDigest.Of(customId!), createAccount, _clock.GetUtcNow())
            ?? throw new BackendException(BackendErrorCode.AccountNotFound, "No account exists for this custom id");
        return StartSession(found.PlayerId, found.Created);
    }

    /// <summary>Refuses a registration's bad fields; cheap, so callers run it before anything keys on them.</summary>
    public static void ValidateRegistration(string? userName, string? email, string? password) =>
        new FieldProblems()
            .Check("Username", InputRules.CheckUserName(userName))
            .Check("Email", InputRules.CheckEmail(email))
            .Check("Password", InputRules.CheckPassword(password))
            .ThrowIfAny();

    /// <summary>
    /// Creates a registered account. An e-mail address may belong to several accounts: a refusal for an address in
    /// use would tell a stranger who plays here.
    /// </summary>
    public long Register(string? titleId, string? userName, string? email, string? password)
    {
        ValidateRegistration(userName, email, password);
        CheckTitle(titleId);
        var hash = PasswordHasher.Hash(password!, _options.PasswordHashIterations);
        return _store.CreateRegisteredPlayer(userName!, email!, hash, _clock.GetUtcNow())
            ?? throw new BackendException(BackendErrorCode.UserNameTaken, "User name not available");
    }

    /// <summary>
    /// Refuses a password log-in's missing or over-long fields; no account has a longer name or password than
    /// registration takes. Cheap, so callers run it before anything keys on them.
    /// </summary>
    public static void ValidatePasswordLogin(string? userName, string? password) =>
        new FieldProblems()
            .Check("Username", Required(userName, InputRules.MaxUserNameLength))
            .Check("Password", Required(password, InputRules.MaxPasswordLength))
            .ThrowIfAny();

    public Session LoginWithUserName(string? titleId, string? userName, string? password)
    {
        ValidatePasswordLogin(userName, password);
        CheckTitle(titleId);
        var credentials = _store.FindCredentials(userName!);
        if (credentials is null)
            PasswordHasher.WasteEqualTime(_options.PasswordHashIterations);
        if (credentials is not { } found || !PasswordHasher.Verify(password!, found.PasswordHash))
            throw new BackendException(BackendErrorCode.InvalidCredentials, "User name or password is wrong");
        return StartSession(found.PlayerId, newlyCreated: false);
    }

    /// <summary>The player behind a bearer token; null when the token is missing, unknown or expired.</summary>
    public long? PlayerOfSession(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200)
            return null;
        return _sessions.PlayerOf(token, _clock.GetUtcNow());
    }

    /// <summary>Ends the session of this token, so later calls with it are refused; answers how many ended.</summary>
    public int EndSession(string token) => _sessions.End(SecretDigest.Of(token));

    /// <summary>Ends every session of the player, on every device; answers how many ended.</summary>
    public int EndAllSessions(long playerId) => _sessions.EndAll(playerId);

    public PlayerRecord GetAccountInfo(long playerId) =>
        _store.FindPlayer(playerId) ?? throw BackendException.NotAuthenticated();

    public string UpdateDisplayName(long playerId, string? displayName)
    {
        new FieldProblems().Check("DisplayName", InputRules.CheckDisplayName(displayName)).ThrowIfAny();
        _displayNames.Rename(playerId, displayName!);
        return displayName!;
    }

    public IReadOnlyDictionary<string, string> GetUserData(long playerId) => _store.GetUserData(playerId);

    public IReadOnlyDictionary<string, string> UpdateUserData(long playerId, IReadOnlyDictionary<string, string?>? changes)
    {
        var problems = new FieldProblems();
        if (changes is null || changes.Count == 0)
            problems.Add("Data", "must hold at least one key");
        else if (changes.Count > InputRules.MaxUserDataKeys)
            problems.Add("Data", $"must hold at most {InputRules.MaxUserDataKeys} keys");
        else
            foreach (var (key, value) in changes)
                problems.Check(key, InputRules.CheckUserDataKey(key)).Check(key, InputRules.CheckUserDataValue(value));
        problems.ThrowIfAny();
        var accepted = changes!.ToDictionary(c => c.Key, c => c.Value!, StringComparer.Ordinal);
        return _store.UpdateUserData(playerId, accepted, InputRules.MaxUserDataKeys)
            ?? throw new BackendException(BackendErrorCode.TooManyUserDataKeys,
                $"A player keeps at most {InputRules.MaxUserDataKeys} user data keys");
    }

    /// <summary>
    /// Combines each value with the player's current one. With <paramref name="replay"/> (base64 of a replay file) the
    /// run is replayed first, and the values it reaches are stored as verified with the replay kept behind them.
    /// </summary>
    public async Task<PostedStatistics> UpdateStatisticsAsync(long playerId, IReadOnlyList<StatisticUpdate?>? updates,
        string? replay = null, CancellationToken cancellationToken = default)
    {
        var problems = new FieldProblems();
        if (updates is null || updates.Count == 0 || updates.Count > _statistics.Count)
            problems.Add("Statistics", $"must hold between 1 and {_statistics.Count} statistics");
        else
            for (var i = 0; i < updates.Count; i++)
            {
                if (updates[i] is not { } update)
                    problems.Add($"Statistics[{i}]", "must be a statistic with a name and a value");
                else if (string.IsNullOrEmpty(update.Name))
                    problems.Add($"Statistics[{i}].Name", "is required");
            }
        problems.ThrowIfAny();
        // Every name is checked before anything is queued, so a post naming an unknown statistic changes nothing.
        var posted = updates!.Select(u => u!).ToList();
        var definitions = posted.Select(u => Definition(u.Name)).ToList();
        // Replayed before anything is queued, so a refused replay changes nothing.
        var check = await _verification.CheckAsync(playerId,
            [.. posted.Select((update, i) => new StatisticValue(definitions[i].Name, update.Value))], replay, cancellationToken).ConfigureAwait(false);
        var now = _clock.GetUtcNow();
        var periods = definitions.Select(d => Periods.StartOf(d.ResetPeriod, now)).ToList();
        var stored = await Task.WhenAll(posted.Select((update, i) => _statisticWriter.Post(new StatisticPost(
            definitions[i], periods[i], playerId, update.Value, now)))).ConfigureAwait(false);
        // Kept only where this value is the entry's now: a better value stored before keeps its own replay.
        var verified = new List<VerifiedEntry>(stored.Length);
        for (var i = 0; i < stored.Length; i++)
        {
            if (check.Verified[i] && stored[i].Value == posted[i].Value)
                verified.Add(new VerifiedEntry(definitions[i].Name, periods[i], playerId, stored[i].Value));
        }
        if (check.Replay is { } file && verified.Count > 0)
            _replays.Keep(file, verified, now);
        var values = new List<StatisticValue>(stored.Length);
        for (var i = 0; i < stored.Length; i++)
            values.Add(new StatisticValue(definitions[i].Name, stored[i].Value,
                _replays.IsVerified(definitions[i].Name, periods[i], playerId, stored[i].Value)));
        return new PostedStatistics(values, check.Refusal);
    }

    /// <summary>The player's values in the current periods; with no names, every statistic the player has a value in.</summary>
    public IReadOnlyList<StatisticValue> GetStatistics(long playerId, IReadOnlyList<string>? names)
    {
        var definitions = names is { Count: > 0 } ? names.Distinct().Select(Definition).ToList() : [.. _statistics.Values];
        var now = _clock.GetUtcNow();
        var values = _store.GetPlayerStatistics(playerId,
            [.. definitions.Select(d => (d.Name, Periods.StartOf(d.ResetPeriod, now)))]);
        return [.. definitions.Where(d => values.ContainsKey(d.Name)).Select(d => new StatisticValue(d.Name, values[d.Name],
            _replays.IsVerified(d.Name, Periods.StartOf(d.ResetPeriod, now), playerId, values[d.Name])))];
    }

    public LeaderboardPage GetLeaderboard(long playerId, string? statistic, int startPosition, int maxResultsCount)
    {
        var page = new LeaderboardPageCollector();
        ReadLeaderboard(playerId, statistic, startPosition, maxResultsCount, page);
        return page.Page;
    }

    /// <summary>The page <see cref="GetLeaderboard"/> answers, handed to <paramref name="visitor"/> as it is read.</summary>
    public void ReadLeaderboard(long playerId, string? statistic, int startPosition, int maxResultsCount, ILeaderboardPageVisitor visitor)
    {
        new FieldProblems()
            .Check("StartPosition", startPosition < 0 ? "must not be negative" : null)
            .Check("MaxResultsCount", CheckPageSize(maxResultsCount))
            .ThrowIfAny();
        ReadPage(playerId, Definition(statistic), aroundPlayer: false, startPosition, maxResultsCount, visitor);
    }

    /// <summary>The page with the player in its middle, shifted to stay inside the board; the top page when the player has no entry.</summary>
    public LeaderboardPage GetLeaderboardAroundPlayer(long playerId, string? statistic, int maxResultsCount)
    {
        var page = new LeaderboardPageCollector();
        ReadLeaderboardAroundPlayer(playerId, statistic, maxResultsCount, page);
        return page.Page;
    }

    /// <summary>The page <see cref="GetLeaderboardAroundPlayer"/> answers, handed to <paramref name="visitor"/> as it is read.</summary>
    public void ReadLeaderboardAroundPlayer(long playerId, string? statistic, int maxResultsCount, ILeaderboardPageVisitor visitor)
    {
        new FieldProblems().Check("MaxResultsCount", CheckPageSize(maxResultsCount)).ThrowIfAny();
        ReadPage(playerId, Definition(statistic), aroundPlayer: true, 0, maxResultsCount, visitor);
    }

    /// <summary>A page of a board as anyone may see it, without a session.</summary>
    public LeaderboardPage GetPublicLeaderboard(string? statistic, int startPosition, int maxResultsCount) =>
        GetLeaderboard(NoPlayer, statistic, startPosition, maxResultsCount);

    /// <summary>The board's current period and how often its rows have changed in it: equal answers mean an unchanged board.</summary>
    public (DateTimeOffset PeriodStart, long Version) LeaderboardVersion(string? statistic)
    {
        var definition = Definition(statistic);
        var held = _boards.Get(definition.Name, Periods.StartOf(definition.ResetPeriod, _clock.GetUtcNow()));
        return (held.PeriodStart, held.Board.Version);
    }

    /// <summary>How many players have a row on the board in its current period.</summary>
    public int CountOnLeaderboard(string? statistic)
    {
        var definition = Definition(statistic);
        return _boards.Get(definition.Name, Periods.StartOf(definition.ResetPeriod, _clock.GetUtcNow())).Board.Count;
    }

    /// <summary>
    /// The page of <paramref name="pageSize"/> rows, counted from the top, that holds the player;
    /// the first page with <see cref="LeaderboardPage.PlayerHasEntry"/> false when the player has no row.
    /// </summary>
    public LeaderboardPage GetPublicPageOfPlayer(string? statistic, long playerId, int pageSize)
    {
        new FieldProblems().Check("MaxResultsCount", CheckPageSize(pageSize)).ThrowIfAny();
        var definition = Definition(statistic);
        var board = _boards.Get(definition.Name, Periods.StartOf(definition.ResetPeriod, _clock.GetUtcNow())).Board;
        var start = board.Find(playerId) is { } found ? found.Position / pageSize * pageSize : 0;
        var page = new LeaderboardPageCollector();
        ReadPage(playerId, definition, aroundPlayer: false, start, pageSize, page);
        return page.Page;
    }

    /// <summary>
    /// The rows of the players on the board whose display name contains <paramref name="text"/>, best first;
    /// at most <paramref name="max"/> of them. Names are not unique, so one text may find many players.
    /// </summary>
    public LeaderboardPage FindOnLeaderboard(string? statistic, string? text, int max)
    {
        new FieldProblems()
            .Check("Name", string.IsNullOrWhiteSpace(text) ? "is required"
                : text.Length > InputRules.MaxSearchTextLength ? $"must be at most {InputRules.MaxSearchTextLength} characters" : null)
            .Check("MaxResultsCount", CheckPageSize(max))
            .ThrowIfAny();
        var definition = Definition(statistic);
        var now = _clock.GetUtcNow();
        // The board held may be of a period begun since now was read: the matches are then of that period.
        var (periodStart, board) = _boards.Get(definition.Name, Periods.StartOf(definition.ResetPeriod, now));
        // A player whose first post is still queued for the board is left out until it lands.
        var entries = _store.FindBoardPlayersByName(definition.Name, periodStart, text!.Trim(), max)
            .Select(player => board.Find(player.PlayerId) is { } found
                ? new LeaderboardEntry(found.Position, player.PlayerId, player.DisplayName, found.Row.Value,
                    _replays.IsVerified(definition.Name, periodStart, player.PlayerId, found.Row.Value))
                : null)
            .OfType<LeaderboardEntry>()
            .OrderBy(entry => entry.Position)
            .ToList();
        return new LeaderboardPage(definition.Name, periodStart, Periods.NextReset(definition.ResetPeriod, now), board.Count, false, entries);
    }

    private void ReadPage(long playerId, StatisticDefinition definition, bool aroundPlayer, int start, int max, ILeaderboardPageVisitor visitor)
    {
        var now = _clock.GetUtcNow();
        // The board held may be of a period begun since now was read: the page then shows that period.
        var (periodStart, board) = _boards.Get(definition.Name, Periods.StartOf(definition.ResetPeriod, now));
        // Pooled, as every game asks for pages all the time; a page is at most InputRules.MaxPageSize rows.
        var rows = ArrayPool<RankedValue>.Shared.Rent(max);
        var names = ArrayPool<string?>.Shared.Rent(max);
        try
        {
            var (first, total, hasEntry, count) = board.Page(playerId, aroundPlayer, start, rows.AsSpan(0, max));
            Span<long> ids = stackalloc long[count];
            Span<bool> verified = stackalloc bool[count];
            for (var i = 0; i < count; i++)
                ids[i] = rows[i].PlayerId;
            _displayNames.Of(ids, names.AsSpan(0, count));
            for (var i = 0; i < count; i++)
                verified[i] = _replays.IsVerified(definition.Name, periodStart, rows[i].PlayerId, rows[i].Value);
            // All is read before the visitor hears of it, so a fault in reading leaves no answer half written.
            visitor.Header(definition.Name, periodStart, Periods.NextReset(definition.ResetPeriod, periodStart), total, hasEntry, count);
            for (var i = 0; i < count; i++)
                visitor.Row(first + i, rows[i].PlayerId, names[i] ?? "", rows[i].Value, verified[i]);
        }
        finally
        {
            ArrayPool<RankedValue>.Shared.Return(rows);
            ArrayPool<string?>.Shared.Return(names, clearArray: true);
        }
    }

    /// <summary>The replay that verified the player's entry on the board's current period; null when the entry has none.</summary>
    public byte[]? GetReplay(string? statistic, long playerId)
    {
        var definition = Definition(statistic);
        var (periodStart, board) = _boards.Get(definition.Name, Periods.StartOf(definition.ResetPeriod, _clock.GetUtcNow()));
        return board.Find(playerId) is { } found ? _replays.Find(definition.Name, periodStart, playerId, found.Row.Value) : null;
    }

    private static string? CheckPageSize(int max) =>
        max is < 1 or > InputRules.MaxPageSize ? $"must be between 1 and {InputRules.MaxPageSize}" : null;

    private StatisticDefinition Definition(string? name) =>
        name is not null && _statistics.TryGetValue(name, out var definition)
            ? definition
            : throw new BackendException(BackendErrorCode.UnknownStatistic, $"Unknown statistic '{Shorten(name)}'");

    private void CheckTitle(string? titleId)
    {
        if (!string.Equals(titleId, _options.TitleId, StringComparison.Ordinal))
            throw new BackendException(BackendErrorCode.InvalidTitleId, "This server does not serve that title");
    }

    private Session StartSession(long playerId, bool newlyCreated)
    {
        var token = SecretDigest.NewToken();
        var now = _clock.GetUtcNow();
        var expiresAt = now + _options.SessionLifetime;
        _sessions.Start(SecretDigest.Of(token), playerId, now, expiresAt, _options.MaxSessionsPerPlayer);
        return new Session(playerId, newlyCreated, token, expiresAt);
    }

    private static string? Required(string? value, int maxLength) =>
        string.IsNullOrEmpty(value) ? "is required" : value.Length > maxLength ? $"must be at most {maxLength} characters" : null;

    private static string Shorten(string? text) => text is null ? "" : text.Length <= 64 ? text : text[..64] + "...";

    /// <summary>Writes the statistic posts still queued, then the boards' snapshot; the store is closed after this.</summary>
    public void Dispose()
    {
        _statisticWriter.Dispose();
        try
        {
            _boards.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a cache: without it the next start rebuilds the boards from the database.
        }
    }
}
