/*
 * Checks the phase flags that EventStateManager keeps, the wait between turn end and game end, and
 * the Singleton lookup of managers. The flag tests dispatch events by name and compare the text
 * PhaseFlags.Of makes of the result. The wait tests record events and step the host to just before
 * and just after the moment the game end is due.
 */
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Tests.Flow;

public class PhaseEventTests
{
    [Theory]
    [InlineData("PreGameStart", "", "PreGameStart")]
    [InlineData("OnGameStart", "PreGameStart OnGameEnd", "OnGameStart")]
    [InlineData("OnTutorial", "OnGameStart", "OnTutorial")]
    [InlineData("OnTurnStart", "OnTutorial", "OnTurnStart")]
    [InlineData("OnGameRun", "OnTurnStart OnGamePause", "OnGameRun")]
    [InlineData("OnGamePause", "OnGameRun", "OnGamePause")]
    [InlineData("OnTurnEnd", "OnGameRun", "OnTurnEnd")]
    // The game end opens the pre-game menu, which announces "PreGameStart".
    [InlineData("OnGameEnd", "OnTurnEnd", "PreGameStart OnGameEnd")]
    public void Each_event_clears_and_sets_exactly_its_flags(string eventName, string setBefore, string expected)
    {
        var fixture = new GameFixture();
        var events = fixture.Game.Events;
        // The order of the names matters, since each dispatch may clear flags set by the one
        // before. PreGameStart followed by OnGameEnd leaves both set, for instance, and
        // OnGameStart must then clear the two.
        foreach (var flag in setBefore.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            events.Dispatch(flag);
        }

        events.Dispatch(eventName);

        Assert.Equal(expected, PhaseFlags.Of(events));
    }

    [Fact]
    public void Game_run_while_running_changes_no_flag()
    {
        var fixture = new GameFixture();
        fixture.InitGame();
        fixture.Host.Tap();
        var before = PhaseFlags.Of(fixture.Game.Events);

        fixture.Game.Events.Dispatch(GameEvents.OnGameRun);

        Assert.Equal(before, PhaseFlags.Of(fixture.Game.Events));
    }

    [Fact]
    public void A_second_end_game_within_the_wait_restarts_it_and_game_end_comes_once()
    {
        var fixture = new GameFixture();
        fixture.InitGame();
        fixture.Host.Tap();
        var seen = fixture.RecordEvents(GameEvents.OnTurnEnd, GameEvents.OnGameEnd);

        fixture.Game.Events.EndGame();
        fixture.Host.AdvanceSeconds(2f);
        fixture.Game.Events.EndGame();
        // This is 4.9 s after the first call but only 2.9 s after the second. Had the first wait
        // gone on, its game end would have come at 3 s and shown up here.
        fixture.Host.AdvanceSeconds(2.9f);
        Assert.Equal(["OnTurnEnd", "OnTurnEnd"], seen);

        fixture.Host.AdvanceSeconds(0.2f);
        Assert.Equal(["OnTurnEnd", "OnTurnEnd", "OnGameEnd"], seen);
        // Longer than a full wait, so a game end left over from the first call would be seen.
        fixture.Host.AdvanceSeconds(5f);
        Assert.Single(seen, "OnGameEnd");
    }

    [Fact]
    public void The_game_end_wait_stretches_while_time_is_stopped()
    {
        var fixture = new GameFixture();
        var seen = fixture.RecordEvents(GameEvents.OnGameEnd);
        fixture.Game.Events.EndGame();
        // The wait counts scaled time: ten host seconds at scale 0 take nothing off it, and the
        // full three seconds are still due afterwards.
        fixture.Host.Scene.Clock.TimeScale = 0f;

        fixture.Host.AdvanceSeconds(10f);
        Assert.Empty(seen);

        fixture.Host.Scene.Clock.TimeScale = 1f;
        fixture.Host.AdvanceSeconds(3.05f);
        Assert.Single(seen);
    }

    [Fact]
    public void Singleton_finds_nothing_when_absent_and_the_new_manager_after_a_replacement()
    {
        var fixture = new GameFixture();
        Assert.Null(Singleton<NotPlacedManager>.Instance);

        var first = TurnManager.Instance;
        Assert.Same(fixture.Game.Turns, first);
        first!.SceneObject.Destroy();
        fixture.Host.RunFrame();
        // Instance was already read once above, so this also shows that the lookup does not hold
        // on to the destroyed manager.
        var replacement = fixture.Host.Scene.CreateObject("Turns").AddComponent(new TurnManager());

        Assert.Same(replacement, TurnManager.Instance);
    }

    /// <summary>
    /// No test adds this to a scene, so its Instance must be null.
    /// </summary>
    private sealed class NotPlacedManager : Singleton<NotPlacedManager>;
}
