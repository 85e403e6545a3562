namespace FlumboozleBirds.Game.Tests;

/// <summary>
/// Tests that count the bytes a stretch of frames allocates run on their own: tests running beside
/// them keep the runtime busy compiling and collecting, and what that costs the measuring thread is
/// not the game's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "Allocation measurements";
}
