using FlumboozleBirds.Backend.Replays;

namespace FlumboozleBirds.Server;

/// <summary>Hosting settings, section "Server".</summary>
public sealed class ServerSettings
{
    public string Address { get; set; } = "http://127.0.0.1:5080";

    /// <summary>The SQLite file; by default in the user's data folder.</summary>
    public string DatabasePath { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "flumboozle-birds", "server", "backend.db");

    /// <summary>Large enough for a full user-data write (64 values of 10 KB) and nothing much bigger.</summary>
    public long MaxRequestBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>
    /// Reverse proxies (addresses, or networks as address/prefix) whose X-Forwarded-For and X-Forwarded-Proto
    /// headers are believed. Empty by default: the client address is then always the TCP peer.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>How long the readiness check waits for the database to take a write before it answers 503.</summary>
    public int ReadinessTimeoutSeconds { get; set; } = 2;

    /// <summary>
    /// Adds /measuring/noop and /measuring/allocated, for a load test that compares the server with its own bare stack.
    /// Off by default: they tell a stranger about the process.
    /// </summary>
    public bool MeasuringEndpoints { get; set; }

    /// <summary>Which boards take only replayed values, and the budget for replaying posted runs.</summary>
    public VerificationOptions Verification { get; set; } = new();
}

/// <summary>Limits on log-in and registration attempts and on each player's writes, section "RateLimits".</summary>
public sealed class RateLimitSettings
{
    /// <summary>Every log-in and registration attempt, per kind and client address.</summary>
    public WindowLimit PerAddress { get; set; } = new() { PermitLimit = 30, WindowSeconds = 60 };

    /// <summary>Per account name and client address: failed password log-ins, registration and custom-id attempts.</summary>
    public WindowLimit PerAccount { get; set; } = new() { PermitLimit = 10, WindowSeconds = 60 };

    /// <summary>New guest accounts per client address; a returning guest is never refused by it.</summary>
    public WindowLimit GuestsPerAddress { get; set; } = new() { PermitLimit = 20, WindowSeconds = 3600 };

    /// <summary>Writes (user data, statistics, display name) per signed-in player.</summary>
    public WindowLimit WritesPerPlayer { get; set; } = new() { PermitLimit = 60, WindowSeconds = 10 };

    public SlowDownSettings FailedLogins { get; set; } = new();

    /// <summary>The most keys (addresses, accounts, players) each limiter keeps count of at once.</summary>
    public int MaxTrackedKeys { get; set; } = 100_000;
}

/// <summary>
/// Failed password log-ins on one account, from anywhere, slow every later attempt on it down instead of refusing
/// it: past <see cref="FreeFailures"/> in the window, each attempt waits 250 ms, doubling per failure, at most
/// <see cref="MaxDelayMilliseconds"/>.
/// </summary>
public sealed class SlowDownSettings
{
    public int FreeFailures { get; set; } = 5;
    public int WindowSeconds { get; set; } = 900;
    public int MaxDelayMilliseconds { get; set; } = 8000;
}

public sealed class WindowLimit
{
    public int PermitLimit { get; set; }
    public int WindowSeconds { get; set; }
}
