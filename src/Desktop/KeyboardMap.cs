using FlumboozleBirds.Engine.Input;
using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>Which engine key a pressed keyboard key is, given the modifiers held: the desktop's editing shortcuts.</summary>
public static class KeyboardMap
{
    public static bool TryMap(KeyboardKey key, bool control, bool shift, out Key mapped)
    {
        Key? found = key switch
        {
            KeyboardKey.Backspace => Key.Backspace,
            KeyboardKey.Delete => Key.Delete,
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
            KeyboardKey.Escape => Key.Escape,
            KeyboardKey.Tab => shift ? Key.BackTab : Key.Tab,
            KeyboardKey.A when control => Key.SelectAll,
            KeyboardKey.C when control => Key.Copy,
            KeyboardKey.X when control => Key.Cut,
            KeyboardKey.V when control => Key.Paste,
            _ => null,
        };
        mapped = found.GetValueOrDefault();
        return found.HasValue;
    }
}
