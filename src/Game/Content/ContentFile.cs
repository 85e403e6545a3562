using System.Text.Json;

namespace FlumboozleBirds.Game.Content;

/// <summary>Reading a content file, with failures told as <see cref="ContentException"/> naming the file.</summary>
internal static class ContentFile
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read ({ex.Message}).");
        }
    }

    /// <summary>The parsed document; the caller disposes it.</summary>
    public static JsonDocument ParseJson(string json, string fileName)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{fileName}: is not valid JSON (line {ex.LineNumber + 1}: {ex.Message}).");
        }
    }
}
