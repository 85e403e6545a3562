using System.Numerics;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.UI;

/// <summary>
/// Routes the frame's pointer and keyboard input to the UI canvas: finds the topmost element
/// under the pointer, sends hover enter and exit, turns a press and a release over the same
/// selectable into a click, moves the input focus and feeds typed text to the focused field.
/// Runs right after input is polled, before any component updates.
/// </summary>
public sealed class UiEventSystem(Scene scene)
{
    private UiElement? _hovered;
    private UiSelectable? _pressed;

    public Scene Scene { get; } = scene;

    /// <summary>The element the pointer is over (a selectable when the hit was on one of its parts).</summary>
    public UiElement? Hovered => _hovered;

    public UiInputField? FocusedField { get; private set; }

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
        if (FocusedField is not { } field)
        {
            return;
        }

        if (input.Typed.Length > 0)
        {
            field.Append(input.Typed);
        }

        var keys = input.KeysPressed;
        for (var i = 0; i < keys.Count && FocusedField == field; i++)
        {
            switch (keys[i])
            {
                case Key.Backspace:
                    field.Backspace();
                    break;
                case Key.Enter:
                case Key.Escape:
                case Key.Tab:
                    SetFocus(null);
                    break;
            }
        }
    }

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
    private static UiElement ResolveTarget(UiElement hit)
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
