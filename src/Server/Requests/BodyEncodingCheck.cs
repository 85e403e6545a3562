using System.Text;
using FlumboozleBirds.Contracts;
using Microsoft.Net.Http.Headers;

namespace FlumboozleBirds.Server.Requests;

/// <summary>
/// Refuses a body whose declared charset the JSON reader cannot decode (UTF-7, unknown or malformed names) with a 400
/// naming the Content-Type, before an endpoint tries to read it. Runs after authentication, so a caller without a
/// session still hears only that.
/// </summary>
internal sealed class BodyEncodingCheck(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context)
    {
        if (context.Request.ContentType is { } contentType
            && !JsonBody.IsUtf8Json(contentType)
            && MediaTypeHeaderValue.TryParse(contentType, out var mediaType)
            && mediaType.Charset.HasValue
            && !IsReadable(mediaType.Charset.Value!))
        {
            return ErrorHandling.Write(context, StatusCodes.Status400BadRequest, new ErrorResponse(
                "InvalidRequest", UnreadableRequest.Message,
                new Dictionary<string, string[]> { ["Content-Type"] = ["must name a charset the server can read: send UTF-8"] }));
        }
        return next(context);
    }

    /// <summary>The same lookup the framework's JSON reader makes: UTF-8 by name, else any encoding .NET knows (UTF-7 is disabled).</summary>
    private static bool IsReadable(string charset)
    {
        if (charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase))
            return true;
        try
        {
            _ = Encoding.GetEncoding(charset);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
