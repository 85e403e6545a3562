using System.Numerics;

namespace FlumboozleBirds.Engine.Input;

public enum Key
{
    Backspace,
    Delete,
    Enter,
    Escape,
    Tab,
    Left,
    Right,
}

/// <summary>What the player did this frame, in canvas units. Filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputState
{
    private readonly List<Key> _keys = [];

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

    internal void BeginFrame()
    {
        Tap = false;
        PointerPressed = false;
        PointerReleased = false;
        PointerOverUi = false;
        Typed.Clear();
        _keys.Clear();
    }
}

/// <summary>Fills the frame's input state: the desktop from its devices, tests from a script.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
