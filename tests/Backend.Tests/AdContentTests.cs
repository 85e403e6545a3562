/*
 * Checks how ad content is loaded, once by reading the shipped file directly and otherwise by
 * starting an embedded server on a file from a temporary folder. The failing cases go through
 * Start, which points the server at the given path and lets the load error reach the test. Their
 * assertions are on the error message, since that is what an operator has to find the bad entry
 * by.
 */
using FlumboozleBirds.Backend.Ads;
using FlumboozleBirds.Server;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>The operator's ad content file: the shipped one is good, and a bad entry stops the server's start with one line naming it.</summary>
public sealed class AdContentTests : IDisposable
{
    /// <summary>
    /// Holds the properties without the surrounding braces, so a row can append another one, such
    /// as an address, before closing the object. It has to be a constant to be usable in the
    /// attributes below.
    /// </summary>
    private const string GoodCreative = "\"id\":\"c\",\"title\":\"T\",\"text\":\"x\",\"backgroundColor\":\"#000000\",\"textColor\":\"#FFFFFF\",\"accentColor\":\"#FF0000\"";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_shipped_content_file_is_good_and_serves_one_unit_of_each_kind_beside_the_test_units()
    {
        var content = AdContent.Load(Path.Combine(AppContext.BaseDirectory, AdSettings.DefaultFileName));

        // Loading adds the built-in units to those of the file, so they are filtered out by their
        // "test/" prefix before the file's own are judged.
        var own = content.Units.Where(u => !u.Id.StartsWith("test/", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, own.Select(u => u.Kind).Distinct().Count());
        Assert.All(own, unit => Assert.NotEmpty(unit.Creatives));
        // Three distinct kinds alone would allow extra units. With the three test units, a total
        // of six leaves exactly one own unit per kind.
        Assert.Equal(6, content.Units.Count);
    }

    [Theory]
    [InlineData("{\"units\":[{\"id\":\"a/1\",\"kind\":\"Popup\",\"creatives\":[]}]}", "unit 1 (\"a/1\"): \"kind\" must be")]
    [InlineData("{\"units\":[{\"id\":\"a 1\",\"kind\":\"Banner\"}]}", "unit 1: \"id\" must be")]
    [InlineData("{\"units\":[{\"id\":\"a/1\",\"kind\":\"Banner\"},{\"id\":\"a/1\",\"kind\":\"Rewarded\"}]}", "unit 2 (\"a/1\"): the id is used by an earlier unit")]
    [InlineData("{\"units\":[{\"id\":\"test/banner\",\"kind\":\"Banner\"}]}", "unit 1 (\"test/banner\"): ids starting with \"test/\"")]
    [InlineData("{\"units\":[{\"id\":\"a/1\",\"kind\":\"Banner\",\"creatives\":[{" + GoodCreative + "},{" + GoodCreative + "}]}]}", "unit 1 (\"a/1\") creative 2 (\"c\"): the id is used")]
    [InlineData("{\"units\":[{\"id\":\"a/1\",\"kind\":\"Banner\",\"creatives\":[{\"id\":\"c\",\"title\":\"\",\"backgroundColor\":\"#000000\",\"textColor\":\"#FFFFFF\",\"accentColor\":\"#FF0000\"}]}]}", "creative 1 (\"c\"): \"title\" must be")]
    [InlineData("{\"units\":[{\"id\":\"a/1\",\"kind\":\"Banner\",\"creatives\":[{\"id\":\"c\",\"title\":\"Bell\\u0007\",\"backgroundColor\":\"#000000\",\"textColor\":\"#FFFFFF\",\"accentColor\":\"#FF0000\"}]}]}", "creative 1 (\"c\"): \"title\" must be")]
    [InlineData("{\"units\":[{\"id\":\"a/1\",\"kind\":\"Banner\",\"creatives\":[{\"id\":\"c\",\"title\":\"T\",\"backgroundColor\":\"red\",\"textColor\":\"#FFFFFF\",\"accentColor\":\"#FF0000\"}]}]}", "creative 1 (\"c\"): \"backgroundColor\" must be")]
    [InlineData("{\"units\":[{\"id\":\"a/1\",\"kind\":\"Banner\",\"creatives\":[{" + GoodCreative + ",\"address\":\"javascript:alert(1)\"}]}]}", "creative 1 (\"c\"): \"address\" must be an http or https")]
    [InlineData("{\"units\":[{\"id\":\"a/1\",\"kind\":\"Banner\",\"creatives\":[{" + GoodCreative + ",\"address\":\"file:///etc/passwd\"}]}]}", "creative 1 (\"c\"): \"address\" must be an http or https")]
    [InlineData("{\"units\":[{\"id\":\"a/1\",\"kind\":\"Banner\",\"creatives\":[null]}]}", "unit 1 (\"a/1\") creative 1: is empty")]
    [InlineData("{\"campaigns\":[]}", "it has no \"units\" list")]
    [InlineData("{\"units\":[", "not valid JSON")]
    public void A_bad_entry_stops_the_server_from_starting_with_one_line_that_names_it(string json, string expected)
    {
        var path = _folder.File("ads.json");
        File.WriteAllText(path, json);

        var thrown = Assert.Throws<AdContentException>(() => Start(path));

        Assert.Contains(expected, thrown.Message);
        // The path is required along with the entry, because the setting may point anywhere.
        Assert.Contains(path, thrown.Message);
        Assert.DoesNotContain('\n', thrown.Message);
    }

    [Fact]
    public void A_content_file_that_is_not_there_stops_the_start_too()
    {
        // Nothing is written at this path, so the failure comes from reading the file and not from
        // its content.
        var thrown = Assert.Throws<AdContentException>(() => Start(_folder.File("nowhere.json")));

        Assert.Contains("nowhere.json: cannot be read", thrown.Message);
    }

    /// <summary>
    /// Blocks until the start has finished, so callers can use the synchronous Assert.Throws.
    /// GetAwaiter().GetResult() rethrows the original exception, where Wait() or Result would wrap
    /// it in an AggregateException and the exact type check would fail.
    /// </summary>
    private void Start(string contentPath)
    {
        var server = Task.Run(() => EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataDirectory = _folder.File("server"),
            Settings = new Dictionary<string, string?> { ["Ads:ContentPath"] = contentPath },
        })).GetAwaiter().GetResult();
        // Reached only when the start succeeded, which is when there is a server to shut down
        // before the folder is deleted.
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
