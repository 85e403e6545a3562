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
}

/// <summary>Limits on log-in and registration attempts, section "RateLimits".</summary>
public sealed class RateLimitSettings
{
    public WindowLimit PerAddress { get; set; } = new() { PermitLimit = 30, WindowSeconds = 60 };
    public WindowLimit PerAccount { get; set; } = new() { PermitLimit = 10, WindowSeconds = 60 };
}

public sealed class WindowLimit
{
    public int PermitLimit { get; set; }
    public int WindowSeconds { get; set; }
}
