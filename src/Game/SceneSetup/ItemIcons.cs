using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Game.Cosmetics;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>The menus' pictures of the colours and the equipment, in the bird's units (about 12 across).</summary>
internal static class ItemIcons
{
    private static readonly Color Outline = Color.FromHex("#24191A");
    private static readonly Color Beak = Color.FromHex("#FFB22E");
    private static readonly Color Pupil = Color.FromHex("#1A1A24");

    /// <summary>A round bird in the colour's swatch, looking right.</summary>
    public static ItemIcon ForColor(Color swatch) => new(drawing => drawing
        .AddPolygon(Outline, new Vector2(4.6f, 1.6f), new Vector2(8.4f, -0.2f), new Vector2(4.6f, -2.0f))
        .AddPolygon(Beak, new Vector2(4.9f, 1.0f), new Vector2(7.5f, -0.2f), new Vector2(4.9f, -1.4f))
        .AddCircle(Vector2.Zero, 6.0f, Outline)
        .AddCircle(Vector2.Zero, 5.3f, swatch)
        .AddEllipse(new Vector2(-1.6f, 2.9f), 2.3f, 1.0f, Color.White.WithAlpha(0.45f), 18f)
        .AddEllipse(new Vector2(0.6f, -2.4f), 3.2f, 1.9f, Color.White.WithAlpha(0.35f))
        .AddCircle(new Vector2(2.3f, 1.7f), 1.7f, Outline)
        .AddCircle(new Vector2(2.3f, 1.7f), 1.3f, Color.White)
        .AddCircle(new Vector2(2.8f, 1.6f), 0.65f, Pupil));

    /// <summary>The face mask as the bird wears it.</summary>
    public static ItemIcon FaceMask { get; } = new(BirdBuilder.FaceMask);
}
