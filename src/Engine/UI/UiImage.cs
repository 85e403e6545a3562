using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Engine.UI;

/// <summary>A filled rectangle with rounded corners: panels, button backgrounds, bars.</summary>
public sealed class UiImage : UiElement, IColorTarget
{
    private readonly Vector2[] _outline = new Vector2[RoundedRectangle.MaxPoints];

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; buttons tint their image by state through it.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Corner radius before scaling, clamped to half the shorter side.</summary>
    public float CornerRadius { get; set; }

    public override void Draw(IRenderer renderer)
    {
        var color = Color * Tint;
        var rect = Rect;
        if (color.A <= 0f || rect.Size.X <= 0f || rect.Size.Y <= 0f)
        {
            return;
        }

        var scale = Transform.LossyScale;
        var radius = CornerRadius * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var count = RoundedRectangle.Tessellate(rect, radius, _outline);
        renderer.FillConvexPolygon(_outline.AsSpan(0, count), color);
    }
}
