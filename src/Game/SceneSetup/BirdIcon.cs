using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Cosmetics;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// The game's icon: the player's bird at rest, built from the same shapes the game draws it with,
/// in its first colour, centred in a square with a thin transparent border. The window wears it,
/// and the release's icon files are rendered from it.
/// </summary>
public sealed class BirdIcon
{
    /// <summary>The transparent border on each side, as a share of the icon's size.</summary>
    public const float Margin = 1f / 32f;

    private readonly HeadlessHost _host = new();
    private readonly Vector2 _centre;
    private readonly float _extent;

    public BirdIcon()
    {
        var colors = new ColorManager();
        var bird = BirdBuilder.Build(_host.Scene, "Icon", new GameUnitAI { IsPreview = true }, colors.Bird_Red, colors.Bird_Wing_Red, 1f);

        var drawings = new List<ShapeDrawing>();
        bird.SceneObject.GetComponentsInChildren(drawings);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var drawing in drawings.Where(d => d.IsActiveAndEnabled && d.ShapeCount > 0))
        {
            var (low, high) = drawing.WorldBounds();
            min = Vector2.Min(min, low);
            max = Vector2.Max(max, high);
        }

        _centre = (min + max) / 2f;
        _extent = MathF.Max(max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Draws the bird into a square picture <paramref name="size"/> pixels across.</summary>
    public PixelCanvas Render(int size)
    {
        var scale = size * (1f - 2f * Margin) / _extent;

        // The bird's units have y up; the picture's rows run down.
        var toPixels = Matrix3x2.CreateTranslation(-_centre)
            * Matrix3x2.CreateScale(scale, -scale)
            * Matrix3x2.CreateTranslation(size / 2f, size / 2f);
        var canvas = new PixelCanvas(size, size, toPixels);
        canvas.Clear(Color.Clear);
        _host.Scene.Draw(canvas);
        return canvas;
    }
}
