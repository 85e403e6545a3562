using System.Net;
using System.Threading.RateLimiting;

namespace FlumboozleBirds.Server;

/// <summary>One attempt to log in or register: what is tried, from where, and on which account name.</summary>
internal readonly record struct AuthAttempt(string Operation, string Address, string Account);

/// <summary>
/// Fixed-window limits per client address and per account name. The account name is only known from the body,
/// which the rate-limiting middleware cannot read, so endpoints ask this throttle themselves.
/// </summary>
internal sealed class AuthThrottle : IDisposable
{
    private readonly PartitionedRateLimiter<AuthAttempt> _limiter;

    public AuthThrottle(RateLimitSettings settings)
    {
        _limiter = PartitionedRateLimiter.CreateChained(
            Partitioned(settings.PerAddress, a => $"{a.Operation}|{a.Address}"),
            Partitioned(settings.PerAccount, a => $"{a.Operation}|{a.Account}"));
        RetryAfterSeconds = Math.Max(settings.PerAddress.WindowSeconds, settings.PerAccount.WindowSeconds);
    }

    public int RetryAfterSeconds { get; }

    public bool TryEnter(string operation, IPAddress? address, string account)
    {
        using var lease = _limiter.AttemptAcquire(new AuthAttempt(operation, address?.ToString() ?? "unknown", account));
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();

    private static PartitionedRateLimiter<AuthAttempt> Partitioned(WindowLimit limit, Func<AuthAttempt, string> key)
    {
        if (limit.PermitLimit < 1 || limit.WindowSeconds < 1)
            throw new InvalidOperationException("Rate limits need a positive PermitLimit and WindowSeconds.");
        return PartitionedRateLimiter.Create<AuthAttempt, string>(attempt => RateLimitPartition.GetFixedWindowLimiter(
            key(attempt),
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = limit.PermitLimit,
                Window = TimeSpan.FromSeconds(limit.WindowSeconds),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }
}
