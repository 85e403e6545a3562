namespace FlumboozleBirds.Contracts;

/// <summary>Body of POST /v1/player/data: the keys to write; the others stay as they are.</summary>
public sealed record UpdateUserDataRequest(IReadOnlyDictionary<string, string?>? Data);

/// <summary>The player's whole user data, after a write or on a read.</summary>
public sealed record UserDataResponse(IReadOnlyDictionary<string, string> Data);
