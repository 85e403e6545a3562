using System.Buffers;
using System.IO.Pipelines;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http.Features;

namespace FlumboozleBirds.Server.Requests;

/// <summary>
/// Reads a request's JSON body as the framework's body binding does, with the same refusals in its own words (so the
/// error answers and log lines stay as they were), but a UTF-8 body is parsed in one go from the request's own buffer:
/// no header parse, no stream of frames for each nested value, no async state per value.
/// </summary>
internal static class JsonBody
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The body as <typeparamref name="T"/>; null when the body could not be read to its end (too large: the status is set;
    /// the client went away), so the endpoint answers nothing more. A body that is missing, not JSON or of another media
    /// type is refused as the framework refuses it.
    /// </summary>
    public static async ValueTask<T?> ReadAsync<T>(HttpContext context, JsonTypeInfo<T> type, string parameterName) where T : class
    {
        var request = context.Request;
        if (context.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody == true)
        {
            var utf8 = IsUtf8Json(request.ContentType);
            if (!utf8 && !request.HasJsonContentType())
            {
                throw new BadHttpRequestException($"Expected a supported JSON media type but got \"{request.ContentType}\".",
                    StatusCodes.Status415UnsupportedMediaType);
            }
            T? value;
            try
            {
                // Another charset is decoded by the framework's own reader.
                value = utf8 ? await ReadUtf8Async(request.BodyReader, type) : await request.ReadFromJsonAsync(type);
            }
            // Read as the framework reads: a body over the limit leaves only its status (the error middleware gives it
            // the error shape, without a line of its own); a client gone away is answered nothing.
            catch (BadHttpRequestException e)
            {
                context.Response.StatusCode = e.StatusCode;
                return null;
            }
            catch (IOException)
            {
                return null;
            }
            catch (JsonException e)
            {
                throw new BadHttpRequestException($"Failed to read parameter \"{typeof(T).Name} {parameterName}\" from the request body as JSON.",
                    StatusCodes.Status400BadRequest, e);
            }
            if (value is not null)
                return value;
        }
        throw new BadHttpRequestException(
            $"Implicit body inferred for parameter \"{parameterName}\" but no body was provided. Did you mean to use a Service instead?",
            StatusCodes.Status400BadRequest);
    }

    /// <summary>What the game's clients send: JSON in UTF-8, told without parsing the header.</summary>
    public static bool IsUtf8Json(string? contentType) =>
        contentType is not null
        && (contentType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
            || contentType.Equals("application/json; charset=utf-8", StringComparison.OrdinalIgnoreCase));

    private static async ValueTask<T?> ReadUtf8Async<T>(PipeReader body, JsonTypeInfo<T> type)
    {
        while (true)
        {
            var read = await body.ReadAsync();
            if (read.IsCompleted)
            {
                try
                {
                    return Parse(read.Buffer, type);
                }
                finally
                {
                    body.AdvanceTo(read.Buffer.End);
                }
            }
            // Nothing taken yet: the whole body is parsed once it is all here (the server's body limit bounds it).
            body.AdvanceTo(read.Buffer.Start, read.Buffer.End);
        }
    }

    private static T? Parse<T>(ReadOnlySequence<byte> json, JsonTypeInfo<T> type)
    {
        if (json.IsSingleSegment)
            return Parse(json.FirstSpan, type);
        var length = checked((int)json.Length);
        var copy = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            json.CopyTo(copy);
            return Parse(copy.AsSpan(0, length), type);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    // The framework's stream reader skips a byte order mark; the span reader would refuse it.
    private static T? Parse<T>(ReadOnlySpan<byte> json, JsonTypeInfo<T> type) =>
        JsonSerializer.Deserialize(json.StartsWith(Utf8Bom) ? json[Utf8Bom.Length..] : json, type);
}
