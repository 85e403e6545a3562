/*
 * Middleware that counts a signed-in player's writes in fixed windows and answers 429 once the
 * window's permits are used up. Reads and requests without a signed-in player pass uncounted. The
 * counters are keyed by player id, so a player's sessions share one allowance.
 */
using System.Globalization;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server.Authentication;

namespace FlumboozleBirds.Server.Limits;

/// <summary>
/// Limits each signed-in player's writes, so one player flooding the single database writer cannot hold up everyone
/// else. Runs after authentication and before the endpoint reads the body, so a refused write costs next to nothing.
/// </summary>
internal sealed partial class PlayerWriteLimit
{
    private readonly WindowCounters<long> _writes;
    private readonly WindowLimit _limit;

    public PlayerWriteLimit(RateLimitSettings settings, TimeProvider clock)
    {
        _limit = settings.WritesPerPlayer;
        // Bad settings stop construction with the setting's name in the message, ahead of the
        // counters' own less specific check.
        if (_limit.PermitLimit < 1 || _limit.WindowSeconds < 1)
            throw new InvalidOperationException("RateLimits:WritesPerPlayer needs a positive PermitLimit and WindowSeconds.");
        if (settings.MaxTrackedKeys < 1)
            throw new InvalidOperationException("RateLimits:MaxTrackedKeys must be positive.");
        _writes = new WindowCounters<long>(TimeSpan.FromSeconds(_limit.WindowSeconds), settings.MaxTrackedKeys, clock);
    }

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method)
            || context.Features.Get<SignedInPlayer>() is not { } player)
        {
            await next(context);
            return;
        }
        var playerId = player.Id;
        // The write is counted before the endpoint runs and stays counted if it fails. With a
        // limit of 3, the fourth write in a window is refused, and refusals add nothing to the
        // count.
        if (_writes.TryAdd(playerId, _limit.PermitLimit))
        {
            await next(context);
            return;
        }
        WriteLimited(context.RequestServices.GetRequiredService<ILogger<PlayerWriteLimit>>(), playerId);
        context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        // The full window is an upper bound on the wait: refused 7 seconds into a 10-second
        // window, the client is told 10 although 3 remain.
        context.Response.Headers.RetryAfter = _limit.WindowSeconds.ToString(CultureInfo.InvariantCulture);
        await context.Response.WriteAsJsonAsync(new ErrorResponse("TooManyRequests", "Too many writes: wait a few seconds and try again"));
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused a write by player {PlayerId}: per-player write rate limit reached")]
    private static partial void WriteLimited(ILogger logger, long playerId);
}
