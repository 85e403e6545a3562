using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>The keys that switch the window between fullscreen and a window: F11, or Enter with Alt held.</summary>
public static class FullscreenShortcut
{
    public static bool Matches(KeyboardKey key, bool alt) =>
        key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter);
}
