using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.UI;

/// <summary>
/// Routes the frame's pointer and keyboard input to the UI canvas: finds the topmost element
/// under the pointer, sends hover enter and exit, turns a press and a release over the same
/// selectable into a click, moves the input focus and feeds typed text to the focused field.
/// The desktop keys of a form (Tab, Enter, Escape, the clipboard) are handled here too; keys the
/// UI takes are marked, so the game hears only the rest. A gamepad's d-pad moves a button focus
/// and a tap presses the focused button. Runs right after input is polled, before any component updates.
/// </summary>
public sealed class UiEventSystem
{
    private readonly List<UiForm> _forms = [];
    private readonly List<UiInputField> _fields = [];
    private UiElement? _hovered;
    private UiSelectable? _pressed;
    private readonly ButtonFocus _buttonFocus;

    public UiEventSystem(Scene scene)
    {
        Scene = scene;
        _buttonFocus = new ButtonFocus(this);
    }

    private enum FormButton
    {
        None,
        Submit,
        Cancel,
    }

    public Scene Scene { get; }

    /// <summary>The element the pointer is over (a selectable when the hit was on one of its parts).</summary>
    public UiElement? Hovered => _hovered;

    public UiInputField? FocusedField { get; private set; }

    /// <summary>The button the d-pad moved to; a tap presses it. None until the d-pad is used, and none again after a pointer press.</summary>
    public UiButton? FocusedButton => _buttonFocus.Focused;

    /// <summary>Puts the button focus on a reachable button, or drops it.</summary>
    public void FocusButton(UiButton? button) => _buttonFocus.Set(button);

    /// <summary>Where copy, cut and paste go; the host sets it. Without it those keys do nothing.</summary>
    public IPlatformServices? Platform { get; set; }

    /// <summary>The topmost live raycast target containing the point, or null. Later in hierarchy order is on top.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        UiElement? best = null;
        var roots = Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            HitTest(roots[i], point, ref best);
        }

        return best;
    }

    /// <summary>Moves the input focus; the field that loses it raises its end-edit event.</summary>
    public void SetFocus(UiInputField? field)
    {
        if (field is not null && (!field.IsActiveAndEnabled || !field.Interactable))
        {
            field = null;
        }

        if (field == FocusedField)
        {
            return;
        }

        var previous = FocusedField;
        FocusedField = field;
        previous?.SetFocused(false);
        field?.SetFocused(true);
    }

    public void ProcessInput(InputState input)
    {
        if (FocusedField is { IsActiveAndEnabled: false })
        {
            SetFocus(null);
        }

        _buttonFocus.Validate();
        var hit = input.HasPointer ? HitTest(input.PointerPosition) : null;
        var target = hit is null ? null : ResolveTarget(hit);
        UpdateHover(target);

        if (input.PointerPressed)
        {
            if (hit is not null)
            {
                input.PointerOverUi = true;
            }

            var selectable = target as UiSelectable;
            SetFocus(selectable as UiInputField);
            _buttonFocus.Drop();
            if (selectable is { Interactable: true })
            {
                _pressed = selectable;
                selectable.PressPointer();
            }
        }

        if (input.PointerReleased && _pressed is { } pressed)
        {
            _pressed = null;
            pressed.ReleasePointer();
            if (pressed == target && pressed.Interactable && pressed.IsActiveAndEnabled)
            {
                pressed.OnPointerClick();
            }
        }

        RouteKeys(input);
    }

    private void RouteKeys(InputState input)
    {
        if (FocusedField is { } field)
        {
            if (input.Typed.Length > 0)
            {
                field.Append(input.Typed);
            }

            // Space typed into a field is text, not also a flap.
            if (input.Tap && !input.PointerPressed)
            {
                input.Tap = false;
            }
        }
        else if (FocusedButton is { } button && input.Tap && !input.PointerPressed)
        {
            // A tap from the keyboard or a pad presses the focused button instead of reaching the game.
            input.Tap = false;
            button.Click();
        }

        var keys = input.KeysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            if (HandleKey(keys[i]))
            {
                input.UseKey(keys[i]);
            }
        }
    }

    /// <summary>True when the UI took the key; the game hears only the others.</summary>
    private bool HandleKey(Key key)
    {
        var field = FocusedField;
        switch (key)
        {
            case Key.Enter:
                return Submit(field);
            case Key.Escape:
                return Cancel(field);
            case Key.Tab:
                return MoveFocus(field, 1);
            case Key.BackTab:
                return MoveFocus(field, -1);
            case Key.NavigateUp:
                return _buttonFocus.Move(Vector2.UnitY);
            case Key.NavigateDown:
                return _buttonFocus.Move(-Vector2.UnitY);
            case Key.NavigateLeft:
                return _buttonFocus.Move(-Vector2.UnitX);
            case Key.NavigateRight:
                return _buttonFocus.Move(Vector2.UnitX);
            case Key.Start:
                return false;
        }

        if (field is null)
        {
            return false;
        }

        switch (key)
        {
            case Key.Backspace:
                field.Backspace();
                break;
            case Key.Delete:
                field.Delete();
                break;
            case Key.SelectAll:
                field.SelectAll();
                break;
            case Key.Copy when field.CopyableText() is { } copied:
                Platform?.SetClipboard(copied);
                break;
            case Key.Cut when field.CopyableText() is { } cut:
                Platform?.SetClipboard(cut);
                field.Text = string.Empty;
                break;
            case Key.Paste when Platform is { } platform:
                field.Paste(platform.GetClipboard());
                break;
        }

        return true;
    }

    /// <summary>Enter: ends the edit, then presses the submit button of the focused form or of the topmost one that has one.</summary>
    private bool Submit(UiInputField? field)
    {
        if (field is not null)
        {
            var form = FormOf(field);
            SetFocus(null);
            form?.SubmitButton?.Click();
            return true;
        }

        if (FocusedButton is { } button)
        {
            return button.Click();
        }

        return TopmostForm(FormButton.Submit)?.SubmitButton?.Click() ?? false;
    }

    /// <summary>Escape: presses the close button of the focused form or of the topmost open one; a field in a form without one just loses the focus.</summary>
    private bool Cancel(UiInputField? field)
    {
        if (field is not null)
        {
            // Closing first: the field's edit then ends on a closed form, so a close never reads as a confirm.
            FormOf(field)?.CancelButton?.Click();
            SetFocus(null);
            return true;
        }

        return TopmostForm(FormButton.Cancel)?.CancelButton?.Click() ?? false;
    }

    /// <summary>Tab: the next live field of the focused form (or of the topmost form with fields), wrapping round, its text selected; the only field is left.</summary>
    private bool MoveFocus(UiInputField? field, int step)
    {
        var scope = field is not null ? FormOf(field)?.SceneObject : TopmostForm(FormButton.None)?.SceneObject;
        _fields.Clear();
        if (scope is not null)
        {
            scope.GetComponentsInChildren(_fields);
        }
        else
        {
            var roots = Scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(_fields);
            }
        }

        _fields.RemoveAll(static f => !f.IsActiveAndEnabled || !f.Interactable);
        if (_fields.Count == 0)
        {
            return field is not null;
        }

        var index = field is null ? (step > 0 ? 0 : _fields.Count - 1) : _fields.IndexOf(field) + step;
        var next = _fields[((index % _fields.Count) + _fields.Count) % _fields.Count];
        _fields.Clear();
        if (next == field)
        {
            // The only field: Tab leaves it, as it would for the next control.
            SetFocus(null);
            return true;
        }

        SetFocus(next);
        next.SelectAll();
        return true;
    }

    private static UiForm? FormOf(UiElement element)
    {
        for (var obj = element.SceneObject; obj is not null; obj = obj.Parent)
        {
            if (obj.GetComponent<UiForm>() is { IsActiveAndEnabled: true } form)
            {
                return form;
            }
        }

        return null;
    }

    /// <summary>The latest open form in hierarchy order with a live button of the kind (or, for none, with a live field).</summary>
    private UiForm? TopmostForm(FormButton button)
    {
        _forms.Clear();
        var roots = Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_forms);
        }

        UiForm? found = null;
        for (var i = _forms.Count - 1; i >= 0 && found is null; i--)
        {
            var form = _forms[i];
            var fits = button switch
            {
                FormButton.Submit => IsLive(form.SubmitButton),
                FormButton.Cancel => IsLive(form.CancelButton),
                _ => HasLiveField(form),
            };
            if (form.IsActiveAndEnabled && fits)
            {
                found = form;
            }
        }

        _forms.Clear();
        return found;
    }

    private bool HasLiveField(UiForm form)
    {
        _fields.Clear();
        form.SceneObject.GetComponentsInChildren(_fields);
        var live = _fields.Exists(static f => f.IsActiveAndEnabled && f.Interactable);
        _fields.Clear();
        return live;
    }

    private static bool IsLive(UiButton? button) => button is { IsActiveAndEnabled: true, Interactable: true };

    private void UpdateHover(UiElement? target)
    {
        if (_hovered is { IsActiveAndEnabled: false })
        {
            var gone = _hovered;
            _hovered = null;
            gone.ExitPointer();
        }

        if (target == _hovered)
        {
            return;
        }

        var previous = _hovered;
        _hovered = target;
        previous?.ExitPointer();
        target?.EnterPointer();
    }

    /// <summary>A hit on part of a selectable (its image, its label) goes to the selectable.</summary>
    internal static UiElement ResolveTarget(UiElement hit)
    {
        for (var obj = hit.SceneObject; obj is not null; obj = obj.Parent)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiSelectable { IsActiveAndEnabled: true } selectable)
                {
                    return selectable;
                }
            }
        }

        return hit;
    }

    private static bool PassesFilters(SceneObject obj, Vector2 point)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IUiRaycastFilter filter && !filter.IsRaycastLocationValid(point))
            {
                return false;
            }
        }

        return true;
    }

    private static void HitTest(SceneObject obj, Vector2 point, ref UiElement? best)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Same rule as drawing: a higher sorting order is on top, then the later in hierarchy order.
            if (components[i] is UiElement { IsActiveAndEnabled: true, RaycastTarget: true } element
                && (best is null || element.SortingOrder >= best.SortingOrder)
                && element.Contains(point)
                && PassesFilters(obj, point))
            {
                best = element;
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            HitTest(obj.Transform.GetChild(i).SceneObject, point, ref best);
        }
    }
}
