/*
 * Maps player-only routes that post and read a player's statistics, page through the boards and
 * download a replay. A post reads its own body, hands the values and optional replay to the
 * service and writes back what was stored. Board pages take another path: the service calls back
 * into a per-thread answer that writes rows as they are read. Service refusals are thrown on to
 * the error-handling middleware, which turns them into statuses.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server.Authentication;
using FlumboozleBirds.Server.Requests;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>Statistics and the boards ranked by them.</summary>
internal static class StatisticsEndpoints
{
    public static IEndpointRouteBuilder MapStatistics(this IEndpointRouteBuilder routes)
    {
        var statistics = routes.MapGroup("/v1/player/statistics").WithTags("Statistics").RequirePlayer()
            .Refuses(StatusCodes.Status401Unauthorized, StatusCodes.Status404NotFound);
        // The service and logger are the root's own singletons: taken from there, a post or page builds no per-request service scope.
        var services = routes.ServiceProvider;
        // Resolved once while mapping; the handler then passes its serializer options to each
        // post.
        var json = services.GetRequiredService<IOptions<JsonOptions>>();
        // The body is read by the endpoint itself (JsonBody); the description says what it takes.
        statistics.MapPost("", (Delegate)((HttpContext context) => Post(context, services.GetRequiredService<BackendService>(),
                services.GetRequiredService<ILogger<BackendService>>(), json.Value.SerializerOptions)))
            .Accepts<UpdateStatisticsRequest>("application/json")
            .Produces<StatisticsResponse>()
            .Refuses(StatusCodes.Status400BadRequest, StatusCodes.Status503ServiceUnavailable);
        statistics.MapGet("", Read);

        var boards = routes.MapGroup("/v1/leaderboards").WithTags("Statistics").RequirePlayer()
            .Refuses(StatusCodes.Status400BadRequest, StatusCodes.Status401Unauthorized, StatusCodes.Status404NotFound);
        // Missing query values fall back here: a request without a query reads from position 0
        // with 10 results. The around-player route shares Page, which ignores the start position
        // it is handed.
        boards.MapGet("/{statistic}", (string statistic, int? startPosition, int? maxResultsCount, HttpContext context) =>
            Page(context, services.GetRequiredService<BackendService>(), statistic, aroundPlayer: false, startPosition ?? 0, maxResultsCount ?? 10))
            .Produces<LeaderboardResponse>();
        boards.MapGet("/{statistic}/around-player", (string statistic, int? maxResultsCount, HttpContext context) =>
            Page(context, services.GetRequiredService<BackendService>(), statistic, aroundPlayer: true, 0, maxResultsCount ?? 10))
            .Produces<LeaderboardResponse>();
        boards.MapGet("/{statistic}/replays/{playerId}", Replay).Produces(StatusCodes.Status200OK, contentType: ReplayFile.ContentType);
        return routes;
    }

    private static async Task Post(HttpContext context, BackendService service, ILogger<BackendService> logger, JsonSerializerOptions json)
    {
        // A null body ends the handler before the service is touched, so nothing is stored.
        var body = await JsonBody.ReadAsync(context, (JsonTypeInfo<UpdateStatisticsRequest>)json.GetTypeInfo(typeof(UpdateStatisticsRequest)), "body");
        if (body is null)
            return;
        var cancellationToken = context.RequestAborted;
        var playerId = context.PlayerId();
        PostedStatistics stored;
        try
        {
            // Passing the request's abort token lets the service give up when the client
            // disconnects.
            stored = await service.UpdateStatisticsAsync(playerId, Updates(body.Statistics), body.Replay, cancellationToken);
        }
        // An operator sees replays that fail on the boards that need them, and a budget that runs out.
        catch (BackendException e) when (e.Code is BackendErrorCode.ReplayRefused or BackendErrorCode.VerificationBusy)
        {
            // Logged and rethrown, so the client still gets its refusal: 503 with a retry hint
            // when verification is busy, 400 for a refused replay. Other refusals skip this block.
            logger.ReplayRefused(playerId, e.Message);
            throw;
        }
        // The level check comes first because counting the verified values walks the whole list.
        // With 3 values of which 2 are verified, the line gets 2 and 3, plus the refusal's reason
        // if there is one.
        if (body.Replay is not null && logger.IsEnabled(LogLevel.Information))
            logger.ReplayChecked(playerId, stored.Values.Count(v => v.Verified), stored.Values.Count, stored.ReplayRefusal is { } why ? $": {why}" : "");
        // A replay refusal can also arrive without an exception: the values were stored, and the
        // reason travels in a 200 answer beside them.
        await new JsonAnswer<StatisticsResponse>(Answer(stored.Values) with { ReplayRefusal = stored.ReplayRefusal }).ExecuteAsync(context);
    }

    /// <summary>
    /// A null replay becomes a 404 in the shared error shape; otherwise the bytes go out as a
    /// download.
    /// </summary>
    private static Task Replay(HttpContext context, string statistic, long playerId, BackendService service) =>
        service.GetReplay(statistic, playerId) is { } replay
            ? ReplayFile.WriteAsync(context, statistic, playerId, replay)
            : ErrorHandling.Write(context, StatusCodes.Status404NotFound, ReplayFile.NoneBehindEntry);

    private static JsonAnswer<StatisticsResponse> Read(string[]? names, HttpContext context, BackendService service) =>
        new(Answer(service.GetStatistics(context.PlayerId(), names)));

    /// <summary>
    /// Stays synchronous up to FinishAsync because the answer belongs to the thread. An await
    /// between For and FinishAsync could let another request on this thread take over the same
    /// object.
    /// </summary>
    private static Task Page(HttpContext context, BackendService service, string statistic, bool aroundPlayer, int startPosition, int maxResultsCount)
    {
        var answer = LeaderboardAnswer.For(context);
        try
        {
            if (aroundPlayer)
                service.ReadLeaderboardAroundPlayer(context.PlayerId(), statistic, maxResultsCount, answer);
            else
                service.ReadLeaderboard(context.PlayerId(), statistic, startPosition, maxResultsCount, answer);
        }
        catch
        {
            // Gives back the writer if the header had already started one, and clears the thread's
            // answer for its next request. The rethrow then leaves the error answer to the
            // middleware.
            answer.Abandon();
            throw;
        }
        return answer.FinishAsync();
    }

    // An array of the posted values' own size, without an iterator on the way; a missing entry stays missing for the service to name.
    private static StatisticUpdate?[]? Updates(IReadOnlyList<StatisticUpdateItem?>? posted)
    {
        if (posted is null)
            return null;
        var updates = new StatisticUpdate?[posted.Count];
        // Indexes match the posted list: a post of [a, null, b] gives three updates with null in
        // the middle.
        for (var i = 0; i < updates.Length; i++)
            updates[i] = posted[i] is { } item ? new StatisticUpdate(item.Name, item.Value) : null;
        return updates;
    }

    // The answer fills an array of its own size: no iterator or list on the way, since every game asks for these often.
    private static StatisticsResponse Answer(IReadOnlyList<StatisticValue> values)
    {
        var items = new StatisticValueItem[values.Count];
        for (var i = 0; i < items.Length; i++)
            items[i] = new StatisticValueItem(values[i].Name, values[i].Value, values[i].Verified);
        return new StatisticsResponse(items);
    }
}
