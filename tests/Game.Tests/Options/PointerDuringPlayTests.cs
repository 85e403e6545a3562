/*
 * Follows one turn from the tutorial through run, pause, countdown and end to the menu, and checks
 * the platform's pointer flag at each stage. The stages build on each other, so their order
 * matters.
 */
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Tests.Options;

public sealed class PointerDuringPlayTests
{
    [Fact]
    public void The_pointer_hides_while_a_turn_runs_and_shows_on_pause_and_after_the_turn()
    {
        var fixture = new GameFixture();
        var platform = fixture.Host.Platform;
        fixture.Game.Modes.StartGameModeDelay = 1e6f;

        fixture.InitGame();
        fixture.Host.RunFrame();
        Assert.False(platform.IsPointerHidden, "on the tutorial screen");

        fixture.Host.Tap();
        Assert.True(platform.IsPointerHidden, "in the run");

        fixture.Game.Pause.PauseGame();
        Assert.False(platform.IsPointerHidden, "paused");

        fixture.Game.Pause.UnPauseGame();
        Assert.True(fixture.Host.RunUntil(() => fixture.Game.Events.OnGameRun, 4f));
        Assert.True(platform.IsPointerHidden, "running again");

        fixture.Game.Events.EndGame();
        Assert.False(platform.IsPointerHidden, "the turn is over");
        // The extra 0.1 second carries the scene past the delay that follows a turn's end.
        fixture.Host.AdvanceSeconds(EventStateManager.GameEndDelaySeconds + 0.1f);
        Assert.False(platform.IsPointerHidden, "back on the menu");
    }
}
