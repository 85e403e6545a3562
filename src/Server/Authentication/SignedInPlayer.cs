namespace FlumboozleBirds.Server.Authentication;

/// <summary>The player whose session the request carries, set by <see cref="SessionCheck"/> on endpoints that need one.</summary>
internal sealed class SignedInPlayer(long id)
{
    public long Id { get; } = id;
}

/// <summary>Marks an endpoint that answers only a request with a valid session.</summary>
internal sealed class PlayerRequired
{
    public static readonly PlayerRequired Metadata = new();

    private PlayerRequired()
    {
    }
}

internal static class SignedInPlayers
{
    /// <summary>Only a request with a valid session reaches the endpoints built here.</summary>
    public static TBuilder RequirePlayer<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(PlayerRequired.Metadata);

    /// <summary>The signed-in player's id; only endpoints that require a player ask.</summary>
    public static long PlayerId(this HttpContext context) =>
        context.Features.Get<SignedInPlayer>()?.Id ?? throw new InvalidOperationException("The request has no signed-in player.");
}
