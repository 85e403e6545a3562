namespace FlumboozleBirds.Game.Options;

/// <summary>Options the command line sets for one run; a null leaves the stored choice.</summary>
public sealed record PlayerOptionOverrides
{
    public bool? ColourBlindPalette { get; init; }

    public bool? ReducedMotion { get; init; }
}
