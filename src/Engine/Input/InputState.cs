using System.Numerics;

namespace FlumboozleBirds.Engine.Input;

public enum Key
{
    Backspace,
    Delete,
    Enter,
    Escape,
    Tab,

    /// <summary>Tab with Shift held: the focus goes back a field.</summary>
    BackTab,
    Left,
    Right,

    /// <summary>The editing commands; the desktop maps Ctrl+A, Ctrl+C, Ctrl+X and Ctrl+V onto them.</summary>
    SelectAll,
    Copy,
    Cut,
    Paste,

    /// <summary>Move the button focus one step that way (a gamepad's d-pad).</summary>
    NavigateUp,
    NavigateDown,
    NavigateLeft,
    NavigateRight,

    /// <summary>A gamepad's Start button; the UI leaves it to the game.</summary>
    Start,
}

/// <summary>What the player did this frame, in canvas units. Filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputState
{
    private readonly List<Key> _keys = [];
    private readonly List<Key> _usedByUi = [];

    /// <summary>A tap: a left click, a touch, Space or Up.</summary>
    public bool Tap { get; set; }

    /// <summary>The pointer went down this frame (a left click or a touch).</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased { get; set; }

    public bool HasPointer { get; set; }

    /// <summary>Where the pointer is, on the reference canvas (origin at the centre, y up).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True when the pointer press of this frame landed on a UI element that takes clicks.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>Text typed this frame.</summary>
    public System.Text.StringBuilder Typed { get; } = new();

    public IReadOnlyList<Key> KeysPressed => _keys;

    public void PressKey(Key key) => _keys.Add(key);

    public bool WasPressed(Key key) => _keys.Contains(key);

    /// <summary>
    /// Pressed this frame and not taken by the UI (a menu's close or submit, a focused field):
    /// what the game itself may act on, such as Escape pausing a run.
    /// </summary>
    public bool WasPressedOutsideUi(Key key) => _keys.Contains(key) && !_usedByUi.Contains(key);

    internal void UseKey(Key key)
    {
        if (!_usedByUi.Contains(key))
        {
            _usedByUi.Add(key);
        }
    }

    /// <summary>Clears the frame's input; the scene does it before its source fills it, as does anything that reads a source itself.</summary>
    public void BeginFrame()
    {
        Tap = false;
        PointerPressed = false;
        PointerReleased = false;
        PointerOverUi = false;
        Typed.Clear();
        _keys.Clear();
        _usedByUi.Clear();
    }
}

/// <summary>Fills the frame's input state: the desktop from its devices, tests from a script.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
