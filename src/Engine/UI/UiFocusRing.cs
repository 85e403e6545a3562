using System.Numerics;
using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Engine.UI;

/// <summary>
/// A ring drawn round the button that has the d-pad focus, so a player on a gamepad sees what a
/// tap will press. Put one on the canvas with a sorting order above the menus; it takes no pointer hits.
/// </summary>
public sealed class UiFocusRing : UiElement
{
    private readonly Vector2[] _outer = new Vector2[RoundedRectangle.MaxPoints];
    private readonly Vector2[] _inner = new Vector2[RoundedRectangle.MaxPoints];
    private readonly Vector2[] _quad = new Vector2[4];

    public UiFocusRing() => RaycastTarget = false;

    public Color Color { get; set; } = Color.White;

    /// <summary>Width of the ring, in canvas units.</summary>
    public float Thickness { get; set; } = 10f;

    /// <summary>Space between the button's edge and the ring.</summary>
    public float Gap { get; set; } = 8f;

    public override void Draw(IRenderer renderer)
    {
        if (Scene.Ui.FocusedButton is not { } button || Color.A <= 0f || Thickness <= 0f)
        {
            return;
        }

        var bounds = ButtonFocus.BoundsOf(button);
        var radius = button.TargetGraphic is { } graphic ? graphic.CornerRadius * MathF.Abs(graphic.Transform.LossyScale.Y) : 0f;

        // Both outlines keep their rounded corners (a radius above zero), so their points pair up into convex quads.
        var innerRadius = MathF.Max(radius + Gap, 1f);
        var inner = new UiRect(bounds.Min - new Vector2(Gap), bounds.Max + new Vector2(Gap));
        var outer = new UiRect(inner.Min - new Vector2(Thickness), inner.Max + new Vector2(Thickness));
        var count = RoundedRectangle.Tessellate(inner, innerRadius, _inner);
        if (RoundedRectangle.Tessellate(outer, innerRadius + Thickness, _outer) != count)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var next = (i + 1) % count;
            _quad[0] = _inner[i];
            _quad[1] = _outer[i];
            _quad[2] = _outer[next];
            _quad[3] = _inner[next];
            renderer.FillConvexPolygon(_quad, Color);
        }
    }
}
