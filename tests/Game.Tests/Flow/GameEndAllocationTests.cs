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
    public void Games_allocate_nothing_from_the_tap_to_the_game_end_once_the_first_turn_has_told_the_coin_total()
    {
        // The runtime's own first-time work (its type-check caches, say) is the process's, not the
        // game's: one game in another scene pays it, and the scene measured starts from scratch.
        PlayPointlessGames(1);

        var games = PlayPointlessGames(3);

        // The first turn's end makes the text of the coin total; a pointless turn leaves the total as it was.
        Assert.True(games.Skip(1).All(g => g.Turn == 0), "bytes from the tap to each turn's end: " + string.Join(", ", games.Select(g => g.Turn)));
        Assert.True(games.All(g => g.End == 0), "bytes from each turn end through its game end: " + string.Join(", ", games.Select(g => g.End)));
    }

    /// <summary>Games whose bird falls to the ground from the first tap: the bytes of each turn, its end frame included, and of the wait and the game end after it.</summary>
    private static List<(long Turn, long End)> PlayPointlessGames(int games)
    {
        // Out of test mode: the diagnostic lines of test mode are text made on purpose.
        var fixture = new GameFixture(seed: 4, testMode: false, playerCanDie: true);
        var turnEnds = 0;
        var gameEnds = 0;
        fixture.Game.Events.AddListener(GameEvents.OnTurnEnd, () => turnEnds++);
        fixture.Game.Events.AddListener(GameEvents.OnGameEnd, () => gameEnds++);
        Func<bool> turnEnded = () => turnEnds > gameEnds;
        Func<bool> gameEnded = () => gameEnds == turnEnds;

        var bytes = new List<(long Turn, long End)>();
        for (var game = 0; game < games; game++)
        {
            fixture.InitGame();
            fixture.Host.RunFrame();
            var tapped = GC.GetAllocatedBytesForCurrentThread();
            fixture.Host.Tap();
            var turnEndedInTime = fixture.Host.RunUntil(turnEnded);
            var turnOver = GC.GetAllocatedBytesForCurrentThread();
            var gameEndedInTime = fixture.Host.RunUntil(gameEnded, 10f);
            bytes.Add((turnOver - tapped, GC.GetAllocatedBytesForCurrentThread() - turnOver));
            Assert.True(turnEndedInTime, $"game {game + 1}: the bird fell and the turn ended");
            Assert.True(gameEndedInTime, $"game {game + 1}: the game ended three seconds after its turn");
            Assert.Equal(0, fixture.Game.Play.Score.CurrentScore);
        }

        Assert.Empty(fixture.Errors);
        return bytes;
    }
}
