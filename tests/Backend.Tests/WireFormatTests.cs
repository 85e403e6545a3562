/*
 * Compares the JSON the server writes and reads through generated metadata with what reflection
 * makes of the same types. Two option sets, Server and Reflection, start from the same framework
 * defaults and differ only in what is configured on top. Some tests serialize or parse strings
 * directly with both. Others run a whole answer against an in-memory HttpContext through Answered
 * and compare status, content type and body; Framework gives the reference, Generated and FromRows
 * the answers under test.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server;
using FlumboozleBirds.Server.Endpoints;
using FlumboozleBirds.Server.Web;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.DependencyInjection;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>
/// The server's JSON comes from generated metadata; what goes over the wire must be what reflection over the same
/// types in the web defaults with string enums writes and reads, byte for byte.
/// </summary>
public sealed class WireFormatTests
{
    /// <summary>
    /// Built by the server's own ServerJson.Configure, so a change to the server's JSON settings is
    /// tested here without a second copy to keep in step.
    /// </summary>
    private static readonly JsonSerializerOptions Server = Configured();

    /// <summary>The framework's options as the server had them: reflection, and string enums by a converter.</summary>
    private static readonly JsonSerializerOptions Reflection = Framework(options =>
    {
        // Replaces any resolver already set, so that no generated metadata can slip into the
        // reference side.
        options.TypeInfoResolver = new DefaultJsonTypeInfoResolver();
        // Without the converter reflection would write enums as numbers.
        options.Converters.Add(new JsonStringEnumConverter());
    });

    /// <summary>
    /// The 123 milliseconds make the fraction of a second part of the comparison; a whole second
    /// would be written without one.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2026, 3, 4, 10, 0, 0, 123, TimeSpan.Zero);

    /// <summary>
    /// Rows pair a label with a value; the label only names the case in the test results. The
    /// values aim at places where two writers can part ways: nulls, empty lists and strings, quotes
    /// and angle brackets, non-ASCII text, a line separator, a control character, enums,
    /// dictionaries and a time with an offset. A new wire type needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, object> Values() => new()
    {
        { "custom-id log-in", new CustomIdLoginRequest("FlumboozleBirds", "device-1", true) },
        { "custom-id log-in, nulls", new CustomIdLoginRequest(null, null, false) },
        { "registration", new RegisterRequest("t", "dora", "dora@example.com", "pässwörd \"quoted\" <b>") },
        { "password log-in", new PasswordLoginRequest("t", "dora", null) },
        { "log-in answer", new LoginResponse(42, true, "tok_en-/+=", Moment) },
        { "log-in answer, offset", new LoginResponse(long.MaxValue, false, "", new DateTimeOffset(2026, 3, 4, 10, 0, 0, TimeSpan.FromHours(2))) },
        { "registration answer", new RegisterResponse(7, "dora") },
        { "account", new AccountInfoResponse(7, null, null, null, Moment) },
        { "account, named", new AccountInfoResponse(7, "dora", "d@example.com", "Dora 🐦", Moment) },
        { "display name", new DisplayNameRequest("Ünïcode\u2028line\u0001") },
        { "display name answer", new DisplayNameResponse("Dora") },
        { "log-out", new LogoutResponse(3) },
        { "ad request", new AdRequest(TestAdUnits.Banner) },
        { "ad answer, filled", new AdResponse("u", AdKind.Rewarded, true, new AdCreativeItem("c", "T", "x & y", "#000000", "#FFFFFF", "#123456", null, true)) },
        { "ad answer, no fill", new AdResponse("u", AdKind.Interstitial, false, null) },
        { "ad event", new AdEventRequest("u", "c", AdEvent.RewardedCompletion) },
        { "ad event, none", new AdEventRequest(null, null, null) },
        { "error", new ErrorResponse("NotFound", "No such endpoint") },
        { "error with details", new ErrorResponse("InvalidParams", "m", new Dictionary<string, string[]> { ["statistics[0].Name"] = ["is required", "b"] }, "0HN:1") },
        { "health", new HealthResponse("ok", "FlumboozleBirds") },
        { "user data write", new UpdateUserDataRequest(new Dictionary<string, string?> { ["A"] = "1", ["B"] = null }) },
        { "user data write, none", new UpdateUserDataRequest(null) },
        { "user data", new UserDataResponse(new Dictionary<string, string> { ["PlayerProfileData"] = "120:3:7:", ["Empty"] = "" }) },
        { "statistics post", new UpdateStatisticsRequest([new StatisticUpdateItem("Arcade", -5), new StatisticUpdateItem(null, 0)], "AAEC") },
        { "statistics post, none", new UpdateStatisticsRequest(null) },
        { "statistics", new StatisticsResponse([new StatisticValueItem("Arcade", 12, true), new StatisticValueItem("Stage", 0)]) },
        { "statistics, refused replay", new StatisticsResponse([], "the replay ended early") },
        { "board page", new LeaderboardResponse("Arcade", Moment, null, 2, true, [new LeaderboardEntryItem(0, 9, "", 100, true), new LeaderboardEntryItem(1, 3, "Bo", 90)]) },
        { "board page, resets", new LeaderboardResponse("Arcade_Weekly", Moment, Moment.AddDays(7), 0, false, []) },
        { "feed", new BoardFeed("arcade", "all-time", "Arcade", "Arcade", 1, 3, 25, 60, null, 9, "bo", [new BoardFeedEntry(1, 9, "Bo", 100, false)]) },
        { "no-op", new MeasuringEndpoints.NoOpResponse(true) },
        { "allocated", new MeasuringEndpoints.AllocatedResponse(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_wire_shape_is_written_from_generated_metadata_exactly_as_reflection_writes_it(string what, object value)
    {
        // The value arrives as object, so its runtime type is passed along to pick the metadata of
        // the real record.
        var type = value.GetType();

        // The equality below would also hold if the server options quietly fell back to reflection
        // for a type. This check shows that the metadata comes from a generated context, which
        // makes the comparison mean something.
        Assert.IsAssignableFrom<JsonSerializerContext>(Server.GetTypeInfo(type).OriginatingResolver);
        Assert.Equal(JsonSerializer.Serialize(value, type, Reflection), JsonSerializer.Serialize(value, type, Server));
        _ = what;
    }

    /// <summary>
    /// Answers of the two types that the test's switch knows; a value of another type makes it
    /// throw until it gets an arm of its own.
    /// </summary>
    public static TheoryData<object> Answers() => new()
    {
        new LeaderboardResponse("Arcade", Moment, null, 3, true,
            [new LeaderboardEntryItem(0, 9, "Dörte \"<b>\" & 🐦\u2028", 100, true), new LeaderboardEntryItem(1, 3, "", 90), new LeaderboardEntryItem(2, 4, "Bo+1", -1)]),
        new LeaderboardResponse("Arcade_Weekly", Moment, Moment.AddDays(7), 0, false, []),
        new StatisticsResponse([new StatisticValueItem("Arcade", 12, true), new StatisticValueItem("Stage", 0)]),
        new StatisticsResponse([], "the replay's \"frames\" ended <early>"),
    };

    /// <summary>The hot answers are written by their generated writers; the framework's JSON answer is the reference.</summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public async Task An_answer_written_by_its_generated_writer_is_the_frameworks_json_answer(object value)
    {
        // The switch gives each value its static type back. Framework and Generated infer T from
        // the argument, so passing the object itself would test JsonAnswer<object> instead of the
        // answer for the real type.
        var (expected, actual) = value switch
        {
            LeaderboardResponse board => (await Framework(board), await Generated(board)),
            StatisticsResponse statistics => (await Framework(statistics), await Generated(statistics)),
            _ => throw new ArgumentOutOfRangeException(nameof(value)),
        };

        Assert.Equal(expected, actual);
        // A second answer on the same thread reuses the writer: it must start clean.
        Assert.Equal(expected, value is LeaderboardResponse again ? await Generated(again) : await Generated((StatisticsResponse)value));
    }

    /// <summary>
    /// The third page goes to the limits: the largest int and long, the smallest long, a negative
    /// offset, a time one tick past the millisecond, and a name with a tab, a control character and
    /// half a surrogate pair. Its total also differs from its number of rows, so mixing up the two
    /// in the header would show. The second page has no rows at all.
    /// </summary>
    public static TheoryData<LeaderboardResponse> Pages() => new()
    {
        new LeaderboardResponse("Arcade", Moment, null, 3, true,
            [new LeaderboardEntryItem(0, 9, "Dörte \"<b>\" & 🐦\u2028", 100, true), new LeaderboardEntryItem(1, 3, "", 90), new LeaderboardEntryItem(2, 4, "Bo+1", -1)]),
        new LeaderboardResponse("Arcade_Weekly", Moment, Moment.AddDays(7), 0, false, []),
        new LeaderboardResponse("Stage_Best", new DateTimeOffset(2026, 12, 31, 23, 59, 59, 999, TimeSpan.FromHours(-5)), Moment.AddTicks(1), int.MaxValue, false,
            [new LeaderboardEntryItem(int.MaxValue - 1, long.MaxValue, "\u0001\t'\\/\ud83d", long.MinValue), new LeaderboardEntryItem(int.MaxValue, 1, "日本語 ü", 0, true)]),
    };

    /// <summary>Board pages are written straight from the rows the backend reads; the framework's JSON answer is the reference.</summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public async Task A_page_written_from_its_rows_is_the_frameworks_json_answer(LeaderboardResponse page)
    {
        // The reference is made once, from the whole object, and both row-by-row answers are held
        // against it.
        var expected = await Framework(page);

        Assert.Equal(expected, await FromRows(page));
        // The next page on the same thread reuses the answer and its writer: it must start clean.
        Assert.Equal(expected, await FromRows(page));
    }

    /// <summary>Bodies as clients send them: any casing, numbers in strings, enums by name or number, unknown fields.</summary>
    [Theory]
    [InlineData(typeof(CustomIdLoginRequest), """{"TITLEID":"t","customid":"c","CreateAccount":true,"extra":[1]}""")]
    [InlineData(typeof(UpdateStatisticsRequest), """{"statistics":[{"name":"Arcade","value":"12"},null],"replay":null}""")]
    [InlineData(typeof(UpdateStatisticsRequest), """{}""")]
    [InlineData(typeof(AdEventRequest), """{"unitId":"u","creativeId":"c","event":"click"}""")]
    [InlineData(typeof(AdEventRequest), """{"unitId":"u","event":1}""")]
    [InlineData(typeof(UpdateUserDataRequest), """{"data":{"A":"1","B":null}}""")]
    [InlineData(typeof(DisplayNameRequest), """{"displayName":"\u00e9\ud83d\udc26"}""")]
    public void A_body_is_read_from_generated_metadata_as_reflection_reads_it(Type type, string json) =>
        Assert.Equal(
            JsonSerializer.Serialize(JsonSerializer.Deserialize(json, type, Reflection), type, Reflection),
            JsonSerializer.Serialize(JsonSerializer.Deserialize(json, type, Server), type, Reflection));

    /// <summary>The server names the field of a badly typed value from the reader's path, so the path must not change.</summary>
    [Theory]
    [InlineData(typeof(UpdateStatisticsRequest), """{"statistics":[{"name":"Arcade","value":"many"}]}""")]
    [InlineData(typeof(UpdateStatisticsRequest), """{"statistics":{"name":"Arcade"}}""")]
    [InlineData(typeof(CustomIdLoginRequest), """{"titleId":"t","createAccount":"yes"}""")]
    [InlineData(typeof(AdEventRequest), """{"event":"Explosion"}""")]
    [InlineData(typeof(UpdateUserDataRequest), """{"data":{"A":1}}""")]
    [InlineData(typeof(DisplayNameRequest), """{"displayName":"x""")]
    public void A_badly_typed_body_fails_at_the_same_path(Type type, string json) =>
        Assert.Equal(
            Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize(json, type, Reflection)).Path,
            Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize(json, type, Server)).Path);

    /// <summary>Status, content type and body of the framework's JSON answer as the server wrote it before, by reflection.</summary>
    private static async Task<(int, string?, string)> Framework<T>(T value) =>
        await Answered(Reflection, context => context.Response.WriteAsJsonAsync(value, Reflection));

    /// <summary>
    /// Runs JsonAnswer the way an endpoint result runs, with the server's options in the request's
    /// services.
    /// </summary>
    private static async Task<(int, string?, string)> Generated<T>(T value) =>
        await Answered(Server, context => new JsonAnswer<T>(value).ExecuteAsync(context));

    /// <summary>
    /// Takes a finished page apart and feeds it to LeaderboardAnswer in the order that class is
    /// used: For, Header once, Row for each entry in page order, then FinishAsync. The number of
    /// rows is given in the header, before the first row is written.
    /// </summary>
    private static async Task<(int, string?, string)> FromRows(LeaderboardResponse page) =>
        await Answered(Server, context =>
        {
            var answer = LeaderboardAnswer.For(context);
            answer.Header(page.Statistic, page.PeriodStart, page.ResetsAt, page.TotalEntries, page.PlayerHasEntry, page.Entries.Count);
            foreach (var entry in page.Entries)
                answer.Row(entry.Position, entry.PlayerId, entry.DisplayName, entry.StatValue, entry.Verified);
            return answer.FinishAsync();
        });

    /// <summary>
    /// Runs one answer against a bare HttpContext and returns what a client would see. The tuple
    /// compares by value, so one Assert.Equal covers status, content type and body.
    /// </summary>
    private static async Task<(int, string?, string)> Answered(JsonSerializerOptions json, Func<HttpContext, Task> answer)
    {
        var services = new ServiceCollection().AddLogging().AddOptions();
        // The options go into the request's services, where an answer can look up JsonOptions.
        // SerializerOptions cannot be replaced, only changed, so the resolver and encoder are
        // copied onto a fresh instance that already has the web defaults. Converters are not
        // copied: the string enum converter of Reflection is missing here, which does no harm
        // because Framework hands its options to WriteAsJsonAsync directly.
        services.Configure<JsonOptions>(options =>
        {
            options.SerializerOptions.TypeInfoResolver = json.TypeInfoResolver;
            options.SerializerOptions.Encoder = json.Encoder;
        });
        await using var provider = services.BuildServiceProvider();
        using var body = new MemoryStream();
        var context = new DefaultHttpContext { RequestServices = provider };
        // Must be set before the answer runs: a DefaultHttpContext discards its output by default,
        // and the body would come back empty.
        context.Response.Body = body;
        await answer(context);
        // An answer may leave bytes in the pipe writer without flushing them. Completing it pushes
        // them into the stream, so this has to come before the body is read.
        await context.Response.BodyWriter.CompleteAsync();
        return (context.Response.StatusCode, context.Response.ContentType, System.Text.Encoding.UTF8.GetString(body.ToArray()));
    }

    private static JsonSerializerOptions Configured() => Framework(ServerJson.Configure);

    /// <summary>
    /// Shares its name with the generic Framework above. A lambda or method group gives the
    /// compiler no T to infer, so those calls land here. Each call starts from a new JsonOptions,
    /// so the two sets never share state, and configure runs before first use because serializer
    /// options become read-only once they have been used.
    /// </summary>
    private static JsonSerializerOptions Framework(Action<JsonSerializerOptions> configure)
    {
        var options = new JsonOptions().SerializerOptions;
        configure(options);
        return options;
    }
}
