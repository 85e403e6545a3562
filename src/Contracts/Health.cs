namespace FlumboozleBirds.Contracts;

/// <summary>Answer of GET /health.</summary>
public sealed record HealthResponse(string Status, string TitleId);
