using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Tests.Flow;

/// <summary>
/// A game's end, from the turn's end through the three seconds of the bird exploding, every bird
/// flying home and the pre-game menu opening with its motions, makes no garbage: the first one no
/// more than a later one, since what they need is made when the scene is built.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class GameEndAllocationTests
{
    [Fact]
    public void The_wait_after_a_turn_and_the_game_end_allocate_nothing_from_the_first_game_on()
    {
        // The runtime's own first-time work (its type-check caches, say) is the process's, not the
        // game's: one game in another scene pays it, and the scene measured starts from scratch.
        EndGames(1);

        var bytesPerEnd = EndGames(3);

        Assert.True(bytesPerEnd.TrueForAll(b => b == 0), "bytes from each turn end through its game end: " + string.Join(", ", bytesPerEnd));
    }

    private static List<long> EndGames(int games)
    {
        // Out of test mode: the diagnostic lines of test mode are text made on purpose.
        var fixture = new GameFixture(seed: 4, testMode: false, playerCanDie: true);
        var turnEnds = 0;
        var gameEnds = 0;
        fixture.Game.Events.AddListener(GameEvents.OnTurnEnd, () => turnEnds++);
        fixture.Game.Events.AddListener(GameEvents.OnGameEnd, () => gameEnds++);
        Func<bool> turnEnded = () => turnEnds > gameEnds;
        Func<bool> gameEnded = () => gameEnds == turnEnds;

        var bytesPerEnd = new List<long>();
        for (var game = 0; game < games; game++)
        {
            fixture.InitGame();
            fixture.Host.RunFrame();
            fixture.Host.Tap();
            Assert.True(fixture.Host.RunUntil(turnEnded), $"game {game + 1}: the bird fell and the turn ended");

            // The turn's own end frame tells the coin total, a new text every game; measured from the frame after it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var ended = fixture.Host.RunUntil(gameEnded, 10f);
            bytesPerEnd.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(ended, $"game {game + 1}: the game ended three seconds after its turn");
        }

        Assert.Empty(fixture.Errors);
        return bytesPerEnd;
    }
}
