using System.Text.Json;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>
/// A 200 JSON answer written straight into the response's body with one reused writer per thread, set as the framework's
/// JSON options write. The writer is used only between <see cref="Start"/> and <see cref="Finish"/>, with no await
/// between them, so no other answer can take it meanwhile.
/// </summary>
internal static class AnswerWriter
{
    private const string ContentType = "application/json; charset=utf-8";

    [ThreadStatic]
    private static Utf8JsonWriter? _threadWriter;

    /// <summary>Sets the answer's status and type and hands out the writer, pointed at the body.</summary>
    public static Utf8JsonWriter Start(HttpContext context)
    {
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentType;
        if (_threadWriter is { } writer)
        {
            writer.Reset(response.BodyWriter);
            return writer;
        }
        var options = context.RequestServices.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
        return _threadWriter = new Utf8JsonWriter(response.BodyWriter, new JsonWriterOptions
        {
            Encoder = options.Encoder,
            Indented = options.WriteIndented,
            IndentCharacter = options.IndentCharacter,
            IndentSize = options.IndentSize,
            NewLine = options.NewLine,
            SkipValidation = true,
        });
    }

    /// <summary>Lets go of the body, whether or not the answer was written whole.</summary>
    public static void Release(Utf8JsonWriter writer) => writer.Reset(Stream.Null);

    /// <summary>Ends the answer: what the writer holds goes into the body, which is sent as the framework's serializer sends it.</summary>
    public static Task Finish(HttpContext context, Utf8JsonWriter writer)
    {
        try
        {
            writer.Flush();
        }
        finally
        {
            Release(writer);
        }
        // Flushed, so the answer goes out chunked as before.
        var flushed = context.Response.BodyWriter.FlushAsync(context.RequestAborted);
        return flushed.IsCompletedSuccessfully ? Task.CompletedTask : flushed.AsTask();
    }
}
