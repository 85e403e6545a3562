using System.Reflection;

namespace FlumboozleBirds.Server.Web;

/// <summary>The style sheet and script of the board pages, built into the server so the embedded server serves them too.</summary>
internal static class WebAssets
{
    private static readonly Dictionary<string, (string ContentType, byte[] Content)> Files = new(StringComparer.Ordinal)
    {
        ["site.css"] = ("text/css; charset=utf-8", Read("site.css")),
        ["board.js"] = ("text/javascript; charset=utf-8", Read("board.js")),
    };

    public static (string ContentType, byte[] Content)? Find(string name) =>
        Files.TryGetValue(name, out var file) ? file : null;

    private static byte[] Read(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"FlumboozleBirds.Server.Web.Assets.{name}")
            ?? throw new InvalidOperationException($"The server was built without its web asset {name}.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
