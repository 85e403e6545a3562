using System.Numerics;

namespace FlumboozleBirds.Engine.UI;

/// <summary>
/// The button a gamepad points at. The d-pad moves it to the nearest reachable button in its
/// direction; reachable means live, interactable, navigable and not covered at its centre by
/// something on top (a dialog's backdrop hides the menu under it). The first press picks the
/// button nearest the top left. The focus is dropped when its button goes away.
/// </summary>
internal sealed class ButtonFocus(UiEventSystem ui)
{
    // Distance ahead plus distance aside: Down goes to the next row before a far one straight below.
    private const float SidewaysWeight = 1f;

    private readonly List<UiButton> _buttons = [];

    public UiButton? Focused { get; private set; }

    public void Set(UiButton? button) => Focused = button is not null && IsReachable(button) ? button : null;

    public void Drop() => Focused = null;

    /// <summary>Drops the focus when its button is no longer reachable (closed, disabled, covered).</summary>
    public void Validate()
    {
        if (Focused is { } focused && !IsReachable(focused))
        {
            Focused = null;
        }
    }

    /// <summary>Moves the focus one step in the direction (y up); true when there was a button to focus.</summary>
    public bool Move(Vector2 direction)
    {
        Collect();
        var from = Focused;
        UiButton? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _buttons.Count; i++)
        {
            var candidate = _buttons[i];
            if (candidate == from)
            {
                continue;
            }

            var centre = BoundsOf(candidate).Center;
            float score;
            if (from is null)
            {
                // Reading order: top first, then left.
                score = -centre.Y * 4f + centre.X;
            }
            else
            {
                var offset = centre - BoundsOf(from).Center;
                var ahead = Vector2.Dot(offset, direction);
                var sideways = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);

                // Only what lies that way: a button beside this one is not below it, however near.
                if (ahead <= 1f || ahead * 2f < sideways)
                {
                    continue;
                }

                score = ahead + sideways * SidewaysWeight;
            }

            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        _buttons.Clear();
        if (best is null)
        {
            return from is not null;
        }

        Focused = best;
        return true;
    }

    /// <summary>Where a button shows: its image, or its own rectangle when it has no sized image.</summary>
    public static UiRect BoundsOf(UiButton button) =>
        button.TargetGraphic is { } graphic && graphic.Size != Vector2.Zero ? graphic.Rect : button.Rect;

    private void Collect()
    {
        _buttons.Clear();
        var roots = ui.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_buttons);
        }

        _buttons.RemoveAll(b => !IsReachable(b));
    }

    private bool IsReachable(UiButton button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable || !button.Navigable)
        {
            return false;
        }

        var hit = ui.HitTest(BoundsOf(button).Center);
        return hit is not null && UiEventSystem.ResolveTarget(hit) == button;
    }
}
