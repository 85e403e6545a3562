using FlumboozleBirds.Backend.Ads;
using FlumboozleBirds.Contracts;
using Microsoft.AspNetCore.Http.HttpResults;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>House ads: a creative for a unit, and the game's reports of what it showed. No session: ads are per device, not per player.</summary>
internal static class AdEndpoints
{
    public static IEndpointRouteBuilder MapAds(this IEndpointRouteBuilder routes)
    {
        var ads = routes.MapGroup("/v1/ads").WithTags("Ads")
            .Refuses(StatusCodes.Status400BadRequest, StatusCodes.Status404NotFound);
        ads.MapPost("/request", Request);
        ads.MapPost("/events", Report);
        return routes;
    }

    private static Ok<AdResponse> Request(AdRequest body, AdService service)
    {
        var fill = service.Request(body.UnitId);
        var creative = fill.Creative is { } c
            ? new AdCreativeItem(c.Id, c.Title, c.Text, c.BackgroundColor, c.TextColor, c.AccentColor, c.Address, c.IsTest)
            : null;
        return TypedResults.Ok(new AdResponse(fill.Unit.Id, fill.Unit.Kind, creative is not null, creative));
    }

    private static NoContent Report(AdEventRequest body, AdService service)
    {
        service.Record(body.UnitId, body.CreativeId, body.Event);
        return TypedResults.NoContent();
    }
}
