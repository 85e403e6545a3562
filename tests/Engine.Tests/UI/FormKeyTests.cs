/*
 * Tests how Enter, Escape, Tab and the tap reach forms, with a dialog open above a menu. AddForm
 * builds each form with a submit and a cancel button that write their names to _pressed, and the
 * name field writes its finished edits to _endEdits. A focused field decides which form a key
 * belongs to; without one the topmost form with a live button for that key gets it. Keys that no
 * form uses must show up as pressed outside the UI.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Engine.Tests.UI;

/// <summary>A login dialog (two fields, a send and a close button) over a menu with a close button of its own.</summary>
public class FormKeyTests
{
    private readonly HeadlessHost _host = new();
    private readonly UiForm _menu;
    private readonly UiForm _dialog;
    private readonly UiInputField _name;
    private readonly UiInputField _password;
    private readonly List<string> _pressed = [];
    private readonly List<string> _endEdits = [];

    public FormKeyTests()
    {
        // The order matters: the dialog is created after the menu and so counts as the topmost
        // form in these tests.
        _menu = AddForm("menu", new Vector2(0f, 600f));
        _dialog = AddForm("dialog", new Vector2(0f, -200f));
        _name = _host.Add<UiInputField>("name", new Vector2(0f, 0f), new Vector2(600f, 100f), _dialog.SceneObject);
        _password = _host.Add<UiInputField>("password", new Vector2(0f, -150f), new Vector2(600f, 100f), _dialog.SceneObject);
        _name.EndEdit += text => _endEdits.Add($"name:{text}");
        _password.ContentType = InputContentType.Password;
        _host.RunFrame();
    }

    /// <summary>
    /// Puts both buttons under the form's own root, so deactivating that root takes the whole form
    /// out of play at once.
    /// </summary>
    private UiForm AddForm(string name, Vector2 position)
    {
        var root = _host.Scene.CreateObject(name);
        var form = root.AddComponent<UiForm>();
        var send = _host.AddButton($"{name} send", position, new Vector2(200f, 80f), root);
        var close = _host.AddButton($"{name} close", position + new Vector2(300f, 0f), new Vector2(80f, 80f), root);
        send.Clicked += () => _pressed.Add($"{name} send");
        close.Clicked += () => _pressed.Add($"{name} close");
        form.SubmitButton = send;
        form.CancelButton = close;
        return form;
    }

    [Fact]
    public void Enter_in_a_field_ends_its_edit_then_presses_its_forms_submit_button_once()
    {
        _host.Click(_name);
        _host.Type("Wren");
        _host.Press(Key.Enter);
        // The extra frames show that a single Enter does not submit again.
        _host.RunFrames(3);

        Assert.Equal(["name:Wren"], _endEdits);
        Assert.Equal(["dialog send"], _pressed);
        Assert.Null(_host.Scene.Ui.FocusedField);
        // Enter ended the edit and pressed the button, so it is used up even though no field has
        // the focus any more.
        Assert.False(_host.Scene.InputState.WasPressedOutsideUi(Key.Enter));
    }

    [Fact]
    public void Enter_without_a_focus_presses_the_topmost_live_submit_button()
    {
        // Each Enter meets one live submit button fewer: first the dialog's, then the menu's once
        // the dialog's is hidden, then none once the menu's is not interactable.
        _host.Press(Key.Enter);
        _dialog.SubmitButton!.SceneObject.SetActive(false);
        _host.Press(Key.Enter);
        _menu.SubmitButton!.Interactable = false;
        _host.Press(Key.Enter);

        Assert.Equal(["dialog send", "menu send"], _pressed);
        Assert.True(_host.Scene.InputState.WasPressedOutsideUi(Key.Enter), "with no live submit button the game hears Enter");
    }

    [Fact]
    public void A_hidden_submit_button_is_not_pressed_by_Enter_so_a_busy_form_sends_once()
    {
        // Hides the button on its first click, as a form does while it is sending.
        _dialog.SubmitButton!.Clicked += () => _dialog.SubmitButton.SceneObject.SetActive(false);
        _host.Click(_name);
        _host.Type("Wren");

        _host.Press(Key.Enter);
        // The second Enter comes from a field of the dialog, so it must not fall back to the
        // menu's submit button; the list would then hold "menu send" as well.
        _host.Click(_name);
        _host.Press(Key.Enter);
        _host.Click(_dialog.SubmitButton);

        Assert.Equal(["dialog send"], _pressed);
    }

    [Fact]
    public void Escape_presses_the_close_button_of_the_focused_form_or_else_of_the_topmost_open_one()
    {
        _host.Click(_name);
        _host.Press(Key.Escape);
        Assert.Null(_host.Scene.Ui.FocusedField);

        // The close buttons only record here, so the dialog is still open. This second Escape,
        // without a focused field, reaches it as the topmost form; the third goes to the menu
        // after the dialog is hidden.
        _host.Press(Key.Escape);
        _dialog.SceneObject.SetActive(false);
        _host.Press(Key.Escape);

        Assert.Equal(["dialog close", "dialog close", "menu close"], _pressed);
        Assert.False(_host.Scene.InputState.WasPressedOutsideUi(Key.Escape));
    }

    [Fact]
    public void Escape_with_no_live_close_button_is_left_for_the_game()
    {
        // The dialog stays open but has no live close button, and the menu is hidden altogether,
        // so nothing in the UI can use Escape.
        _dialog.CancelButton!.SceneObject.SetActive(false);
        _menu.SceneObject.SetActive(false);

        _host.Input.Press(Key.Escape);
        _host.RunFrame();

        Assert.Empty(_pressed);
        Assert.True(_host.Scene.InputState.WasPressed(Key.Escape));
        Assert.True(_host.Scene.InputState.WasPressedOutsideUi(Key.Escape));
    }

    [Fact]
    public void Tab_and_BackTab_move_round_the_forms_fields_selecting_each_ones_text()
    {
        var hidden = _host.Add<UiInputField>("email", new Vector2(0f, -300f), new Vector2(600f, 100f), _dialog.SceneObject);
        // An inactive field must be left out of the round, or the third Tab would stop here
        // instead of returning to the name.
        hidden.SceneObject.SetActive(false);
        _name.Text = "Wren";
        _password.Text = "secret";

        // With no focus yet, Tab starts at the first field of the dialog. The round then goes
        // name, password, name, and BackTab from the first field wraps to the last.
        _host.Press(Key.Tab);
        Assert.Equal(_name, _host.Scene.Ui.FocusedField);
        Assert.True(_name.IsAllSelected);
        _host.Press(Key.Tab);
        Assert.Equal(_password, _host.Scene.Ui.FocusedField);
        _host.Press(Key.Tab);
        Assert.Equal(_name, _host.Scene.Ui.FocusedField);
        _host.Press(Key.BackTab);
        Assert.Equal(_password, _host.Scene.Ui.FocusedField);

        // The name field loses the focus twice, on the second Tab and on BackTab, and each time
        // reports its edit, even with the text unchanged.
        Assert.Equal(["name:Wren", "name:Wren"], _endEdits);
    }

    [Fact]
    public void Typing_after_Tab_replaces_the_selected_text()
    {
        _name.Text = "Player 1a2b3c4d";
        _host.Press(Key.Tab);
        // Tab selected the whole text, so the first typed letter replaces it; the selection is
        // then gone and the remaining letters are added.
        _host.Type("Kiwi");

        Assert.Equal("Kiwi", _name.Text);
        Assert.False(_name.IsAllSelected);
    }

    [Fact]
    public void Space_typed_into_a_field_is_no_tap_but_is_one_without_the_focus()
    {
        _host.Click(_name);
        _host.Input.Tap();
        _host.RunFrame();
        Assert.False(_host.Scene.InputState.Tap);

        // Enter ends the edit, so the next tap no longer belongs to a field and reaches the game.
        _host.Press(Key.Enter);
        _host.Input.Tap();
        _host.RunFrame();
        Assert.True(_host.Scene.InputState.Tap);
    }

    [Fact]
    public void Escape_closes_the_form_before_the_fields_edit_ends_so_the_edit_sees_a_closed_form()
    {
        var liveAtEndEdit = new List<bool>();
        _name.EndEdit += _ => liveAtEndEdit.Add(_name.IsActiveAndEnabled);
        // Closing the dialog in the click handler lets the order be seen: EndEdit records false
        // only if the close button was pressed before the edit ended. The single entry also shows
        // that the edit ends once.
        _dialog.CancelButton!.Clicked += () => _dialog.SceneObject.SetActive(false);
        _host.Click(_name);

        _host.Press(Key.Escape);

        Assert.Equal([false], liveAtEndEdit);
        Assert.Null(_host.Scene.Ui.FocusedField);
    }
}
