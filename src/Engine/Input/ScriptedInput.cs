using System.Numerics;

namespace FlumboozleBirds.Engine.Input;

/// <summary>Input injected by a test or a bot: each queued action lands on the next frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _queued = new();
    private Vector2 _pointer;
    private bool _hasPointer;

    /// <summary>Something that may add input every frame (a bot), after the queued actions.</summary>
    public IInputSource? Driver { get; set; }

    /// <summary>A tap that is not aimed at any UI element (Space).</summary>
    public void Tap() => _queued.Enqueue(static s => s.Tap = true);

    /// <summary>A click at a canvas position: a press and its release in one frame.</summary>
    public void Click(Vector2 position)
    {
        _queued.Enqueue(s =>
        {
            _pointer = position;
            _hasPointer = true;
            s.PointerPosition = position;
            s.HasPointer = true;
            s.PointerPressed = true;
            s.PointerReleased = true;
            s.Tap = true;
        });
    }

    public void MovePointer(Vector2 position)
    {
        _queued.Enqueue(s =>
        {
            _pointer = position;
            _hasPointer = true;
            s.PointerPosition = position;
            s.HasPointer = true;
        });
    }

    public void Type(string text) => _queued.Enqueue(s => s.Typed.Append(text));

    public void Press(Key key) => _queued.Enqueue(s => s.PressKey(key));

    public void Poll(InputState state)
    {
        state.PointerPosition = _pointer;
        state.HasPointer = _hasPointer;
        if (_queued.TryDequeue(out var action))
        {
            action(state);
        }

        Driver?.Poll(state);
    }
}
