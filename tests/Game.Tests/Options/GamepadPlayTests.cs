/*
 * Drives the real game scene through a gamepad and checks what the presses do to the turn, the
 * pause, the countdown and the button focus. A test marks a button on PadDriver and runs one host
 * frame. In that frame the host polls the driver, and the engine's mapping reads the marked
 * buttons back from the same driver and turns them into input state. The driver has to be set as
 * the host's InputDriver before the first press, which the test class does in its constructor.
 */
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;

namespace FlumboozleBirds.Game.Tests.Options;

/// <summary>A pad whose buttons a test presses for one frame each, read through the engine's gamepad mapping.</summary>
internal sealed class PadDriver : IInputSource, IGamepad
{
    private readonly GamepadInput _mapping;
    /// <summary>
    /// Holds the buttons pressed since the last poll. A button counted twice before a poll is still
    /// one press.
    /// </summary>
    private readonly HashSet<GamepadButton> _pressed = [];

    public PadDriver() => _mapping = new GamepadInput(this);

    public void Press(GamepadButton button) => _pressed.Add(button);

    public bool WasPressed(GamepadButton button) => _pressed.Contains(button);

    public void Poll(InputState state)
    {
        // The mapping calls back into WasPressed during this poll, so the set may be emptied only
        // afterwards. Clearing first would lose each press, and not clearing would repeat it every
        // frame.
        _mapping.Poll(state);
        _pressed.Clear();
    }
}

/// <summary>The whole game played with a gamepad: the south button flaps and presses, Start pauses and resumes, the d-pad moves between buttons.</summary>
public sealed class GamepadPlayTests
{
    private readonly GameFixture _fixture = new();
    private readonly PadDriver _pad = new();

    public GamepadPlayTests()
    {
        // A delay far longer than a test plays, so the mode's own start does not come into the
        // run.
        _fixture.Game.Modes.StartGameModeDelay = 1e6f;
        _fixture.Host.InputDriver = _pad;
    }

    private void Press(GamepadButton button)
    {
        _pad.Press(button);
        _fixture.Host.RunFrame();
    }

    private UiButton? Focused => _fixture.Host.Scene.Ui.FocusedButton;

    [Fact]
    public void The_south_button_on_the_tutorial_starts_the_turn_and_flaps()
    {
        var seen = _fixture.RecordEvents(GameEvents.OnTurnStart, GameEvents.OnGameRun);
        var jumps = 0;
        // The game's own handler is kept and called from the counting one, so the press still has
        // its normal effect.
        var jump = _fixture.Game.Touch.Jump;
        _fixture.Game.Touch.Jump = () =>
        {
            jumps++;
            jump?.Invoke();
        };
        _fixture.InitGame();
        _fixture.Host.RunFrame();

        Press(GamepadButton.South);
        Press(GamepadButton.South);

        // The first press both starts the turn and flaps, the second only flaps: two jumps, but
        // each event once.
        Assert.Equal([GameEvents.OnTurnStart, GameEvents.OnGameRun], seen);
        Assert.Equal(2, jumps);
    }

    [Fact]
    public void Start_pauses_a_run_and_resumes_it_through_the_countdown()
    {
        var pause = _fixture.Game.Pause;
        var events = _fixture.Game.Events;
        _fixture.InitGame();
        Press(GamepadButton.South);

        Press(GamepadButton.Start);
        Assert.True(events.OnGamePause, "Start pauses");
        Assert.Equal(0f, _fixture.Host.Scene.Clock.TimeScale);

        Press(GamepadButton.Start);
        Assert.True(pause.canGameResume, "Start again counts down");
        // LastInterval is noted before the third press. Had that press restarted the countdown,
        // the value would have changed.
        var started = pause.LastInterval;
        _fixture.Host.AdvanceSeconds(1.5f);
        Press(GamepadButton.Start);
        Assert.Equal(started, pause.LastInterval);
        Assert.False(events.OnGameRun, "still counting down");

        // With 1.5 seconds already counted, 2 more reach past the three of the countdown.
        Assert.True(_fixture.Host.RunUntil(() => events.OnGameRun, 2f), "the game runs again after 3-2-1");
        Assert.Equal(1f, _fixture.Host.Scene.Clock.TimeScale);
    }

    [Fact]
    public void Start_on_the_tutorial_screen_and_on_a_menu_does_nothing()
    {
        var seen = _fixture.RecordEvents(GameEvents.OnGamePause, GameEvents.OnGameRun);
        _fixture.Game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        _fixture.Host.RunFrame();
        Press(GamepadButton.Start);
        _fixture.InitGame();
        _fixture.Host.RunFrame();
        Press(GamepadButton.Start);

        Assert.Empty(seen);
    }

    [Fact]
    public void The_d_pad_reaches_the_play_button_and_the_south_button_presses_it()
    {
        var play = _fixture.Game.Menus.PreGame.PlayButton!;
        _fixture.Game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        _fixture.Host.RunFrame();
        Assert.Null(Focused);

        // The step limit turns an unreachable button into a failed assertion instead of an endless
        // loop.
        for (var step = 0; step < 8 && Focused != play; step++)
        {
            Press(GamepadButton.DpadDown);
        }

        Assert.Same(play, Focused);
        Press(GamepadButton.South);

        Assert.True(_fixture.Game.Events.OnTutorial, "the play button opened a game");
        Assert.False(_fixture.Game.Events.OnTurnStart, "the press was the button's, not also a tap on the tutorial");
    }

    [Fact]
    public void In_a_run_the_d_pad_never_lands_on_the_pause_button_so_the_south_button_keeps_flapping()
    {
        _fixture.InitGame();
        Press(GamepadButton.South);

        Press(GamepadButton.DpadUp);
        Press(GamepadButton.DpadRight);
        Press(GamepadButton.South);

        // With nothing focused, the south button has no button to press and stays a flap.
        Assert.Null(Focused);
        Assert.False(_fixture.Game.Events.OnGamePause);
    }

    [Fact]
    public void The_d_pad_stays_inside_the_pause_and_its_south_button_resumes()
    {
        _fixture.InitGame();
        Press(GamepadButton.South);
        Press(GamepadButton.Start);

        // Focus is followed by object name. It may be null before the first step, which also
        // counts as not there yet.
        for (var step = 0; step < 4 && Focused?.SceneObject.Name != "Btn_Resume"; step++)
        {
            Press(GamepadButton.DpadUp);
        }

        Assert.Equal("Btn_Resume", Focused?.SceneObject.Name);
        Press(GamepadButton.South);
        Assert.True(_fixture.Game.Pause.canGameResume);
    }
}
