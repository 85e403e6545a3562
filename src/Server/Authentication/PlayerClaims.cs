using System.Globalization;
using System.Security.Claims;

namespace FlumboozleBirds.Server.Authentication;

/// <summary>The signed-in player as a claims principal: the player id is its one claim.</summary>
internal static class PlayerClaims
{
    public static ClaimsPrincipal Principal(long playerId, string scheme) =>
        new(new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, playerId.ToString(CultureInfo.InvariantCulture))], scheme));

    /// <summary>The player whose session authenticated the request; only endpoints that require authorization ask.</summary>
    public static long PlayerId(this ClaimsPrincipal user) => long.Parse(
        user.FindFirstValue(ClaimTypes.NameIdentifier) ?? throw new InvalidOperationException("The request has no signed-in player."),
        CultureInfo.InvariantCulture);
}
