using System.Net;
using FlumboozleBirds.Server.Limits;

namespace FlumboozleBirds.Server;

/// <summary>An attempt a limit refused: which limit, and how many seconds to wait at most.</summary>
internal sealed record LimitRefusal(string Limit, int RetryAfterSeconds);

/// <summary>
/// The limits on log-in and registration. The account name is only known from the body, which the rate-limiting
/// middleware cannot read, so endpoints ask this throttle themselves, after checking the name's size. Every table
/// is keyed on a digest and bounded, so what a client sends cannot grow the server's memory.
/// </summary>
internal sealed class AuthThrottle
{
    private readonly Table _perAddress;
    private readonly Table _perAccount;
    private readonly Table _guestsPerAddress;
    private readonly WindowCounters<UInt128> _failedLogins;
    private readonly SlowDownSettings _slowDown;
    private readonly TimeProvider _clock;

    public AuthThrottle(RateLimitSettings settings, TimeProvider clock)
    {
        _clock = clock;
        _slowDown = settings.FailedLogins;
        if (_slowDown.FreeFailures < 0 || _slowDown.WindowSeconds < 1 || _slowDown.MaxDelayMilliseconds < 0)
            throw new InvalidOperationException("RateLimits:FailedLogins needs FreeFailures >= 0, WindowSeconds >= 1 and MaxDelayMilliseconds >= 0.");
        _perAddress = new Table("per-address", settings.PerAddress, settings.MaxTrackedKeys, clock);
        _perAccount = new Table("per-account-and-address", settings.PerAccount, settings.MaxTrackedKeys, clock);
        _guestsPerAddress = new Table("guests-per-address", settings.GuestsPerAddress, settings.MaxTrackedKeys, clock);
        _failedLogins = new WindowCounters<UInt128>(TimeSpan.FromSeconds(_slowDown.WindowSeconds), settings.MaxTrackedKeys, clock);
    }

    /// <summary>The number of keys in the fullest table: never more than the configured cap.</summary>
    public int LargestTable => new[]
    {
        _perAddress.Counters.TrackedKeys, _perAccount.Counters.TrackedKeys, _guestsPerAddress.Counters.TrackedKeys, _failedLogins.TrackedKeys,
    }.Max();

    /// <summary>Counts an attempt of this kind from the address; every kind of attempt is limited per address.</summary>
    public LimitRefusal? EnterFromAddress(string operation, IPAddress? address) =>
        _perAddress.TryAdd(LimitKey.Of(operation, Name(address)));

    /// <summary>Counts a registration or custom-id attempt on the account name from the address.</summary>
    public LimitRefusal? EnterOnAccount(string operation, IPAddress? address, string account) =>
        _perAccount.TryAdd(LimitKey.Of(operation, account, Name(address)));

    /// <summary>
    /// Counts a password log-in from the address as a failure on the account until <see cref="ReturnLogin"/> says it
    /// was none; refused once the address used up its failures there. Failures from other addresses never refuse
    /// it: they slow it down (<see cref="WaitOutFailuresAsync"/>).
    /// </summary>
    public LimitRefusal? EnterLogin(IPAddress? address, string account) => _perAccount.TryAdd(LoginKey(address, account));

    /// <summary>Takes back the failure <see cref="EnterLogin"/> counted, for a log-in that did not fail on its password.</summary>
    public void ReturnLogin(IPAddress? address, string account) => _perAccount.Counters.Remove(LoginKey(address, account));

    /// <summary>Counts a wrong password towards the account's slow-down, whichever address sent it.</summary>
    public void LoginFailed(string account) => _failedLogins.Add(LimitKey.Of("login", account));

    /// <summary>How long a log-in on the account waits, given its recent failures from every address.</summary>
    public TimeSpan SlowDownFor(string account)
    {
        var beyondFree = _failedLogins.CountOf(LimitKey.Of("login", account)) - _slowDown.FreeFailures;
        if (beyondFree <= 0)
            return TimeSpan.Zero;
        // 250 ms doubling per failure reaches any sensible cap within 16 doublings; past that it stays at the cap.
        var delayMs = 250.0 * Math.Pow(2, Math.Min(beyondFree - 1, 16));
        return TimeSpan.FromMilliseconds(Math.Min(delayMs, _slowDown.MaxDelayMilliseconds));
    }

    /// <summary>Waits the account's slow-down out on the server's clock; at once when it has none.</summary>
    public Task WaitOutFailuresAsync(string account, CancellationToken cancellationToken)
    {
        var delay = SlowDownFor(account);
        return delay > TimeSpan.Zero ? Task.Delay(delay, _clock, cancellationToken) : Task.CompletedTask;
    }

    /// <summary>Takes one of the address's guest creations; null when it may create one.</summary>
    public LimitRefusal? ReserveGuest(IPAddress? address) => _guestsPerAddress.TryAdd(LimitKey.Of(Name(address)));

    /// <summary>Gives back a reserved guest creation that created no account.</summary>
    public void ReturnGuest(IPAddress? address) => _guestsPerAddress.Counters.Remove(LimitKey.Of(Name(address)));

    private static UInt128 LoginKey(IPAddress? address, string account) => LimitKey.Of("login", account, Name(address));

    private static string Name(IPAddress? address) => address?.ToString() ?? "unknown";

    /// <summary>One named limit over its own bounded table.</summary>
    private sealed class Table
    {
        private readonly int _permits;
        private readonly LimitRefusal _refusal;

        public Table(string name, WindowLimit limit, int capacity, TimeProvider clock)
        {
            if (limit.PermitLimit < 1 || limit.WindowSeconds < 1)
                throw new InvalidOperationException("Rate limits need a positive PermitLimit and WindowSeconds.");
            if (capacity < 1)
                throw new InvalidOperationException("RateLimits:MaxTrackedKeys must be positive.");
            _permits = limit.PermitLimit;
            _refusal = new LimitRefusal(name, limit.WindowSeconds);
            Counters = new WindowCounters<UInt128>(TimeSpan.FromSeconds(limit.WindowSeconds), capacity, clock);
        }

        public WindowCounters<UInt128> Counters { get; }

        public LimitRefusal? TryAdd(UInt128 key) => Counters.TryAdd(key, _permits) ? null : _refusal;
    }
}
