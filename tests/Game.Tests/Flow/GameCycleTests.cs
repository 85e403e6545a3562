/*
 * Takes the game through its phases, from the tutorial over run, pause and resume to the delayed
 * end, and checks flags, events, messages and taps along the way. Each test builds its own
 * GameFixture, sets up its recorders before the steps they are to catch, and then drives the game
 * by taps, direct calls and clock time. The recorded lists prove the order of the events, while
 * PhaseFlags shows which phases are set at a given moment.
 */
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Tests.Flow;

public class GameCycleTests
{
    [Fact]
    public void A_whole_game_runs_through_its_phases_with_the_right_flags()
    {
        var fixture = new GameFixture();
        var events = fixture.Game.Events;
        var seen = fixture.RecordEvents(GameEvents.OnTutorial, GameEvents.OnTurnStart, GameEvents.OnGameRun, GameEvents.OnGamePause, GameEvents.OnTurnEnd, GameEvents.OnGameEnd);
        var messages = fixture.RecordMessages(EventList.StartGameMode, EventList.GameModeEnded);

        fixture.InitGame();
        Assert.Equal("OnTutorial", PhaseFlags.Of(events));

        fixture.Host.Tap();
        // One tap passes through the turn start into the run, so OnTurnStart never shows up alone
        // here and appears only in the recorded events.
        Assert.Equal("OnGameRun", PhaseFlags.Of(events));
        fixture.Host.AdvanceSeconds(fixture.Game.Modes.StartGameModeDelay + 0.1f);
        Assert.True(fixture.Game.Modes.GameModeStarted);

        fixture.Game.Pause.PauseGame();
        Assert.Equal("OnGamePause", PhaseFlags.Of(events));
        Assert.Equal(0f, fixture.Host.Scene.Clock.TimeScale);
        Assert.True(fixture.Game.Pause.Message!.ActiveSelf);

        fixture.Game.Pause.UnPauseGame();
        var digits = new List<string>();
        fixture.Host.RunUntil(() =>
        {
            var text = fixture.Game.Pause.Counter_UnPause!.Text;
            // Text is taken only while the countdown is on and only when it changes, so many
            // frames showing the same digit give one entry. The count is tested first because an
            // empty list has no last element.
            if (fixture.Game.Pause.canGameResume && (digits.Count == 0 || digits[^1] != text))
            {
                digits.Add(text);
            }

            return !fixture.Game.Pause.canGameResume;
        }, maxSeconds: 5f);
        Assert.Equal(["3", "2", "1"], digits);
        Assert.Equal("OnGameRun", PhaseFlags.Of(events));
        Assert.Equal(1f, fixture.Host.Scene.Clock.TimeScale);

        events.EndGame();
        fixture.Game.Modes.EndGameMode(GameModeResultTypes.Lose);
        Assert.Equal("OnTurnEnd", PhaseFlags.Of(events));
        Assert.Equal(GameModeResultTypes.Lose, fixture.Game.Modes.GameModeResult);
        Assert.False(fixture.Game.Modes.GameModeStarted);

        // The two waits bracket the delay of about three seconds: at 2.9 the turn end still holds,
        // at 3.1 the game has ended.
        fixture.Host.AdvanceSeconds(2.9f);
        Assert.Equal("OnTurnEnd", PhaseFlags.Of(events));
        fixture.Host.AdvanceSeconds(0.2f);
        Assert.Equal("PreGameStart OnGameEnd", PhaseFlags.Of(events));

        // OnGameRun is listed twice because resuming from the pause raises it again, whereas
        // OnTurnStart comes once.
        Assert.Equal(["OnTutorial", "OnTurnStart", "OnGameRun", "OnGamePause", "OnGameRun", "OnTurnEnd", "OnGameEnd"], seen);
        Assert.Equal(["StartGameMode", "GameModeEnded"], messages);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_game_that_ends_before_its_delayed_start_never_starts_its_mode()
    {
        var fixture = new GameFixture();
        var started = fixture.RecordMessages(EventList.StartGameMode);
        fixture.InitGame();
        fixture.Host.Tap();

        fixture.Game.Events.EndGame();
        fixture.Game.Modes.EndGameMode(GameModeResultTypes.Lose);
        // Waits a second beyond the moment when the mode would have started, so a start that was
        // still pending would be recorded.
        fixture.Host.AdvanceSeconds(fixture.Game.Modes.StartGameModeDelay + 1f);

        Assert.Empty(started);
        Assert.False(fixture.Game.Modes.GameModeStarted);
    }

    [Fact]
    public void The_first_tap_starts_the_turn_then_the_run_then_jumps()
    {
        var fixture = new GameFixture();
        var order = fixture.RecordEvents(GameEvents.OnTurnStart, GameEvents.OnGameRun);
        // The jump is written to the same list as the events, which makes the order between them
        // visible.
        fixture.Game.Touch.Jump = () => order.Add("Jump");
        fixture.InitGame();

        fixture.Host.Tap();

        Assert.Equal(["OnTurnStart", "OnGameRun", "Jump"], order);
        fixture.Host.Tap();
        Assert.Equal(["OnTurnStart", "OnGameRun", "Jump", "Jump"], order);
    }

    [Fact]
    public void Taps_outside_the_run_are_ignored()
    {
        var fixture = new GameFixture();
        var jumps = 0;
        var seen = fixture.RecordEvents(GameEvents.OnTurnStart, GameEvents.OnGameRun);
        fixture.Game.Touch.Jump = () => jumps++;

        fixture.Host.Tap();
        Assert.Equal(0, jumps);

        fixture.InitGame();
        fixture.Host.Tap();
        fixture.Game.Pause.PauseGame();
        fixture.Host.Tap();
        fixture.Game.Pause.UnPauseGame();
        fixture.Host.Tap();
        // Only the first tap after InitGame counted. The one during the pause and the one during
        // the countdown were ignored.
        Assert.Equal(1, jumps);

        // Lets the countdown of three digits run out, so that the game runs again before it is
        // ended. This accounts for the second OnGameRun below.
        fixture.Host.AdvanceSeconds(3.1f);
        fixture.Game.Events.EndGame();
        fixture.Host.Tap();
        Assert.Equal(1, jumps);
        Assert.Equal(["OnTurnStart", "OnGameRun", "OnGameRun"], seen);
    }

    [Fact]
    public void A_press_on_a_button_is_not_a_game_tap()
    {
        var fixture = new GameFixture();
        var jumps = 0;
        fixture.Game.Touch.Jump = () => jumps++;
        fixture.InitGame();
        fixture.Host.Tap();
        fixture.Game.Pause.PauseBtn!.SetActive(true);

        fixture.Host.Click(fixture.Game.Pause.PauseBtn.GetComponent<Engine.UI.UiImage>()!);

        // The one jump comes from the tap that started the run. The click must reach the button
        // and pause the game without adding another.
        Assert.Equal(1, jumps);
        Assert.True(fixture.Game.Events.OnGamePause);
    }
}
