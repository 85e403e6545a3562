/*
 * Drives a text input field through clicks, typing and keys in a headless scene and checks its
 * text, its focus and the events it raises. The constructor places one field, hooks two lists to
 * its events and runs a frame; a test then acts through the host and compares the field and the
 * lists with what it expects. xUnit builds a new instance for each test, so the field and the
 * lists start empty. Text typed without the focus is dropped, so a click on the field has to come
 * before typing that should count.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Engine.Tests.UI;

public class InputFieldTests
{
    private readonly HeadlessHost _host = new();
    private readonly UiInputField _field;
    private readonly List<string> _endEdits = [];
    private readonly List<string> _changes = [];

    public InputFieldTests()
    {
        _field = _host.Add<UiInputField>("name", new Vector2(0f, 200f), new Vector2(600f, 100f));
        _field.FontSize = UiTestKit.FontSize;
        _field.EndEdit += _endEdits.Add;
        _field.ValueChanged += _changes.Add;
        _host.RunFrame();
    }

    [Fact]
    public void Typing_goes_to_the_field_only_while_it_has_the_focus()
    {
        _host.Type("ignored");
        Assert.Equal("", _field.Text);

        _host.Click(_field);
        Assert.True(_field.IsFocused);
        Assert.True(_host.Scene.InputState.PointerOverUi);
        _host.Type("Pip");
        _host.Type("py");
        _host.Press(Key.Backspace);
        _host.Press(Key.Backspace);
        _host.Type("!");

        Assert.Equal("Pip!", _field.Text);
        // ValueChanged comes once per typed piece, not once per character: "Pip" is a single entry
        // and "py" makes the second. Each Backspace takes one character and adds its own entry.
        Assert.Equal(["Pip", "Pippy", "Pipp", "Pip", "Pip!"], _changes);
    }

    [Fact]
    public void Backspace_on_an_empty_field_and_control_characters_change_nothing()
    {
        _host.Click(_field);
        _host.Press(Key.Backspace);
        _host.Type("a\tb\r\n");

        Assert.Equal("ab", _field.Text);
        // The single entry proves two things: Backspace on the empty field raised no event, and
        // the dropped tab and line break did not raise one of their own.
        Assert.Equal(["ab"], _changes);
    }

    /// <summary>
    /// With a limit of 5, "Flu" leaves room for two more characters, so the second typing adds just
    /// "Fl". A limit of 0 means no limit, and all 20 characters stay.
    /// </summary>
    [Theory]
    [InlineData(5, "Flumboozle", "Flumb")]
    [InlineData(5, "Flu", "FluFl")] // the second typing fits only partly
    [InlineData(0, "Flumboozle", "FlumboozleFlumboozle")]
    public void The_character_limit_cuts_typed_and_assigned_text(int limit, string typedTwice, string expected)
    {
        _field.CharacterLimit = limit;
        _host.Click(_field);
        _host.Type(typedTwice);
        _host.Type(typedTwice);
        Assert.Equal(expected, _field.Text);

        // Emptied first, so the next assignment has to be cut by the setter and cannot pass on the
        // text left over from typing.
        _field.Text = "";
        _field.Text = typedTwice + typedTwice;
        Assert.Equal(expected, _field.Text);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    [InlineData(Key.Tab)]
    public void These_keys_end_the_edit_once_with_the_text(Key key)
    {
        _host.Click(_field);
        _host.Type("Wren");
        _host.Press(key);
        // If the end of the edit were raised again on a later frame, _endEdits would hold a second
        // "Wren".
        _host.RunFrames(3);
        _host.Type("more");

        Assert.False(_field.IsFocused);
        Assert.Equal(["Wren"], _endEdits);
        Assert.Equal("Wren", _field.Text);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_and_clicking_the_field_again_does_not()
    {
        _host.Click(_field);
        _host.Type("Kiwi");
        _host.Click(_field);
        Assert.Empty(_endEdits);

        // Far from the field, which sits around y = 200 and is 100 tall, so this click lands on no
        // field.
        _host.Input.Click(new Vector2(0f, -600f));
        _host.RunFrame();

        Assert.False(_field.IsFocused);
        Assert.Equal(["Kiwi"], _endEdits);
    }

    [Fact]
    public void Clicking_a_second_field_moves_the_focus_and_ends_the_first_edit()
    {
        // The two fields are 200 apart and 100 tall, so they do not overlap and a click reaches
        // only one of them.
        var other = _host.Add<UiInputField>("password", new Vector2(0f, 0f), new Vector2(600f, 100f));
        _host.Click(_field);
        _host.Type("Robin");

        _host.Click(other);
        _host.Type("secret");

        Assert.Equal(["Robin"], _endEdits);
        Assert.Equal("Robin", _field.Text);
        Assert.Equal("secret", other.Text);
        Assert.Equal(other, _host.Scene.Ui.FocusedField);
    }

    [Fact]
    public void A_field_that_is_disabled_while_focused_ends_its_edit()
    {
        _host.Click(_field);
        _host.Type("Owl");

        // No key or click ends this edit: switching the object off has to raise EndEdit and clear
        // the scene's FocusedField as well.
        _field.SceneObject.SetActive(false);
        _host.Type("ignored");

        Assert.Equal(["Owl"], _endEdits);
        Assert.Null(_host.Scene.Ui.FocusedField);
        Assert.Equal("Owl", _field.Text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_does_not_take_the_focus()
    {
        _field.Interactable = false;
        _host.Click(_field);
        _host.Type("x");

        Assert.False(_field.IsFocused);
        Assert.Equal("", _field.Text);
    }

    [Fact]
    public void A_password_draws_one_mask_character_per_character_and_keeps_the_real_text()
    {
        _field.ContentType = InputContentType.Password;
        _host.Click(_field);
        _host.Type("hunter2");
        var renderer = new RecordingRenderer();

        _host.Scene.Draw(renderer);

        Assert.Equal("hunter2", _field.Text);
        Assert.Equal("*******", Assert.Single(renderer.Texts).Text);
    }

    [Fact]
    public void The_placeholder_shows_while_the_field_is_empty_and_unfocused()
    {
        _field.Placeholder = "Your name";
        // Returns null when no text is drawn. SingleOrDefault throws on two texts, so a
        // placeholder drawn together with the typed text would fail the test too.
        string? Drawn()
        {
            var renderer = new RecordingRenderer();
            _host.Scene.Draw(renderer);
            return renderer.Texts.SingleOrDefault()?.Text;
        }

        Assert.Equal("Your name", Drawn());
        _host.Click(_field);
        // The field is still empty here, so the focus alone hides the placeholder.
        Assert.Null(Drawn());
        _host.Type("Jay");
        Assert.Equal("Jay", Drawn());
    }

    [Fact]
    public void Text_wider_than_the_box_shows_its_end()
    {
        // 600 wide less 2 × 16 padding holds 51 characters of 11 units.
        _host.Click(_field);
        _host.Type(new string('a', 60) + "END");
        var renderer = new RecordingRenderer();

        _host.Scene.Draw(renderer);

        var drawn = Assert.Single(renderer.Texts).Text!;
        // 568 / 11 is 51.6, so 51 of the 63 typed characters fit: the first 12 are left out, and
        // 48 times 'a' and "END" remain.
        Assert.Equal(51, drawn.Length);
        Assert.EndsWith("END", drawn);
    }
}
