/*
 * Checks how pad buttons become taps and key presses in the input state that a frame reads. A fake
 * pad reports a chosen set of buttons, one poll copies them into a state, and the tests inspect
 * that state. Polling adds to what the state already holds, so a pad can share it with a keyboard.
 */
using FlumboozleBirds.Engine.Input;

namespace FlumboozleBirds.Engine.Tests.Input;

/// <summary>A pad whose pressed buttons a test sets for the next poll.</summary>
internal sealed class FakeGamepad : IGamepad
{
    public HashSet<GamepadButton> Pressed { get; } = [];

    /// <summary>
    /// Reports a button on every poll until the test takes it out of the set; nothing is cleared by
    /// reading.
    /// </summary>
    public bool WasPressed(GamepadButton button) => Pressed.Contains(button);
}

public class GamepadInputTests
{
    public static TheoryData<GamepadButton, Key> ButtonsThatPressKeys => new()
    {
        { GamepadButton.East, Key.Escape },
        { GamepadButton.DpadUp, Key.NavigateUp },
        { GamepadButton.DpadDown, Key.NavigateDown },
        { GamepadButton.DpadLeft, Key.NavigateLeft },
        { GamepadButton.DpadRight, Key.NavigateRight },
        { GamepadButton.Start, Key.Start },
    };

    [Fact]
    public void The_south_button_is_a_tap_and_presses_no_key()
    {
        var state = Poll(GamepadButton.South);

        Assert.True(state.Tap);
        Assert.Empty(state.KeysPressed);
        Assert.False(state.PointerPressed);
    }

    [Theory]
    [MemberData(nameof(ButtonsThatPressKeys))]
    public void A_button_presses_its_key_and_is_no_tap(GamepadButton button, Key key)
    {
        var state = Poll(button);

        Assert.Equal([key], state.KeysPressed);
        Assert.False(state.Tap);
    }

    [Fact]
    public void A_pad_with_nothing_pressed_adds_nothing()
    {
        var state = Poll();

        Assert.False(state.Tap);
        Assert.Empty(state.KeysPressed);
    }

    [Fact]
    public void A_key_the_keyboard_already_pressed_this_frame_is_pressed_once()
    {
        var state = new InputState();
        // Stands in for a keyboard polled earlier in the same frame. East maps to the same key, so
        // the poll must find it present and not list it twice.
        state.PressKey(Key.Escape);
        var pad = new FakeGamepad();
        pad.Pressed.Add(GamepadButton.East);

        new GamepadInput(pad).Poll(state);

        Assert.Equal([Key.Escape], state.KeysPressed);
    }

    [Fact]
    public void Buttons_pressed_together_all_count()
    {
        var state = Poll(GamepadButton.South, GamepadButton.DpadDown, GamepadButton.Start);

        Assert.True(state.Tap);
        Assert.Equal([Key.NavigateDown, Key.Start], state.KeysPressed);
    }

    /// <summary>
    /// Uses a new pad and a new state on each call, so whatever the result holds came from this one
    /// poll. With no arguments the pad has nothing pressed.
    /// </summary>
    private static InputState Poll(params GamepadButton[] pressed)
    {
        var pad = new FakeGamepad();
        pad.Pressed.UnionWith(pressed);
        var state = new InputState();
        new GamepadInput(pad).Poll(state);
        return state;
    }
}
