using System.Security.Claims;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server.Authentication;
using Microsoft.AspNetCore.Http.HttpResults;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>Statistics and the boards ranked by them.</summary>
internal static class StatisticsEndpoints
{
    public static IEndpointRouteBuilder MapStatistics(this IEndpointRouteBuilder routes)
    {
        var statistics = routes.MapGroup("/v1/player/statistics").WithTags("Statistics").RequireAuthorization()
            .Refuses(StatusCodes.Status401Unauthorized, StatusCodes.Status404NotFound);
        statistics.MapPost("", Post).Refuses(StatusCodes.Status400BadRequest, StatusCodes.Status503ServiceUnavailable);
        statistics.MapGet("", Read);

        var boards = routes.MapGroup("/v1/leaderboards").WithTags("Statistics").RequireAuthorization()
            .Refuses(StatusCodes.Status400BadRequest, StatusCodes.Status401Unauthorized, StatusCodes.Status404NotFound);
        boards.MapGet("/{statistic}", Page);
        boards.MapGet("/{statistic}/around-player", AroundPlayer);
        boards.MapGet("/{statistic}/replays/{playerId}", Replay).Produces(StatusCodes.Status200OK, contentType: ReplayFile.ContentType);
        return routes;
    }

    private static async Task<Ok<StatisticsResponse>> Post(UpdateStatisticsRequest body, ClaimsPrincipal user, BackendService service, CancellationToken cancellationToken)
    {
        var stored = await service.UpdateStatisticsAsync(user.PlayerId(),
            body.Statistics?.Select(s => s is null ? null : new StatisticUpdate(s.Name, s.Value)).ToList(), body.Replay, cancellationToken);
        return TypedResults.Ok(Answer(stored.Values) with { ReplayRefusal = stored.ReplayRefusal });
    }

    private static Task Replay(HttpContext context, string statistic, long playerId, BackendService service) =>
        service.GetReplay(statistic, playerId) is { } replay
            ? ReplayFile.WriteAsync(context, statistic, playerId, replay)
            : ErrorHandling.Write(context, StatusCodes.Status404NotFound, ReplayFile.NoneBehindEntry);

    private static Ok<StatisticsResponse> Read(string[]? names, ClaimsPrincipal user, BackendService service) =>
        TypedResults.Ok(Answer(service.GetStatistics(user.PlayerId(), names)));

    private static Ok<LeaderboardResponse> Page(string statistic, int? startPosition, int? maxResultsCount, ClaimsPrincipal user, BackendService service) =>
        TypedResults.Ok(Answer(service.GetLeaderboard(user.PlayerId(), statistic, startPosition ?? 0, maxResultsCount ?? 10)));

    private static Ok<LeaderboardResponse> AroundPlayer(string statistic, int? maxResultsCount, ClaimsPrincipal user, BackendService service) =>
        TypedResults.Ok(Answer(service.GetLeaderboardAroundPlayer(user.PlayerId(), statistic, maxResultsCount ?? 10)));

    private static StatisticsResponse Answer(IReadOnlyList<StatisticValue> values) =>
        new([.. values.Select(v => new StatisticValueItem(v.Name, v.Value, v.Verified))]);

    private static LeaderboardResponse Answer(LeaderboardPage page) => new(
        page.Statistic,
        page.PeriodStart,
        page.ResetsAt,
        page.TotalEntries,
        page.PlayerHasEntry,
        [.. page.Entries.Select(e => new LeaderboardEntryItem(e.Position, e.PlayerId, e.DisplayName, e.StatValue, e.Verified))]);
}
