/*
 * Measures what a bot allocates by putting a meter between it and the host as the input driver.
 * Only the bot's own Poll is bracketed, so allocations by the rest of the game do not count. One
 * fixture plays three games in a row, the first of them as warm-up.
 */
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Tests.Bot;

/// <summary>The bots run on every frame of the benchmark and of the window's autoplay: once warm they allocate nothing.</summary>
[Collection(AllocationMeasurements.Name)]
public sealed class BotAllocationTests
{
    /// <summary>Keeps the managed bytes the bot allocates while it fills a frame's input.</summary>
    private sealed class AllocationMeter(IInputSource bot) : IInputSource
    {
        public bool Counting { get; set; }

        public long Bytes { get; private set; }

        public void Poll(InputState state)
        {
            // The runtime's counter only grows and belongs to the calling thread, so the
            // difference around the call is the bot's share.
            var before = GC.GetAllocatedBytesForCurrentThread();
            bot.Poll(state);
            if (Counting)
            {
                Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
    }

    [Theory]
    [InlineData("autoplay")]
    [InlineData("human-like")]
    public void After_its_first_game_the_bot_plays_games_and_the_tutorials_between_them_without_allocating(string bot)
    {
        var fixture = new GameFixture(seed: 5, testMode: false, playerCanDie: true);
        var scene = fixture.Host.Scene;
        var meter = new AllocationMeter(bot == "autoplay" ? new AutoplayBot(scene) : new HumanLikeBot(scene));
        fixture.Host.Input.Driver = meter;
        var ends = fixture.RecordEvents(GameEvents.OnGameEnd);

        for (var game = 1; game <= 3; game++)
        {
            // Set before InitGame, so the tutorials ahead of games 2 and 3 are measured too.
            meter.Counting = game > 1;
            fixture.InitGame();
            // The list of ends grows across games, so game 2 is over when it holds two entries.
            Assert.True(fixture.Host.RunUntil(() => ends.Count == game, BotGame.MaxGameSeconds), $"step: game {game} ends");
        }

        Assert.Equal(0L, meter.Bytes);
        Assert.Empty(fixture.Errors);
    }
}
