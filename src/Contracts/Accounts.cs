namespace FlumboozleBirds.Contracts;

// Request fields are nullable so that the server can answer a missing field as a field problem, not as unreadable JSON.

/// <summary>Body of POST /v1/auth/custom-id.</summary>
public sealed record CustomIdLoginRequest(string? TitleId, string? CustomId, bool CreateAccount);

/// <summary>Body of POST /v1/auth/register.</summary>
public sealed record RegisterRequest(string? TitleId, string? Username, string? Email, string? Password);

/// <summary>Body of POST /v1/auth/login.</summary>
public sealed record PasswordLoginRequest(string? TitleId, string? Username, string? Password);

/// <summary>Answer of both log-ins: the session token to send as a bearer token on per-player calls.</summary>
public sealed record LoginResponse(long PlayerId, bool NewlyCreated, string SessionToken, DateTimeOffset ExpiresAt);

/// <summary>Answer of a registration; it does not log in.</summary>
public sealed record RegisterResponse(long PlayerId, string Username);

/// <summary>Answer of GET /v1/player/account. User name and e-mail are null for a guest, the display name until one is set.</summary>
public sealed record AccountInfoResponse(long PlayerId, string? Username, string? Email, string? DisplayName, DateTimeOffset Created);

/// <summary>Body and answer of PUT /v1/player/display-name.</summary>
public sealed record DisplayNameRequest(string? DisplayName);

public sealed record DisplayNameResponse(string DisplayName);

/// <summary>Answer of both log-outs: how many sessions ended.</summary>
public sealed record LogoutResponse(int SessionsEnded);
