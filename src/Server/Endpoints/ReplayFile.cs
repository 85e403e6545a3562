using System.Globalization;
using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>How a kept replay goes out: the file's bytes as a download named after the board and the player.</summary>
internal static class ReplayFile
{
    public const string ContentType = "application/octet-stream";

    public static readonly ErrorResponse NoneBehindEntry = new("NotFound", "This player has no verified replay on the board in its current period");

    /// <summary>Sets the download's name; <paramref name="statistic"/> is a configured name, so it needs no quoting.</summary>
    public static void Name(HttpResponse response, string statistic, long playerId) =>
        response.Headers.ContentDisposition = string.Create(CultureInfo.InvariantCulture, $"attachment; filename=\"{statistic}-{playerId}.replay\"");

    public static async Task WriteAsync(HttpContext context, string statistic, long playerId, byte[] replay)
    {
        Name(context.Response, statistic, playerId);
        context.Response.ContentType = ContentType;
        context.Response.ContentLength = replay.Length;
        await context.Response.Body.WriteAsync(replay, context.RequestAborted);
    }
}
