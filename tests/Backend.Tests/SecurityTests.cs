/*
 * Checks over HTTP, in the log and in the database file that secrets are kept only as hashes, that
 * sessions are demanded and expire, that players are kept apart, that log-in attempts are limited,
 * and that faults show no internals. Each test talks to its own loopback server, either through
 * the API client or through a plain HTTP client when it needs a malformed or foreign request.
 * Small helpers sign in, build log-in bodies and open the SQLite file beside the server. Tests
 * that read files or the whole log stop the server first.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using FlumboozleBirds.Contracts;
using Microsoft.Data.Sqlite;

namespace FlumboozleBirds.Tests.Backend;

public sealed class SecurityTests : IDisposable
{
    /// <summary>
    /// Shared by the accounts made here and searched for in files and logs, so it must be a text
    /// that could not turn up there by chance.
    /// </summary>
    private const string Password = "hunter2-but-longer";
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Creates one guest and one named account, stops the server, then searches the raw files
    /// before looking at the columns themselves.
    /// </summary>
    [Fact]
    public async Task Passwords_custom_ids_and_tokens_are_stored_only_as_hashes()
    {
        using var http = _server.NewHttp();
        var customId = Guid.NewGuid().ToString();
        var guestToken = await Token(http, "v1/auth/custom-id", new { titleId = LoopbackServer.TitleId, customId, createAccount = true });
        await http.PostAsJsonAsync("v1/auth/register", new { titleId = LoopbackServer.TitleId, username = "erin", email = "erin@example.com", password = Password });
        var userToken = await Token(http, "v1/auth/login", new { titleId = LoopbackServer.TitleId, username = "erin", password = Password });
        // Stopped first, so the files are complete and no longer being written when they are read.
        await _server.Server.StopAsync();

        // Takes all the files of the data directory, so anything SQLite leaves beside the database
        // is searched too.
        var files = Directory.GetFiles(_server.DataDirectory).Select(File.ReadAllBytes).ToList();
        foreach (var secret in new[] { Password, customId, guestToken, userToken })
        {
            // Searched as UTF-8 and then as UTF-16, so a secret stored as text in either encoding
            // is found.
            Assert.DoesNotContain(files, bytes => bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)) >= 0);
            Assert.DoesNotContain(files, bytes => bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(secret)) >= 0);
        }
        using var db = OpenDatabase();
        var hash = (string)Scalar(db, "SELECT password_hash FROM players WHERE user_name = 'erin';")!;
        // Scheme, rounds, salt and hash, split by dollar signs. In base64, 16 bytes take 24
        // characters and 32 bytes take 44, which fits a 16-byte salt and a 32-byte hash. The 1000
        // is this server's setting, not the default.
        Assert.Matches(@"^pbkdf2-sha256\$1000\$[A-Za-z0-9+/=]{24}\$[A-Za-z0-9+/=]{44}$", hash);
        // Only the guest has a custom id, so the query finds a single row.
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(customId)), Scalar(db, "SELECT custom_id_digest FROM players WHERE custom_id_digest IS NOT NULL;"));
        // Digests are turned into hex because byte arrays neither compare by content nor sort. The
        // lists must match exactly, so a third session, such as one opened by registering, would
        // fail here.
        var digests = Rows(db, "SELECT token_digest FROM sessions;").Select(r => Convert.ToHexString((byte[])r[0])).Order().ToList();
        Assert.Equal(new[] { guestToken, userToken }.Select(t => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(t)))).Order().ToList(), digests);
    }

    /// <summary>
    /// The stored text includes the salt, so equal passwords must still give two distinct values.
    /// </summary>
    [Fact]
    public async Task Two_accounts_with_the_same_password_get_different_salted_hashes()
    {
        var client = _server.NewApiClient();
        await client.RegisterUserAsync("frank", "frank@example.com", Password);
        await client.RegisterUserAsync("grace", "grace@example.com", Password);
        await _server.Server.StopAsync();

        using var db = OpenDatabase();
        var hashes = Rows(db, "SELECT password_hash FROM players;").Select(r => (string)r[0]).ToList();
        Assert.Equal(2, hashes.Distinct().Count());
    }

    /// <summary>
    /// Reads a fresh options object, because the loopback server hashes with far fewer rounds and
    /// would not show a lowered default.
    /// </summary>
    [Fact]
    public void The_default_password_hash_work_is_at_the_current_recommended_level() =>
        Assert.True(new FlumboozleBirds.Backend.BackendOptions().PasswordHashIterations >= 600_000);

    /// <summary>
    /// Logs in twice with the same custom id, so the second call reaches the account the first one
    /// created; the token must be new all the same.
    /// </summary>
    [Fact]
    public async Task Session_tokens_carry_at_least_128_random_bits_and_differ_per_log_in()
    {
        using var http = _server.NewHttp();
        var body = new { titleId = LoopbackServer.TitleId, customId = Guid.NewGuid().ToString(), createAccount = true };

        var tokens = new[] { await Token(http, "v1/auth/custom-id", body), await Token(http, "v1/auth/custom-id", body) };

        Assert.NotEqual(tokens[0], tokens[1]);
        // 16 bytes are 128 bits, so a shorter token could not carry enough.
        Assert.All(tokens, token => Assert.True(Base64UrlDecode(token).Length >= 16));
    }

    /// <summary>
    /// The lifetime is seven days and its end is outside it: one minute before, the session works;
    /// at exactly seven days it is refused.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public async Task A_session_expires_after_its_lifetime(int minutesAfterLifetime, bool stillValid)
    {
        var (client, _) = await _server.NewGuestAsync();

        // Moves the server's clock, so nothing waits in real time.
        _server.Clock.Advance(TimeSpan.FromDays(7) + TimeSpan.FromMinutes(minutesAfterLifetime));
        var read = await client.GetUserDataAsync();

        // A read that succeeds has no error, so the expected name is null.
        Assert.Equal(stillValid ? null : "NotAuthenticated", read.Error?.Name);
    }

    /// <summary>
    /// Covers no header, an empty one, the scheme without a token, an unknown token and another
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Bearer")]
    [InlineData("Bearer not-a-real-token")]
    [InlineData("Basic ZXJpbjpodW50ZXIy")]
    public async Task Per_player_endpoints_refuse_requests_without_a_valid_session(string? authorization)
    {
        using var http = _server.NewHttp();
        foreach (var path in new[] { "v1/player/data", "v1/player/account", "v1/player/statistics", "v1/leaderboards/Arcade_BestScore_AllTime" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            // Added without validation, because the checked way of setting headers rejects
            // malformed values before they are sent. Null means that no header is sent at all.
            if (authorization is not null)
                request.Headers.TryAddWithoutValidation("Authorization", authorization);

            using var response = await http.SendAsync(request);

            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Contains("\"error\":\"NotAuthenticated\"", await response.Content.ReadAsStringAsync());
        }
    }

    /// <summary>However a session fails, the refusal is the same answer: 401, the error shape with the request's id, no challenge header.</summary>
    [Theory]
    [InlineData("none")]
    [InlineData("unknown")]
    [InlineData("expired")]
    [InlineData("logged out")]
    [InlineData("logged out everywhere")]
    public async Task A_refused_session_gets_the_same_whole_answer_whatever_failed(string failure)
    {
        using var http = _server.NewHttp();
        // The token starts out valid, so each failure is brought about from a working session.
        var token = await MalloryToken(http);
        using var signedIn = _server.NewHttp();
        // A second client carries the token for logging out, so the first one sends only what the
        // request below sets.
        signedIn.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // The "none" and "unknown" cases need no preparation; they differ only in the header built
        // below.
        switch (failure)
        {
            case "expired":
                // One day past the seven-day lifetime.
                _server.Clock.Advance(TimeSpan.FromDays(8));
                break;
            case "logged out":
                (await signedIn.PostAsync("v1/auth/logout", null)).EnsureSuccessStatusCode();
                break;
            case "logged out everywhere":
                (await signedIn.PostAsync("v1/auth/logout-everywhere", null)).EnsureSuccessStatusCode();
                break;
        }
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/leaderboards/Arcade_BestScore_AllTime/around-player?maxResultsCount=3");
        // The unknown token is a real one with a letter added, so it has the right look but
        // matches no session.
        if (failure != "none")
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", failure == "unknown" ? token + "x" : token);

        using var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        // The usual WWW-Authenticate header of a 401 must be missing in each of these cases.
        Assert.Empty(response.Headers.WwwAuthenticate);
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // Compared in order and in full, so an extra field telling the cases apart would fail.
        Assert.Equal(["error", "message", "requestId"], body.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("NotAuthenticated", body.RootElement.GetProperty("error").GetString());
        Assert.Equal("Log in first: the session is missing, unknown or expired", body.RootElement.GetProperty("message").GetString());
        // The id belongs to the single request, so only its presence can be checked.
        Assert.False(string.IsNullOrEmpty(body.RootElement.GetProperty("requestId").GetString()));
    }

    /// <summary>The scheme is read in any case and the token without the spaces around it; only per-player endpoints read it at all.</summary>
    [Theory]
    [InlineData("Bearer {0}", "v1/player/data", HttpStatusCode.OK)]
    [InlineData("bearer {0}", "v1/player/data", HttpStatusCode.OK)]
    [InlineData("BEARER   {0}  ", "v1/player/data", HttpStatusCode.OK)]
    [InlineData("Bearer{0}", "v1/player/data", HttpStatusCode.Unauthorized)]
    [InlineData("Token {0}", "v1/player/data", HttpStatusCode.Unauthorized)]
    [InlineData("Bearer {0}x", "health", HttpStatusCode.OK)]
    [InlineData("Bearer {0}x", "v1/public/leaderboards/arcade/all-time", HttpStatusCode.OK)]
    [InlineData("Bearer {0}x", "leaderboards/arcade/all-time", HttpStatusCode.OK)]
    public async Task The_authorization_header_is_read_as_a_bearer_token(string header, string path, HttpStatusCode expected)
    {
        using var http = _server.NewHttp();
        var token = await MalloryToken(http);
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        // The token takes the place of {0}: with a token abc, "Bearer {0}x" becomes "Bearer abcx",
        // which no session has. Sent without validation so that odd spacing and the missing space
        // reach the server.
        request.Headers.TryAddWithoutValidation("Authorization", string.Format(System.Globalization.CultureInfo.InvariantCulture, header, token));

        using var response = await http.SendAsync(request);

        // The last three cases send a bad token to pages that need no player and must still get
        // 200.
        Assert.Equal(expected, response.StatusCode);
    }

    /// <summary>
    /// Each request is malformed in its own way: broken JSON, an array as the body, a count that is
    /// not a number. An answer of 401 shows that the session is checked before any of that is
    /// noticed.
    /// </summary>
    [Theory]
    [InlineData("POST", "v1/player/data", "{not json")]
    [InlineData("POST", "v1/player/statistics", "[1,2,3]")]
    [InlineData("GET", "v1/leaderboards/Arcade_BestScore_AllTime?maxResultsCount=many", null)]
    public async Task A_caller_without_a_session_is_refused_before_the_request_is_read(string method, string path, string? body)
    {
        using var http = _server.NewHttp();
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // The GET case has no body, so it is sent without content.
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");

        using var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Contains("\"error\":\"NotAuthenticated\"", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Stores values for Alice, then sends requests from another account that name Alice's id, and
    /// checks that her values are unchanged and not shown.
    /// </summary>
    [Fact]
    public async Task A_player_cannot_read_or_change_another_players_data_or_statistics()
    {
        var (alice, aliceId) = await _server.NewGuestAsync("Alice");
        var (mallory, _) = await _server.NewGuestAsync("Mallory");
        await alice.UpdateUserDataAsync(new Dictionary<string, string> { ["AllCurrenciesData"] = "Gold:10;" });
        await alice.UpdatePlayerStatisticsAsync([new StatisticUpdateItem("Arcade_BestScore_AllTime", 50)]);

        // Fields naming another player are not part of the API and must change nothing.
        using var http = _server.NewHttp();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", await MalloryToken(http));
        // Alice's id is given both in the query and in the body, so honouring either one would
        // overwrite her 10 with 999999.
        await http.PostAsJsonAsync($"v1/player/data?playerId={aliceId}", new { playerId = aliceId, data = new Dictionary<string, string> { ["AllCurrenciesData"] = "Gold:999999;" } });
        await http.PostAsJsonAsync($"v1/player/statistics?playerId={aliceId}", new { playerId = aliceId, statistics = new[] { new { name = "Arcade_BestScore_AllTime", value = 1 } } });
        var malloryView = await mallory.GetUserDataAsync();
        var mallorySeesData = await http.GetStringAsync($"v1/player/data?playerId={aliceId}");

        Assert.Equal(new Dictionary<string, string> { ["AllCurrenciesData"] = "Gold:10;" }, (await alice.GetUserDataAsync()).Value);
        // The attempt posted 1; her 50 must still stand.
        Assert.Equal([new StatisticValueItem("Arcade_BestScore_AllTime", 50)], (await alice.GetPlayerStatisticsAsync(["Arcade_BestScore_AllTime"])).Value);
        Assert.Empty(malloryView.Value);
        // The caller's own value begins with "Gold:9", so "Gold:10" in the answer could only be
        // Alice's.
        Assert.DoesNotContain("Gold:10", mallorySeesData);
    }

    /// <summary>
    /// With three attempts allowed, the first three may succeed or fail for their own reasons, but
    /// only the fourth may be answered 429.
    /// </summary>
    [Theory]
    [InlineData("v1/auth/login")]
    [InlineData("v1/auth/register")]
    [InlineData("v1/auth/custom-id")]
    public async Task Log_in_and_registration_are_limited_per_address(string path)
    {
        // A server of its own, since the limit is read from its configuration; the shared one
        // keeps its usual limits.
        await using var limited = new LoopbackServer(new Dictionary<string, string?> { ["RateLimits:PerAddress:PermitLimit"] = "3" });
        using var http = limited.NewHttp();

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
        {
            // A different account each time: only the address is common.
            using var response = await http.PostAsJsonAsync(path, AttemptBody(path, $"user{i}"));
            statuses.Add(response.StatusCode);
            // Read inside the loop, because the response is disposed at the end of each round.
            if (i == 3)
            {
                Assert.Contains("\"error\":\"TooManyRequests\"", await response.Content.ReadAsStringAsync());
                Assert.NotNull(response.Headers.RetryAfter);
            }
        }

        // Logging in to accounts that do not exist fails too, so the check is only that these were
        // not refused for their number.
        Assert.DoesNotContain(HttpStatusCode.TooManyRequests, statuses.Take(3));
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[3]);
    }

    /// <summary>
    /// Two attempts are allowed per account. The third is refused while another account from the
    /// same address still gets through, so it is the name that is counted and not the address.
    /// </summary>
    [Theory]
    [InlineData("v1/auth/login")]
    [InlineData("v1/auth/register")]
    [InlineData("v1/auth/custom-id")]
    public async Task Log_in_and_registration_are_limited_per_account_name(string path)
    {
        await using var limited = new LoopbackServer(new Dictionary<string, string?> { ["RateLimits:PerAccount:PermitLimit"] = "2" });
        using var http = limited.NewHttp();

        var sameAccount = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            // Sends "target", "TARGET" and "target": the third is over the limit only if names are
            // counted without regard to case.
            using var response = await http.PostAsJsonAsync(path, AttemptBody(path, i % 2 == 0 ? "target" : "TARGET"));
            sameAccount.Add(response.StatusCode);
        }
        using var other = await http.PostAsJsonAsync(path, AttemptBody(path, "someoneelse"));

        Assert.DoesNotContain(HttpStatusCode.TooManyRequests, sameAccount.Take(2));
        Assert.Equal(HttpStatusCode.TooManyRequests, sameAccount[2]);
        Assert.NotEqual(HttpStatusCode.TooManyRequests, other.StatusCode);
    }

    /// <summary>
    /// Goes through successful and failed requests alike, since a failure is where a server is most
    /// tempted to log its input.
    /// </summary>
    [Fact]
    public async Task Logs_never_hold_a_password_token_or_custom_id()
    {
        using var http = _server.NewHttp();
        var customId = Guid.NewGuid().ToString();
        var guestToken = await Token(http, "v1/auth/custom-id", new { titleId = LoopbackServer.TitleId, customId, createAccount = true });
        await http.PostAsJsonAsync("v1/auth/register", new { titleId = LoopbackServer.TitleId, username = "heidi", email = "heidi@example.com", password = Password });
        var userToken = await Token(http, "v1/auth/login", new { titleId = LoopbackServer.TitleId, username = "heidi", password = Password });
        // The wrong password contains the right one, so a search for the right one finds it in the
        // log as well. The altered token below works the same way.
        await http.PostAsJsonAsync("v1/auth/login", new { titleId = LoopbackServer.TitleId, username = "heidi", password = Password + "x" });
        // Both fields are invalid, so this goes through the refusal of bad input; its password is
        // searched for separately.
        await http.PostAsJsonAsync("v1/auth/register", new { titleId = LoopbackServer.TitleId, username = "heidi", email = "bad", password = "short" });
        using var bad = new HttpRequestMessage(HttpMethod.Get, "v1/player/data");
        bad.Headers.Authorization = new AuthenticationHeaderValue("Bearer", guestToken + "x");
        await http.SendAsync(bad);
        await _server.Server.StopAsync();

        // Without any lines the search below would pass and prove nothing.
        Assert.NotEmpty(_server.Logs.Lines);
        foreach (var secret in new[] { Password, "short", customId, guestToken, userToken })
            Assert.DoesNotContain(_server.Logs.Lines, line => line.Contains(secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// With the sessions table gone, looking up a session would fail with a 500, so a 200 shows
    /// that it was not looked up.
    /// </summary>
    [Fact]
    public async Task Endpoints_without_a_player_do_not_look_at_the_session_a_client_sends()
    {
        using var http = _server.NewHttp();
        // The token must be fetched before the table is dropped, because logging in writes a
        // session.
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", await MalloryToken(http));
        using (var db = OpenDatabase())
            Scalar(db, "DROP TABLE sessions;");

        using var health = await http.GetAsync("health");

        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    /// <summary>The handler's own reads, and the session check that runs before the handler.</summary>
    [Theory]
    [InlineData("user_data")]
    [InlineData("sessions")]
    public async Task A_server_fault_answers_500_without_internals_and_logs_them(string brokenTable)
    {
        // The guest is created while the tables are still whole; only the read afterwards meets
        // the fault.
        var (client, _) = await _server.NewGuestAsync();
        // The connection is closed again before the request is sent. A table name cannot be an SQL
        // parameter, so it is put into the text; it comes only from the cases above.
        using (var db = OpenDatabase())
            Scalar(db, $"DROP TABLE {brokenTable};");

        var read = await client.GetUserDataAsync();

        Assert.Equal("InternalError: The server could not complete the request", read.Error!.Report);
        Assert.Equal(500, read.Error.HttpStatus);
        // The log must hold the SQLite message that the answer leaves out.
        Assert.Contains(_server.Logs.Lines, line => line.Contains($"no such table: {brokenTable}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a body that the given path accepts, with the account in the field that names it.
    /// Custom ids are lowered and filled up to 20 characters, so "user0" gets 15 zeros and "target"
    /// and "TARGET" become the same id. Any other path gets a log-in body.
    /// </summary>
    private static object AttemptBody(string path, string account) => path switch
    {
        "v1/auth/register" => new { titleId = LoopbackServer.TitleId, username = account, email = $"{account}@example.com", password = Password },
        "v1/auth/custom-id" => new { titleId = LoopbackServer.TitleId, customId = account.ToLowerInvariant().PadRight(20, '0'), createAccount = true },
        _ => new { titleId = LoopbackServer.TitleId, username = account, password = Password },
    };

    /// <summary>
    /// Each call creates a new guest under a random id, so the token belongs to no player made
    /// elsewhere in the test.
    /// </summary>
    private static async Task<string> MalloryToken(HttpClient http) =>
        await Token(http, "v1/auth/custom-id", new { titleId = LoopbackServer.TitleId, customId = Guid.NewGuid().ToString(), createAccount = true });

    /// <summary>
    /// Signs in and returns the session token. A refused sign-in throws here, so it is not mistaken
    /// for a failure of what the test checks.
    /// </summary>
    private static async Task<string> Token(HttpClient http, string path, object body)
    {
        using var response = await http.PostAsJsonAsync(path, body);
        response.EnsureSuccessStatusCode();
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("sessionToken").GetString()!;
    }

    /// <summary>
    /// Turns the URL-safe alphabet back into the usual one and restores the padding .NET demands.
    /// 43 characters need one "=", since 4 - 3 = 1; 40 need none, since the outer remainder turns 4
    /// into 0. Text that is not base64 throws.
    /// </summary>
    private static byte[] Base64UrlDecode(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(padded.PadRight(padded.Length + (4 - padded.Length % 4) % 4, '='));
    }

    /// <summary>
    /// Opens the server's own file, in some tests while the server is running. Pooling is off so
    /// that disposing the connection really closes the file; the caller must dispose it.
    /// </summary>
    private SqliteConnection OpenDatabase()
    {
        var connection = new SqliteConnection($"Data Source={_server.DatabasePath};Pooling=False");
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Returns the first column of the first row, or null when there is no row. Tests also use it
    /// for statements that return nothing, such as dropping a table.
    /// </summary>
    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Reads all rows into memory, so the result outlives the reader; no rows give an empty list.
    /// </summary>
    private static List<object[]> Rows(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object[]>();
        while (reader.Read())
        {
            // A new array for each row, because GetValues fills the one it is given and a shared
            // one would leave all rows equal to the last.
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }
}
