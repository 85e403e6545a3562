using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using FlumboozleBirds.Contracts;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.Extensions.Options;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>
/// A 200 answer of a wire shape written by its generated writer with the framework's escaping: the same bytes as the
/// framework's own JSON answer, without the serializer's stack of frames each call builds for nested values, which the
/// framework's escaping would otherwise keep it on. For the answers every game asks for all the time.
/// </summary>
internal sealed class JsonAnswer<T>(T value) : IResult, IStatusCodeHttpResult, IValueHttpResult<T>, IEndpointMetadataProvider
{
    private const string ContentType = "application/json; charset=utf-8";

    private static readonly Action<Utf8JsonWriter, T> WriteValue = ((JsonTypeInfo<T>)ContractJson.Default.GetTypeInfo(typeof(T))!).SerializeHandler
        ?? throw new InvalidOperationException($"{typeof(T).Name} has no generated writer.");

    // One writer per thread, reset onto each answer's body: it is used only between its reset and its flush, with no await.
    [ThreadStatic]
    private static Utf8JsonWriter? _threadWriter;

    public int? StatusCode => StatusCodes.Status200OK;

    public T Value => value;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentType;
        var writer = _threadWriter;
        if (writer is null)
        {
            var options = httpContext.RequestServices.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
            writer = _threadWriter = new Utf8JsonWriter(response.BodyWriter, new JsonWriterOptions
            {
                Encoder = options.Encoder,
                Indented = options.WriteIndented,
                IndentCharacter = options.IndentCharacter,
                IndentSize = options.IndentSize,
                NewLine = options.NewLine,
                SkipValidation = true,
            });
        }
        else
        {
            writer.Reset(response.BodyWriter);
        }
        try
        {
            WriteValue(writer, value);
            writer.Flush();
        }
        finally
        {
            // Holds no body past its answer.
            writer.Reset(Stream.Null);
        }
        // Sent as the framework's serializer sends it: flushed, so the answer goes out chunked as before.
        var flushed = response.BodyWriter.FlushAsync(httpContext.RequestAborted);
        return flushed.IsCompletedSuccessfully ? Task.CompletedTask : flushed.AsTask();
    }

    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status200OK, typeof(T), ["application/json"]));
}
