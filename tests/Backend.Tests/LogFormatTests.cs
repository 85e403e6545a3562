/*
 * Runs the server as a separate process, provokes known requests and failures, then stops it and
 * examines the lines it wrote. The answers give the request ids by which a request's lines are
 * found in the log. Parse turns a line of either format into the same four values, so one set of
 * checks covers both. The output is read after the stop, so requests have to be made and their ids
 * collected before that.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>The standalone server's log as an operator reads it, in both of its formats.</summary>
public sealed partial class LogFormatTests : IDisposable
{
    /// <summary>
    /// Holds the server's database. Each test case has its own instance and so its own folder,
    /// which keeps the dropped table out of other cases.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("Text")]
    [InlineData("Json")]
    public async Task Every_line_has_a_utc_time_and_a_requests_lines_carry_its_id_the_client_and_the_status(string format)
    {
        // Port 0 lets the system pick a free port; the real one is read from BaseAddress.
        using var server = await ServerProcess.StartAsync(
            [$"--Server:DatabasePath={_folder.File("backend.db")}", "--Server:Address=http://127.0.0.1:0", $"--Server:LogFormat={format}"]);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // A number where the title id should be text makes the body unreadable, which gives a 400
        // with a request id to look for.
        using var refused = await http.PostAsync("v1/auth/custom-id", new StringContent("{\"titleId\":5}", Encoding.UTF8, "application/json"));
        using var answer = JsonDocument.Parse(await refused.Content.ReadAsStringAsync());
        var requestId = answer.RootElement.GetProperty("requestId").GetString()!;
        // A fault of the server's own: its stack trace is logged, and in the text format every line of it is stamped too.
        using var client = new ApiClient(server.BaseAddress, LoopbackServer.TitleId);
        // Must come before the table is dropped, so that the later read comes from a signed-in
        // player and fails in the database, not at the log-in check.
        _ = (await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true)).Value;
        // Opens the server's database from outside while it runs. With pooling off, disposing the
        // connection closes the file, so it doesn't stay held when the folder is removed.
        using (var db = new SqliteConnection($"Data Source={_folder.File("backend.db")};Pooling=False"))
        {
            db.Open();
            using var drop = db.CreateCommand();
            drop.CommandText = "DROP TABLE user_data;";
            drop.ExecuteNonQuery();
        }
        var failed = await client.GetUserDataAsync();

        // Stopping first also brings the shutdown line into the output. Parsing fails the test on
        // a line that doesn't have the expected form.
        var lines = (await server.StopAsync()).Select(line => Parse(format, line)).ToList();

        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.All(lines, line => Assert.Matches(UtcTimestamp(), line.Timestamp));
        var ofTheRequest = lines.Where(line => line.RequestId == requestId).Select(line => line.Message).ToList();
        Assert.Contains("Unreadable request to /v1/auth/custom-id: 400", ofTheRequest);
        Assert.Contains(ofTheRequest, message => message.StartsWith("POST /v1/auth/custom-id from 127.0.0.1 answered 400 in ", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.RequestId is null && line.Message == "Server stopped");
        Assert.Equal(500, failed.Error!.HttpStatus);
        var ofTheFault = lines.Where(line => line.RequestId == failed.Error.RequestId).ToList();
        Assert.Contains(ofTheFault, line => line.Message == "Request to /v1/player/data failed");
        // Looks at the raw line because the exception text sits in different places: outside the
        // message in JSON, on a line of its own in text. In text that line must carry the
        // request's id too, or it wouldn't be in this list.
        Assert.Contains(ofTheFault, line => line.Raw.Contains("no such table: user_data", StringComparison.Ordinal));
    }

    /// <summary>A log collector keys on the request's scope: its id, its path and the scope's own text, as the framework wrote them.</summary>
    [Fact]
    public async Task A_requests_lines_in_the_json_log_carry_its_scope_in_the_frameworks_shape()
    {
        using var server = await ServerProcess.StartAsync(
            [$"--Server:DatabasePath={_folder.File("backend.db")}", "--Server:Address=http://127.0.0.1:0", "--Server:LogFormat=Json"]);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // The query string is there to be left out: the scope expected below has the bare path.
        using var missing = await http.GetAsync("no/such/page?secret=1");
        using var answer = JsonDocument.Parse(await missing.Content.ReadAsStringAsync());
        var requestId = answer.RootElement.GetProperty("requestId").GetString()!;

        // Single also requires that the 404 is reported on exactly one line.
        var line = (await server.StopAsync()).Single(line => line.Contains("answered 404", StringComparison.Ordinal));

        using var json = JsonDocument.Parse(line);
        // A line can have several scopes; the request's own is the one with a RequestId.
        var scope = json.RootElement.GetProperty("Scopes").EnumerateArray().Single(scope => scope.TryGetProperty("RequestId", out _));
        // Compares raw text, so property names, their order and the spacing are all fixed.
        // Changing any of them would break a collector that relies on this shape.
        Assert.Equal(
            $$"""{"Message":"RequestPath:/no/such/page RequestId:{{requestId}}","RequestId":"{{requestId}}","RequestPath":"/no/such/page"}""",
            scope.GetRawText());
    }

    /// <summary>
    /// A wrong setting must end the process with a non-zero exit code and a single line naming the
    /// setting, the bad value and the accepted ones, with no stack trace around it.
    /// </summary>
    [Fact]
    public async Task An_unknown_log_format_ends_the_start_with_one_line()
    {
        var (exitCode, output) = await ServerProcess.RunAsync(
            [$"--Server:DatabasePath={_folder.File("backend.db")}", "--Server:Address=http://127.0.0.1:0", "--Server:LogFormat=xml"], []);

        Assert.Contains("Server:LogFormat is 'xml': set it to Text or Json", Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.NotEqual(0, exitCode);
    }

    /// <summary>The time, the request id (null outside a request) and the message of one line of either format, and the line itself.</summary>
    private static (string Timestamp, string? RequestId, string Message, string Raw) Parse(string format, string line)
    {
        if (format == "Json")
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            // Scopes without a RequestId give null and are passed over. If none has one, the line
            // was written outside a request and the result is null.
            var requestId = root.GetProperty("Scopes").EnumerateArray()
                .Select(scope => scope.TryGetProperty("RequestId", out var id) ? id.GetString() : null)
                .FirstOrDefault(id => id is not null);
            return (root.GetProperty("Timestamp").GetString()!, requestId, root.GetProperty("Message").GetString()!, line);
        }
        var text = TextLine().Match(line);
        // Puts the offending line in the failure message. A stack trace line without its own time
        // stamp would end up here.
        Assert.True(text.Success, $"not a log line: {line}");
        return (text.Groups["time"].Value, text.Groups["id"].Success ? text.Groups["id"].Value : null, text.Groups["message"].Value, line);
    }

    /// <summary>
    /// Requires exactly three decimals and a literal Z, so a local time or an offset such as +00:00
    /// doesn't pass.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$")]
    private static partial Regex UtcTimestamp();

    /// <summary>
    /// Reads time, level, category and colon, then an optional id in square brackets, then the
    /// message. "T info Cat: [abc] Done" gives id "abc" and message "Done"; without the brackets
    /// the id group fails and Parse returns null for it.
    /// </summary>
    [GeneratedRegex(@"^(?<time>\S+) \w+ +\S+: (\[(?<id>[^\]]+)\] )?(?<message>.*)$")]
    private static partial Regex TextLine();
}
