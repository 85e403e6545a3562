using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.App;

/// <summary>The sky the window shows until the game builds its own scene.</summary>
public static class EmptySky
{
    private const int Bands = 64;

    public static readonly Color Top = Color.FromHex("#4A9FE0");
    public static readonly Color Horizon = Color.FromHex("#BFE6FF");

    public static SceneObject Build(Scene scene)
    {
        var sky = scene.CreateObject("Sky");
        var drawing = sky.AddComponent<ShapeDrawing>();
        drawing.SortingOrder = int.MinValue;
        var bandHeight = 1920f / Bands;
        for (var i = 0; i < Bands; i++)
        {
            var centreY = 960f - (i + 0.5f) * bandHeight;

            // Bands overlap by a unit so no seam shows between them when scaled.
            drawing.AddRectangle(new Vector2(0f, centreY), new Vector2(1080f, bandHeight + 1f), Color.Lerp(Top, Horizon, i / (Bands - 1f)));
        }

        return sky;
    }
}
