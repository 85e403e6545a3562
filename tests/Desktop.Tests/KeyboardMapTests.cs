/*
 * Checks how raylib keys, with Ctrl and Shift, become the engine's editing keys. TryMap is given
 * the modifiers as they stand, while TryMapQueued works them out from the keys queued earlier in
 * the same frame. Both return false for a key that has no meaning of its own.
 */
using FlumboozleBirds.Engine.Input;
using Raylib_cs;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class KeyboardMapTests
{
    /// <summary>
    /// Shift turns Tab into BackTab but does not stop Ctrl+V from pasting, and both Enter keys give
    /// the same result.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Enter, false, false, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, false, false, Key.Enter)]
    [InlineData(KeyboardKey.Escape, false, false, Key.Escape)]
    [InlineData(KeyboardKey.Tab, false, false, Key.Tab)]
    [InlineData(KeyboardKey.Tab, false, true, Key.BackTab)]
    [InlineData(KeyboardKey.Backspace, false, false, Key.Backspace)]
    [InlineData(KeyboardKey.Delete, false, false, Key.Delete)]
    [InlineData(KeyboardKey.A, true, false, Key.SelectAll)]
    [InlineData(KeyboardKey.C, true, false, Key.Copy)]
    [InlineData(KeyboardKey.X, true, false, Key.Cut)]
    [InlineData(KeyboardKey.V, true, false, Key.Paste)]
    [InlineData(KeyboardKey.V, true, true, Key.Paste)]
    public void Keys_and_shortcuts_map_onto_the_engines_keys(KeyboardKey key, bool control, bool shift, Key expected)
    {
        Assert.True(KeyboardMap.TryMap(key, control, shift, out var mapped));
        Assert.Equal(expected, mapped);
    }

    /// <summary>
    /// Ctrl with an unbound letter gives no key, and neither does a modifier pressed by itself.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.V, false)] // a plain V is typed text, not a paste
    [InlineData(KeyboardKey.C, false)]
    [InlineData(KeyboardKey.B, true)]
    [InlineData(KeyboardKey.LeftControl, true)]
    public void Letters_without_control_and_unbound_shortcuts_are_no_key(KeyboardKey key, bool control)
    {
        Assert.False(KeyboardMap.TryMap(key, control, shift: false, out _));
    }

    /// <summary>Whole Ctrl+A or Shift+Tab presses that went down and up before the frame read the key states.</summary>
    [Theory]
    [InlineData(new[] { KeyboardKey.LeftControl, KeyboardKey.A }, Key.SelectAll)]
    [InlineData(new[] { KeyboardKey.RightControl, KeyboardKey.V }, Key.Paste)]
    [InlineData(new[] { KeyboardKey.LeftShift, KeyboardKey.Tab }, Key.BackTab)]
    [InlineData(new[] { KeyboardKey.A, KeyboardKey.LeftControl, KeyboardKey.Tab }, Key.Tab)]
    public void A_modifier_earlier_in_the_frames_queue_counts_as_held(KeyboardKey[] queue, Key expected)
    {
        // Both flags start released for each queue and are passed by ref, so a modifier seen in
        // one call affects the calls after it.
        bool control = false, shift = false;
        var mapped = new List<Key>();
        foreach (var key in queue)
        {
            // For LeftControl then A, the first call sets control and returns false, and the
            // second returns SelectAll. For A, LeftControl, Tab, the A came before Ctrl and gives
            // nothing, and Tab stays Tab.
            if (KeyboardMap.TryMapQueued(key, ref control, ref shift, out var one))
            {
                mapped.Add(one);
            }
        }

        // Compares the whole list, so an extra key from a modifier or a plain letter fails too.
        Assert.Equal([expected], mapped);
    }
}
