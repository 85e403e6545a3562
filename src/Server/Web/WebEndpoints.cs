/*
 * Maps the public leaderboard addresses and writes their answers: HTML pages, JSON feeds, replay
 * files and the pages' own assets. Page and feed requests first look in a shared AnswerCache under
 * the board's current version; on a miss, a BoardReader reads the rows, which are rendered or
 * serialized to bytes, tagged by their hash and kept. Successful answers of each kind end in
 * WriteAsync, which sets the headers and decides between the full body and a 304. Refusals reach
 * the visitor as a page with a message, or as a JSON error from the feed and the replay address.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server.Endpoints;
using FlumboozleBirds.Server.Web.Pages;
using Microsoft.AspNetCore.Components;
using Microsoft.AspNetCore.Components.Web;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;

namespace FlumboozleBirds.Server.Web;

/// <summary>
/// The public boards: HTML pages for people under /leaderboards and the same pages as JSON for other sites under
/// /v1/public/leaderboards. Both are read-only, need no session and set no cookie; every answer carries an ETag and
/// may be cached for a few seconds, so a page under load is mostly answered from caches.
/// </summary>
internal static class WebEndpoints
{
    public const string PagesRoot = "/leaderboards";
    public const string FeedRoot = "/v1/public/leaderboards";

    // Short enough that a new best shows soon, long enough that a burst of visitors shares one answer.
    private const string CachePolicy = "public, max-age=10";

    // Nothing runs but the page's own script file, nothing loads from elsewhere, and no other site may frame the page.
    private const string ContentSecurityPolicy =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    public static IEndpointRouteBuilder MapPublicBoards(this IEndpointRouteBuilder routes)
    {
        // One of each per server: the boards are read from its own service, its answers kept for it alone.
        var cache = new AnswerCache();
        // Built on the first request, because the service arrives only as a handler parameter.
        // Later requests reuse this reader and the service it holds, so the service must be the
        // same one for the whole life of the server.
        BoardReader? reader = null;
        BoardReader Reader(BackendService service) => reader ??= new BoardReader(service);

        var pages = routes.MapGroup(PagesRoot).ExcludeFromDescription();
        pages.MapGet("", (BackendService service) => DefaultPage(Reader(service)));
        pages.MapGet("/{board}/{period}", (HttpContext context, string board, string period, string? page, BackendService service) =>
            PageAsync(context, cache, Reader(service), board, period, r => r.Page(board, period, page)));
        // The player stays a string here, so that text which is not a number reaches
        // BoardReader.Player and comes back as a board page with a message. The feed binds a long
        // instead.
        pages.MapGet("/{board}/{period}/players/{player}", (HttpContext context, string board, string period, string player, BackendService service) =>
            PageAsync(context, cache, Reader(service), board, period, r => r.Player(board, period, player)));
        pages.MapGet("/{board}/{period}/search", (HttpContext context, string board, string period, string? name, BackendService service) =>
            PageAsync(context, cache, Reader(service), board, period, r => r.Search(board, period, name)));
        // Routing prefers the literal segment over /{board}/{period}, so this address goes to the
        // assets and a board with the slug "assets" could not be reached here.
        pages.MapGet("/assets/{file}", Asset);

        var feed = routes.MapGroup(FeedRoot).WithTags("Public leaderboards")
            .WithMetadata(new ProducesResponseTypeMetadata(StatusCodes.Status200OK, typeof(BoardFeed), ["application/json"]))
            .Refuses(StatusCodes.Status400BadRequest, StatusCodes.Status404NotFound);
        // The number is turned back into text so that pages and feed share BoardReader's range
        // check: page=0 binds as an int but is then refused with 400.
        feed.MapGet("/{board}/{period}", (HttpContext context, string board, string period, int? page, BackendService service) =>
            FeedAsync(context, cache, Reader(service), board, period, r => r.Page(board, period, page?.ToString(CultureInfo.InvariantCulture))));
        feed.MapGet("/{board}/{period}/players/{playerId}", (HttpContext context, string board, string period, long playerId, BackendService service) =>
            FeedAsync(context, cache, Reader(service), board, period, r => r.Player(board, period, playerId.ToString(CultureInfo.InvariantCulture))));
        feed.MapGet("/{board}/{period}/search", (HttpContext context, string board, string period, string? name, BackendService service) =>
            FeedAsync(context, cache, Reader(service), board, period, r => r.Search(board, period, name)));
        // Beside the feed, not in its group: it answers a file, not a page.
        routes.MapGet(FeedRoot + "/{board}/{period}/players/{playerId}/replay",
                (HttpContext context, string board, string period, long playerId, BackendService service) => ReplayAsync(context, Reader(service), board, period, playerId))
            .WithTags("Public leaderboards")
            .Produces(StatusCodes.Status200OK, contentType: ReplayFile.ContentType)
            .Refuses(StatusCodes.Status400BadRequest, StatusCodes.Status404NotFound);
        return routes;
    }

    /// <summary>The address of the replay behind a row, which the board page links to.</summary>
    public static string ReplayAddress(string board, string period, long playerId) =>
        string.Create(CultureInfo.InvariantCulture, $"{FeedRoot}/{Uri.EscapeDataString(board)}/{Uri.EscapeDataString(period)}/players/{playerId}/replay");

    /// <summary>
    /// Answers 404 in two cases: the address names no board or period, or the row has no replay
    /// behind it. Replays bypass the AnswerCache and are read from the service on each request.
    /// </summary>
    private static async Task ReplayAsync(HttpContext context, BoardReader reader, string board, string period, long playerId)
    {
        string statistic;
        byte[]? replay;
        try
        {
            (statistic, replay) = reader.Replay(board, period, playerId);
        }
        catch (BoardRequestException refusal)
        {
            // The code is fixed because the reader refuses a replay only for an unknown board or
            // period, and both carry 404.
            await WriteErrorAsync(context, refusal.Status, new ErrorResponse("NotFound", refusal.Message));
            return;
        }
        if (replay is null)
        {
            await WriteErrorAsync(context, StatusCodes.Status404NotFound, ReplayFile.NoneBehindEntry);
            return;
        }
        // Must come before WriteAsync, since response headers cannot change once the body has
        // started.
        ReplayFile.Name(context.Response, statistic, playerId);
        await WriteAsync(context, StatusCodes.Status200OK, ReplayFile.ContentType, replay, ETagOf(replay));
    }

    /// <summary>
    /// Redirects temporarily, so browsers ask again if the leading board changes. Periods are
    /// sorted weekly first: a lone Arcade board with a weekly statistic leads to
    /// /leaderboards/arcade/weekly.
    /// </summary>
    private static IResult DefaultPage(BoardReader reader) =>
        reader.DefaultBoard is { } board
            ? Results.Redirect($"{PagesRoot}/{board.Slug}/{board.Periods[0].Slug}")
            : Results.NotFound();

    private static async Task PageAsync(HttpContext context, AnswerCache cache, BoardReader reader, string board, string period, Func<BoardReader, BoardView> read)
    {
        // The query string belongs to the key because the page number and the searched name change
        // the rows.
        var key = $"page {context.Request.Path}{context.Request.QueryString}";
        // Read before the rows. If a score lands in between, the newer rows are filed under the
        // older version and simply miss next time; read afterwards, old rows could pass as
        // current.
        var version = reader.VersionOf(board, period);
        if (version is { } unchanged && cache.Find(key, unchanged) is { } kept)
        {
            await WriteAsync(context, StatusCodes.Status200OK, kept.ContentType, kept.Body, kept.ETag);
            return;
        }

        BoardView view;
        var status = StatusCodes.Status200OK;
        try
        {
            view = read(reader);
        }
        catch (Exception e) when (e is BoardRequestException or BackendException)
        {
            status = e is BoardRequestException refusal ? refusal.Status : StatusCodes.Status400BadRequest;
            // The board's first page under the message when the board is known, the default board's otherwise.
            var (fallbackBoard, fallbackPeriod) = reader.Boards.FirstOrDefault(b => b.Slug == board) is { } known && known.Period(period) is { } tab
                ? (known, tab)
                : (reader.DefaultBoard!, reader.DefaultBoard!.Periods[0]);
            // Only the rows come from the fallback board; the answer still carries the refusal's
            // status.
            view = reader.Fallback(fallbackBoard, fallbackPeriod, e.Message);
        }
        var body = Encoding.UTF8.GetBytes(await RenderAsync(context, view));
        const string html = "text/html; charset=utf-8";
        var etag = ETagOf(body);
        // Refusals are not kept, which is why a cache hit can be answered with 200 without storing
        // a status.
        if (status == StatusCodes.Status200OK && version is { } built)
            cache.Keep(key, body, html, etag, built);
        await WriteAsync(context, status, html, body, etag);
    }

    /// <summary>
    /// Follows the same cache steps as PageAsync, but a refusal becomes a JSON error with no
    /// fallback rows, and a BackendException is passed on to the caller.
    /// </summary>
    private static async Task FeedAsync(HttpContext context, AnswerCache cache, BoardReader reader, string board, string period, Func<BoardReader, BoardView> read)
    {
        var key = $"feed {context.Request.Path}{context.Request.QueryString}";
        var version = reader.VersionOf(board, period);
        if (version is { } unchanged && cache.Find(key, unchanged) is { } kept)
        {
            await WriteAsync(context, StatusCodes.Status200OK, kept.ContentType, kept.Body, kept.ETag);
            return;
        }

        BoardView view;
        try
        {
            view = read(reader);
        }
        catch (BoardRequestException refusal)
        {
            await WriteErrorAsync(context, refusal.Status, new ErrorResponse(refusal.Status == StatusCodes.Status404NotFound ? "NotFound" : "InvalidParams", refusal.Message));
            return;
        }
        // Serialized by hand because the bytes are needed for the ETag and the cache; the server's
        // configured options keep the format in line with its other JSON.
        var json = context.RequestServices.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
        var body = JsonSerializer.SerializeToUtf8Bytes(BoardFeed.Of(view), json);
        const string contentType = "application/json; charset=utf-8";
        var etag = ETagOf(body);
        if (version is { } built)
            cache.Keep(key, body, contentType, etag, built);
        await WriteAsync(context, StatusCodes.Status200OK, contentType, body, etag);
    }

    private static async Task<string> RenderAsync(HttpContext context, BoardView view)
    {
        await using var renderer = new HtmlRenderer(context.RequestServices, context.RequestServices.GetRequiredService<ILoggerFactory>());
        // HtmlRenderer requires rendering, and reading the result as HTML, to run on its own
        // dispatcher, so both happen inside this call.
        return await renderer.Dispatcher.InvokeAsync(async () =>
        {
            var parameters = ParameterView.FromDictionary(new Dictionary<string, object?> { [nameof(BoardPage.View)] = view });
            return (await renderer.RenderComponentAsync<BoardPage>(parameters)).ToHtmlString();
        });
    }

    /// <summary>
    /// The name is only looked up in the embedded assets and is not used as a file path; an unknown
    /// one gets an empty 404.
    /// </summary>
    private static async Task Asset(HttpContext context, string file)
    {
        if (WebAssets.Find(file) is not { } asset)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await WriteAsync(context, StatusCodes.Status200OK, asset.ContentType, asset.Content, ETagOf(asset.Content));
    }

    /// <summary>Writes the body with its ETag, or only 304 when the client already holds this very answer.</summary>
    private static async Task WriteAsync(HttpContext context, int status, string contentType, byte[] body, string etag)
    {
        var response = context.Response;
        SetSafetyHeaders(response);
        if (status == StatusCodes.Status200OK)
        {
            response.Headers.ETag = etag;
            response.Headers.CacheControl = CachePolicy;
            // The header may hold several tags, or * for any. With the tag "b", the value "a", "b"
            // is split at the comma, trimmed and matched, quotes included, so only the 304 goes
            // out.
            if (context.Request.Headers.IfNoneMatch.Any(tags => tags is not null && tags.Split(',').Any(tag => tag.Trim() == etag || tag.Trim() == "*")))
            {
                response.StatusCode = StatusCodes.Status304NotModified;
                return;
            }
        }
        else
        {
            // Keeps a refusal from being stored and shown after the board or player exists.
            response.Headers.CacheControl = "no-store";
        }
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, context.RequestAborted);
    }

    private static async Task WriteErrorAsync(HttpContext context, int status, ErrorResponse error)
    {
        // Status and headers are set first, because writing the JSON starts the response.
        context.Response.StatusCode = status;
        SetSafetyHeaders(context.Response);
        await context.Response.WriteAsJsonAsync(error);
    }

    /// <summary>
    /// The first 16 of the hash's 32 bytes give 32 hex digits, inside the quotes HTTP requires.
    /// Since the tag depends on the content alone, an answer rebuilt with the same bytes still
    /// earns a 304.
    /// </summary>
    private static string ETagOf(byte[] body) => $"\"{Convert.ToHexStringLower(SHA256.HashData(body).AsSpan(0, 16))}\"";

    /// <summary>
    /// Called before any body is written, for successes, 304s and errors alike. The nosniff value
    /// makes browsers keep to the declared content type.
    /// </summary>
    private static void SetSafetyHeaders(HttpResponse response)
    {
        response.Headers.ContentSecurityPolicy = ContentSecurityPolicy;
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
    }
}
