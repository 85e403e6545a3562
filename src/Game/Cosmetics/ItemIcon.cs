using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>The picture of a colour or an equipment piece in the menus, drawn from the game's own shapes in the bird's units.</summary>
public sealed class ItemIcon(Action<ShapeDrawing> draw)
{
    /// <summary>Replaces what the drawing shows with this picture.</summary>
    public void DrawInto(ShapeDrawing drawing)
    {
        drawing.Clear();
        draw(drawing);
    }
}
