namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>What the app tells the scene builder.</summary>
public sealed record GameSceneOptions
{
    /// <summary>The folder of the content files (stages, tuning).</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Lets the diagnostic lines through to the log.</summary>
    public bool IsTestMode { get; init; }
}
