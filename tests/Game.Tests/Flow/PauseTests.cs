/*
 * Checks how a run is paused, by a direct call, by Escape or by the app going to the background,
 * and how it comes back through a three-second countdown. Each test builds its own GameFixture and
 * taps once to get from the tutorial into a run; only the tutorial case leaves the tap out. The
 * countdown moves on with the host's frames, and canGameResume is true while it runs and false
 * once the run is back, so the tests wait on that flag.
 */
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Tests.Flow;

public class PauseTests
{
    [Fact]
    public void Countdown_digits_change_only_after_their_thresholds_are_passed()
    {
        // Sixteenth-second frames land exactly on the thresholds, which keep the earlier digit.
        var fixture = new GameFixture(step: 1f / 16f);
        fixture.InitGame();
        fixture.Host.Tap();
        fixture.Game.Pause.PauseGame();
        fixture.Game.Pause.UnPauseGame();
        var counter = fixture.Game.Pause.Counter_UnPause!;

        var shown = new List<string>();
        for (var frame = 0; frame < 49; frame++)
        {
            fixture.Host.RunFrame();
            // The text is read only while canGameResume holds, so the frame that ends the
            // countdown is recorded as "run" whatever text the counter still has.
            shown.Add(fixture.Game.Pause.canGameResume ? counter.Text : "run");
        }

        // Frame 16 is exactly 1 s in and still shows 3, and frame 17 shows 2. Frame 48 is exactly
        // 3 s in and still shows 1, so the run returns on frame 49. A step of 1/16 is exact in
        // binary, so adding it up brings no rounding error.
        string[] expected = [.. Enumerable.Repeat("3", 16), .. Enumerable.Repeat("2", 16), .. Enumerable.Repeat("1", 16), "run"];
        Assert.Equal(expected, shown);
        Assert.Equal(1f, fixture.Host.Scene.Clock.TimeScale);
    }

    [Fact]
    public void The_countdown_digit_shows_only_while_counting_down()
    {
        var fixture = new GameFixture();
        var pause = fixture.Game.Pause;
        var digit = pause.Counter_UnPause!.SceneObject;
        fixture.InitGame();
        fixture.Host.Tap();
        Assert.False(digit.ActiveSelf, "running");

        pause.PauseGame();
        Assert.False(digit.ActiveSelf, "paused");
        pause.UnPauseGame();
        fixture.Host.RunFrame();
        Assert.True(digit.ActiveSelf, "counting down");
        Assert.True(fixture.Host.RunUntil(() => !pause.canGameResume, 3.5f));
        Assert.False(digit.ActiveSelf, "resumed");

        fixture.Game.Events.EndGame();
        // The whole wait has to pass, so that the next InitGame follows the game end and not a
        // turn end still waiting for it.
        fixture.Host.AdvanceSeconds(EventStateManager.GameEndDelaySeconds + 0.1f);
        fixture.InitGame();
        fixture.Host.Tap();
        Assert.False(digit.ActiveSelf, "the next game");
    }

    [Fact]
    public void A_second_resume_press_keeps_the_countdown_start()
    {
        var fixture = new GameFixture();
        fixture.InitGame();
        fixture.Host.Tap();
        fixture.Game.Pause.PauseGame();
        fixture.Game.Pause.UnPauseGame();
        var start = fixture.Game.Pause.LastInterval;

        fixture.Host.AdvanceSeconds(1.5f);
        fixture.Game.Pause.UnPauseGame();

        Assert.Equal(start, fixture.Game.Pause.LastInterval);
        // Half of the three seconds is gone, so 1.6 s is enough for the rest. A countdown
        // restarted by the second press would need 3 s and run out of time here.
        Assert.True(fixture.Host.RunUntil(() => !fixture.Game.Pause.canGameResume, 1.6f));
    }

    [Theory]
    [InlineData("tutorial", false)]
    [InlineData("running", true)]
    [InlineData("paused", false)]
    [InlineData("countdown", false)]
    [InlineData("turn end", false)]
    public void The_app_going_away_pauses_only_a_running_game(string state, bool pauses)
    {
        var fixture = new GameFixture();
        var pauseEvents = fixture.RecordEvents(GameEvents.OnGamePause);
        fixture.InitGame();
        if (state != "tutorial")
        {
            fixture.Host.Tap();
        }

        // The paused and countdown cases pause the game themselves, and the recorder hears that
        // too. This count is taken into the total, so only a pause caused by the app going away
        // makes a difference.
        var pausedBefore = 0;
        switch (state)
        {
            case "paused":
                fixture.Game.Pause.PauseGame();
                pausedBefore = 1;
                break;
            case "countdown":
                fixture.Game.Pause.PauseGame();
                fixture.Game.Pause.UnPauseGame();
                fixture.Host.AdvanceSeconds(1f);
                pausedBefore = 1;
                break;
            case "turn end":
                fixture.Game.Events.EndGame();
                break;
        }

        fixture.Host.Platform.SetPaused(true);
        fixture.Host.Platform.SetPaused(false);

        Assert.Equal(pausedBefore + (pauses ? 1 : 0), pauseEvents.Count);
        // Going away and coming back are both counted, in every state, even where no pause
        // follows.
        Assert.Equal(2, fixture.Game.Pause.OnAppPause_Counter);
    }

    [Fact]
    public void Coming_back_to_the_app_does_not_resume()
    {
        var fixture = new GameFixture();
        fixture.InitGame();
        fixture.Host.Tap();
        fixture.Host.Platform.SetPaused(true);
        fixture.Host.Platform.SetPaused(false);

        // Five seconds is longer than the countdown, so one started by the return would have ended
        // and set the time scale back to 1.
        fixture.Host.AdvanceSeconds(5f);

        Assert.True(fixture.Game.Events.OnGamePause);
        Assert.Equal(0f, fixture.Host.Scene.Clock.TimeScale);
    }

    [Fact]
    public void Escape_pauses_a_run_and_a_second_Escape_resumes_it()
    {
        var fixture = new GameFixture();
        fixture.InitGame();
        fixture.Host.Tap();
        Assert.True(fixture.Game.Events.OnGameRun);

        fixture.Host.Input.Press(Engine.Input.Key.Escape);
        fixture.Host.RunFrame();
        Assert.True(fixture.Game.Events.OnGamePause, "Escape paused the run");

        fixture.Host.Input.Press(Engine.Input.Key.Escape);
        fixture.Host.RunFrame();
        Assert.True(fixture.Game.Pause.canGameResume, "Escape started the resume countdown");
        Assert.True(fixture.Host.RunUntil(() => !fixture.Game.Pause.canGameResume, 3.5f));
        Assert.True(fixture.Game.Events.OnGameRun);
    }
}
