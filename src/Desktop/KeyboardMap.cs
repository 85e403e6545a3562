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

    /// <summary>
    /// Maps the next key of one frame's queue of presses. A modifier pressed earlier in the queue
    /// counts as held from then on: a quick Ctrl+A can go down and up between two frames, and the
    /// key state read at the frame has lost the Ctrl by then.
    /// </summary>
    public static bool TryMapQueued(KeyboardKey key, ref bool control, ref bool shift, out Key mapped)
    {
        switch (key)
        {
            case KeyboardKey.LeftControl or KeyboardKey.RightControl:
                control = true;
                mapped = default;
                return false;
            case KeyboardKey.LeftShift or KeyboardKey.RightShift:
                shift = true;
                mapped = default;
                return false;
            default:
                return TryMap(key, control, shift, out mapped);
        }
    }
}
