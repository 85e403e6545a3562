using FlumboozleBirds.Game.Tests.Birds;

namespace FlumboozleBirds.Game.Tests.Flow;

/// <summary>A running arcade game makes no garbage once its pools are warm: flaps, flights, points and their effects.</summary>
[Collection(AllocationMeasurements.Name)]
public sealed class PlayAllocationTests
{
    [Fact]
    public void Enemies_flying_past_and_scoring_allocate_nothing_per_frame()
    {
        // Out of test mode: the diagnostic lines of test mode are text made on purpose.
        var fixture = new GameFixture(seed: 3, testMode: false);
        fixture.InitGame();
        fixture.Host.Tap();
        fixture.Host.RunFrame();
        fixture.Hold();
        var score = fixture.Game.Play.Score;
        fixture.Host.AdvanceSeconds(60f);
        var scoredBefore = score.Counter_Score;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60 * 30; i++)
        {
            fixture.Host.RunFrame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(score.Counter_Score > scoredBefore + 5, $"points scored while measured: {score.Counter_Score - scoredBefore}");
        Assert.True(allocated == 0, $"{allocated} bytes; score {scoredBefore} to {score.Counter_Score}");
        Assert.Empty(fixture.Errors);
    }
}
