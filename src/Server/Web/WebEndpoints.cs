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
        var pages = routes.MapGroup(PagesRoot).ExcludeFromDescription();
        pages.MapGet("", DefaultPage);
        pages.MapGet("/{board}/{period}", (HttpContext context, string board, string period, string? page, BackendService service) =>
            PageAsync(context, new BoardReader(service), r => r.Page(board, period, page), board, period));
        pages.MapGet("/{board}/{period}/players/{player}", (HttpContext context, string board, string period, string player, BackendService service) =>
            PageAsync(context, new BoardReader(service), r => r.Player(board, period, player), board, period));
        pages.MapGet("/{board}/{period}/search", (HttpContext context, string board, string period, string? name, BackendService service) =>
            PageAsync(context, new BoardReader(service), r => r.Search(board, period, name), board, period));
        pages.MapGet("/assets/{file}", Asset);

        var feed = routes.MapGroup(FeedRoot).WithTags("Public leaderboards")
            .WithMetadata(new ProducesResponseTypeMetadata(StatusCodes.Status200OK, typeof(BoardFeed), ["application/json"]))
            .Refuses(StatusCodes.Status400BadRequest, StatusCodes.Status404NotFound);
        feed.MapGet("/{board}/{period}", (HttpContext context, string board, string period, int? page, BackendService service) =>
            FeedAsync(context, () => new BoardReader(service).Page(board, period, page?.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        feed.MapGet("/{board}/{period}/players/{playerId}", (HttpContext context, string board, string period, long playerId, BackendService service) =>
            FeedAsync(context, () => new BoardReader(service).Player(board, period, playerId.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        feed.MapGet("/{board}/{period}/search", (HttpContext context, string board, string period, string? name, BackendService service) =>
            FeedAsync(context, () => new BoardReader(service).Search(board, period, name)));
        return routes;
    }

    private static IResult DefaultPage(BackendService service)
    {
        var board = new BoardReader(service).DefaultBoard;
        return board is null
            ? Results.NotFound()
            : Results.Redirect($"{PagesRoot}/{board.Slug}/{board.Periods[0].Slug}");
    }

    private static async Task PageAsync(HttpContext context, BoardReader reader, Func<BoardReader, BoardView> read, string board, string period)
    {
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
            view = reader.Fallback(fallbackBoard, fallbackPeriod, e.Message);
        }
        var html = await RenderAsync(context, view);
        await WriteAsync(context, status, "text/html; charset=utf-8", Encoding.UTF8.GetBytes(html));
    }

    private static async Task FeedAsync(HttpContext context, Func<BoardView> read)
    {
        BoardView view;
        try
        {
            view = read();
        }
        catch (BoardRequestException refusal)
        {
            var code = refusal.Status == StatusCodes.Status404NotFound ? "NotFound" : "InvalidParams";
            context.Response.StatusCode = refusal.Status;
            SetSafetyHeaders(context.Response);
            await context.Response.WriteAsJsonAsync(new ErrorResponse(code, refusal.Message));
            return;
        }
        var json = context.RequestServices.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
        await WriteAsync(context, StatusCodes.Status200OK, "application/json; charset=utf-8", JsonSerializer.SerializeToUtf8Bytes(BoardFeed.Of(view), json));
    }

    private static async Task<string> RenderAsync(HttpContext context, BoardView view)
    {
        await using var renderer = new HtmlRenderer(context.RequestServices, context.RequestServices.GetRequiredService<ILoggerFactory>());
        return await renderer.Dispatcher.InvokeAsync(async () =>
        {
            var parameters = ParameterView.FromDictionary(new Dictionary<string, object?> { [nameof(BoardPage.View)] = view });
            return (await renderer.RenderComponentAsync<BoardPage>(parameters)).ToHtmlString();
        });
    }

    private static async Task Asset(HttpContext context, string file)
    {
        if (WebAssets.Find(file) is not { } asset)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await WriteAsync(context, StatusCodes.Status200OK, asset.ContentType, asset.Content);
    }

    /// <summary>Writes the body with its ETag, or only 304 when the client already holds this very answer.</summary>
    private static async Task WriteAsync(HttpContext context, int status, string contentType, byte[] body)
    {
        var response = context.Response;
        SetSafetyHeaders(response);
        if (status == StatusCodes.Status200OK)
        {
            var etag = $"\"{Convert.ToHexStringLower(SHA256.HashData(body).AsSpan(0, 16))}\"";
            response.Headers.ETag = etag;
            response.Headers.CacheControl = CachePolicy;
            if (context.Request.Headers.IfNoneMatch.Any(tags => tags is not null && tags.Split(',').Any(tag => tag.Trim() == etag || tag.Trim() == "*")))
            {
                response.StatusCode = StatusCodes.Status304NotModified;
                return;
            }
        }
        else
        {
            response.Headers.CacheControl = "no-store";
        }
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, context.RequestAborted);
    }

    private static void SetSafetyHeaders(HttpResponse response)
    {
        response.Headers.ContentSecurityPolicy = ContentSecurityPolicy;
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
    }
}
