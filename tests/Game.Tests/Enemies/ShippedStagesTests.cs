/*
 * Loads the stages from the default content directory and checks that there are at least twelve
 * and that their comma-separated spawn places run from 0 to EnemyBuilder.SpawnPlaces - 1.
 */
using System.Globalization;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Tests.Enemies;

public sealed class ShippedStagesTests
{
    private readonly List<StageSequenceList> _stages =
        StageContent.Load(Path.Combine(GameFixture.DefaultContentDirectory, StageContent.FileName));

    [Fact]
    public void At_least_twelve_stages_ship() => Assert.True(_stages.Count >= 12, $"{_stages.Count} stages");

    [Fact]
    public void Every_spawn_place_of_every_stage_exists()
    {
        foreach (var stage in _stages)
        {
            foreach (var sequence in stage.StageSequences)
            {
                // An empty part, as from a trailing comma, also fails here because int.Parse
                // throws.
                Assert.All(sequence.SpawnPlaceIndex.Split(','), part => Assert.InRange(int.Parse(part, CultureInfo.InvariantCulture), 0, EnemyBuilder.SpawnPlaces - 1));
            }
        }
    }
}
