using System.Numerics;
using System.Text;
using FlumboozleBirds.Engine.Input;
using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Mouse, touch, keyboard and gamepad mapped onto the engine's input: a tap is a left click, a
/// touch, Space, Up or the pad's south button; the editing keys and shortcuts come through
/// <see cref="KeyboardMap"/>, the pad through <see cref="GamepadInput"/>; the pointer is in
/// canvas units through the current letterbox. Clicks are queued like keys, so each one counts
/// once however short it was. The fullscreen keys are the window's, not the game's.
/// </summary>
public sealed class DesktopInput : IInputSource, IDisposable
{
    private readonly IPointerButtons _buttons;
    private readonly PointerPressBuffer _presses = new();
    private readonly GamepadInput _gamepad = new(new RaylibGamepad());
    private bool _fullscreenAsked;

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
        _gamepad.Poll(state);

        Driver?.Poll(state);
    }

    public void Dispose() => (_buttons as IDisposable)?.Dispose();

    /// <summary>True once after F11 or Alt+Enter was pressed.</summary>
    public bool TakeFullscreenToggle()
    {
        var asked = _fullscreenAsked;
        _fullscreenAsked = false;
        return asked;
    }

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

    private void ReadKeys(InputState state)
    {
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

        // raylib queues every key press; polling key states instead would miss a press and release that land in one frame.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            alt |= (KeyboardKey)key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
            if (FullscreenShortcut.Matches((KeyboardKey)key, alt))
            {
                // Alt+Enter is the window's: it must not also confirm a dialog.
                _fullscreenAsked = true;
            }
            else if ((KeyboardKey)key is KeyboardKey.Space or KeyboardKey.Up)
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
