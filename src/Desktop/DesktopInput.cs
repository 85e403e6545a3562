using System.Numerics;
using System.Text;
using FlumboozleBirds.Engine.Input;
using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Mouse, touch and keyboard mapped onto the engine's input: a tap is a left click, a touch,
/// Space or Up; the editing keys and shortcuts come through <see cref="KeyboardMap"/>; the
/// pointer is in canvas units through the current letterbox. Clicks are queued like keys, so
/// each one counts once however short it was.
/// </summary>
public sealed class DesktopInput : IInputSource, IDisposable
{
    private readonly IPointerButtons _buttons;
    private readonly PointerPressBuffer _presses = new();

    internal DesktopInput(IPointerButtons buttons) => _buttons = buttons;

    /// <summary>Where the canvas sits in the window; the host keeps it current.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(Letterbox.CanvasWidth / 2, Letterbox.CanvasHeight / 2);

    /// <summary>Something that may add input every frame (a bot), after the devices were read.</summary>
    public IInputSource? Driver { get; set; }

    public void Poll(InputState state)
    {
        _buttons.Read(_presses);
        _presses.Take(out var pressed, out var released);
        var touching = Raylib.GetTouchPointCount() > 0;
        var pixel = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

        state.HasPointer = touching || pressed || released || Raylib.IsCursorOnScreen();
        state.PointerPosition = Letterbox.WindowToCanvas(pixel);
        state.PointerPressed = pressed;
        state.PointerReleased = released;
        state.Tap = pressed;

        ReadTypedText(state.Typed);
        ReadKeys(state);

        Driver?.Poll(state);
    }

    public void Dispose() => (_buttons as IDisposable)?.Dispose();

    private static void ReadTypedText(StringBuilder typed)
    {
        Span<char> chars = stackalloc char[2];
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune) && !Rune.IsControl(rune))
            {
                var length = rune.EncodeToUtf16(chars);
                typed.Append(chars[..length]);
            }
        }
    }

    private static void ReadKeys(InputState state)
    {
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

        // raylib queues every key press; polling key states instead would miss a press and release that land in one frame.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if ((KeyboardKey)key is KeyboardKey.Space or KeyboardKey.Up)
            {
                state.Tap = true;
            }
            else if (KeyboardMap.TryMapQueued((KeyboardKey)key, ref control, ref shift, out var mapped))
            {
                Press(state, mapped);
            }
        }

        // Editing keys repeat while held, as in any text box; the queue holds first presses only.
        PressIfRepeated(state, Key.Backspace, KeyboardKey.Backspace);
        PressIfRepeated(state, Key.Delete, KeyboardKey.Delete);
        PressIfRepeated(state, Key.Left, KeyboardKey.Left);
        PressIfRepeated(state, Key.Right, KeyboardKey.Right);
    }

    private static void PressIfRepeated(InputState state, Key key, KeyboardKey device)
    {
        if (Raylib.IsKeyPressedRepeat(device))
        {
            Press(state, key);
        }
    }

    private static void Press(InputState state, Key key)
    {
        if (!state.WasPressed(key))
        {
            state.PressKey(key);
        }
    }
}
