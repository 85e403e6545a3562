/*
 * Covers copy, cut, paste and removal in a text field, using the headless platform's clipboard.
 * The constructor clicks the field so that it has the focus, which the clipboard keys need in
 * order to act on it. Tests then type, optionally select all, press a key and compare the field's
 * text with the clipboard.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Engine.Tests.UI;

public class ClipboardTests
{
    private readonly HeadlessHost _host = new();
    private readonly UiInputField _field;

    public ClipboardTests()
    {
        _field = _host.Add<UiInputField>("name", Vector2.Zero, new Vector2(600f, 100f));
        _field.FontSize = UiTestKit.FontSize;
        _host.RunFrame();
        _host.Click(_field);
    }

    [Theory]
    [InlineData("", "Robin", false, "Robin")]
    [InlineData("Big ", "Robin", false, "Big Robin")]
    [InlineData("Big ", "Robin", true, "Robin")] // pasting over the selection replaces it
    [InlineData("", "Robin\r\n", false, "Robin")] // a copied line's break is left out
    public void Paste_puts_the_clipboard_in_like_typed_text(string before, string clipboard, bool selectAll, string expected)
    {
        // Typing leaves the caret at the end, so a paste after "Big " gives "Big Robin"; with
        // everything selected first, the paste replaces it and gives "Robin".
        _host.Type(before);
        if (selectAll)
        {
            _host.Press(Key.SelectAll);
        }

        _host.Platform.SetClipboard(clipboard);
        _host.Press(Key.Paste);

        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void Paste_keeps_to_the_character_limit()
    {
        // The pasted text has ten characters; it is cut to the first five rather than refused as a
        // whole.
        _field.CharacterLimit = 5;
        _host.Platform.SetClipboard("Flumboozle");
        _host.Press(Key.Paste);

        Assert.Equal("Flumb", _field.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Copy_takes_the_whole_text_selected_or_not_and_Cut_also_empties_the_field(bool selectAll)
    {
        _host.Type("Jay");
        if (selectAll)
        {
            _host.Press(Key.SelectAll);
        }

        // Copy does not need a selection: both cases expect all of "Jay", and the field keeps its
        // text.
        _host.Press(Key.Copy);
        Assert.Equal("Jay", _host.Platform.Clipboard);
        Assert.Equal("Jay", _field.Text);

        // Clearing the clipboard makes sure that the next check sees what Cut wrote and not what
        // Copy left there.
        _host.Platform.SetClipboard("");
        _host.Press(Key.Cut);
        Assert.Equal("Jay", _host.Platform.Clipboard);
        Assert.Equal("", _field.Text);
    }

    [Theory]
    [InlineData(Key.Copy)]
    [InlineData(Key.Cut)]
    public void A_password_is_never_copied_out(Key key)
    {
        _field.ContentType = InputContentType.Password;
        _host.Type("hunter2");
        _host.Press(Key.SelectAll);
        // The marker is set just before the key, so any write to the clipboard would show. For Cut
        // the field must also keep its text, since removing what was not copied would lose it.
        _host.Platform.SetClipboard("before");

        _host.Press(key);

        Assert.Equal("before", _host.Platform.Clipboard);
        Assert.Equal("hunter2", _field.Text);
    }

    [Theory]
    [InlineData(Key.Backspace)]
    [InlineData(Key.Delete)]
    public void Removing_with_the_text_selected_clears_the_field(Key key)
    {
        _host.Type("Owl");
        _host.Press(Key.SelectAll);
        _host.Press(key);

        Assert.Equal("", _field.Text);
    }

    [Fact]
    public void Clipboard_keys_without_the_focus_touch_neither_field_nor_clipboard()
    {
        _host.Type("Owl");
        // Without the focus the field ignores both keys: Paste does not add "Kiwi" and Cut does
        // not take "Owl".
        _field.Blur();
        _host.Platform.SetClipboard("Kiwi");

        _host.Press(Key.Paste);
        _host.Press(Key.Cut);

        Assert.Equal("Owl", _field.Text);
        Assert.Equal("Kiwi", _host.Platform.Clipboard);
        // A clipboard key that no field used stays available to the game.
        Assert.True(_host.Scene.InputState.WasPressedOutsideUi(Key.Cut));
    }

    [Fact]
    public void A_selection_is_drawn_behind_the_text_while_focused()
    {
        _host.Type("Owl");
        _host.Press(Key.SelectAll);
        var renderer = new RecordingRenderer();

        _host.Scene.Draw(renderer);

        // A call without text is a filled shape, so matching the selection colour singles out the
        // highlight from the letters.
        Assert.Contains(renderer.Calls, c => c.Text is null && c.Color == _field.SelectionColor);
    }
}
