using System.Numerics;
using System.Text;
using FlumboozleBirds.Engine.Input;
using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Mouse, touch and keyboard mapped onto the engine's input: a tap is a left click, a touch,
/// Space or Up; the pointer is in canvas units through the current letterbox.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private bool _touching;

    /// <summary>Where the canvas sits in the window; the host keeps it current.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(Letterbox.CanvasWidth / 2, Letterbox.CanvasHeight / 2);

    /// <summary>Something that may add input every frame (a bot), after the devices were read.</summary>
    public IInputSource? Driver { get; set; }

    public void Poll(InputState state)
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var touchBegan = touching && !_touching;
        var touchEnded = !touching && _touching;
        _touching = touching;

        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || touchBegan;
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left) || touchEnded;
        var pixel = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

        state.HasPointer = touching || pressed || released || Raylib.IsCursorOnScreen();
        state.PointerPosition = Letterbox.WindowToCanvas(pixel);
        state.PointerPressed = pressed;
        state.PointerReleased = released;
        state.Tap = pressed || Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Up);

        ReadTypedText(state.Typed);
        ReadKeys(state);

        Driver?.Poll(state);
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

    private static void ReadKeys(InputState state)
    {
        // Editing keys repeat while held, as in any text box.
        PressIf(state, Key.Backspace, KeyboardKey.Backspace, repeats: true);
        PressIf(state, Key.Delete, KeyboardKey.Delete, repeats: true);
        PressIf(state, Key.Left, KeyboardKey.Left, repeats: true);
        PressIf(state, Key.Right, KeyboardKey.Right, repeats: true);
        PressIf(state, Key.Enter, KeyboardKey.Enter, repeats: false);
        PressIf(state, Key.Enter, KeyboardKey.KpEnter, repeats: false);
        PressIf(state, Key.Escape, KeyboardKey.Escape, repeats: false);
        PressIf(state, Key.Tab, KeyboardKey.Tab, repeats: false);
    }

    private static void PressIf(InputState state, Key key, KeyboardKey device, bool repeats)
    {
        if ((Raylib.IsKeyPressed(device) || (repeats && Raylib.IsKeyPressedRepeat(device))) && !state.WasPressed(key))
        {
            state.PressKey(key);
        }
    }
}
