using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Cosmetics;
using static FlumboozleBirds.Game.Birds.GameUnitAI;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// The bird, drawn from vector shapes: a round cartoon bird facing right, about 12 units across
/// before the root's scale. Every body part is its own object with a kinematic rigid body, so an
/// explosion throws the real pieces; body and wings are white shapes that take the drawing's tint.
/// </summary>
public static class BirdBuilder
{
    public const string PlayerTemplate = "Bird_Player";

    /// <summary>Radius of the body ellipse across, in the bird's own units; the root's collision circle.</summary>
    public const float BodyRadius = 6.2f;

    /// <summary>
    /// The sensor sits well inside the body: a graze of a feather does not kill, and the bird fits
    /// through the gap between enemies in neighbouring rows.
    /// </summary>
    public const float SensorRadius = 3.5f;

    private static readonly Color Outline = Color.FromHex("#24191A");
    private static readonly Color Beak = Color.FromHex("#FFB22E");
    private static readonly Color BeakShade = Color.FromHex("#EE8412");
    private static readonly Color Feather = Color.FromHex("#4A5374");
    private static readonly Color Pupil = Color.FromHex("#1A1A24");
    private static readonly Color StarGold = Color.FromHex("#FFD21F");
    private static readonly Color StarEdge = Color.FromHex("#B86A00");
    private static readonly Color Anger = Color.FromHex("#E3122F");
    private static readonly Color Mask = Color.FromHex("#EAF5FF");
    private static readonly Color MaskEdge = Color.FromHex("#6F97BE");
    private static readonly Color MaskPleat = Color.FromHex("#B7D1EA");
    private static readonly Color WingShade = new(0.82f, 0.82f, 0.82f);

    // Later sorting orders draw on top: tail and legs behind the body, the face in front.
    private const int TailOrder = 10;
    private const int LegOrder = 11;
    private const int BodyOrder = 12;
    private const int BellyOrder = 13;
    private const int BeakOrder = 14;
    private const int MaskOrder = 15;
    private const int WingOrder = 16;
    private const int EyeOrder = 17;
    private const int AngerOrder = 18;

    /// <summary>Registers the player bird's template: the bird with <see cref="PlayerAI"/> and the <see cref="Sensor"/>.</summary>
    public static void RegisterPlayerTemplate(Scene scene, Tuning tuning, ColorManager colors, Vector3 position)
    {
        scene.RegisterTemplate(PlayerTemplate, s =>
        {
            var unit = new PlayerAI { ExplodeRangeX = tuning.ExplodeRangeX, ExplodeRangeY = tuning.ExplodeRangeY };
            Build(s, "Player", unit, colors.Bird_Red, colors.Bird_Wing_Red, tuning.BirdScale);
            unit.Transform.LocalPosition = position;
            unit.body_parts[(int)body_parts_name.Sensor].AddComponent(new Sensor());
            return unit.SceneObject;
        });
    }

    /// <summary>Builds a bird with the given unit on its root, the eleven parts in their fixed order and a face mask item.</summary>
    public static T Build<T>(Scene scene, string name, T unit, Color bodyColor, Color wingColor, float scale, SceneObject? parent = null)
        where T : GameUnitAI
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var bodyRoot = scene.CreateObject("Body_Root", root);

        // Made in drawing order, so a bird drawn in the UI layer (in hierarchy order) stacks as one in the world does.
        var parts = new SceneObject[Enum.GetValues<body_parts_name>().Length];
        parts[(int)body_parts_name.tail] = Part(scene, bodyRoot, "Tail", new Vector2(-5.7f, 0.9f), TailOrder, Tail);
        parts[(int)body_parts_name.leg_left] = Part(scene, bodyRoot, "Leg_Left", new Vector2(-1.5f, -5.2f), LegOrder, Leg);
        parts[(int)body_parts_name.leg_right] = Part(scene, bodyRoot, "Leg_Right", new Vector2(1.4f, -5.2f), LegOrder, Leg);
        parts[(int)body_parts_name.body] = Part(scene, bodyRoot, "Body", Vector2.Zero, BodyOrder, Body);
        parts[(int)body_parts_name.mouth] = Part(scene, bodyRoot, "Mouth", new Vector2(5.6f, -0.2f), BeakOrder, Mouth);

        var mask = scene.CreateObject("FaceMask", bodyRoot);
        mask.Transform.LocalPosition = new Vector3(5.1f, -0.5f, 0f);
        FaceMask(mask.AddComponent(new ShapeDrawing { SortingOrder = MaskOrder }));
        mask.AddComponent(new RigidBody2D { IsKinematic = true, GravityScale = 0f });
        unit.BirdPartItems.Add(mask);

        var lower = parts[(int)body_parts_name.wing_lower] = Part(scene, bodyRoot, "Wing_Lower", new Vector2(-1.4f, -0.4f), WingOrder, WingLower);
        var upper = parts[(int)body_parts_name.wing_upper] = Part(scene, bodyRoot, "Wing_Upper", new Vector2(-1.4f, -0.4f), WingOrder, WingUpper);
        parts[(int)body_parts_name.eye] = Part(scene, bodyRoot, "Eye", new Vector2(2.5f, 2.1f), EyeOrder, Eye);
        var starEye = parts[(int)body_parts_name.eye_star] = Part(scene, bodyRoot, "Eye_Star", new Vector2(2.5f, 2.1f), EyeOrder, StarEye);
        var anger = parts[(int)body_parts_name.angry_emoticon] = Part(scene, bodyRoot, "Angry_Emoticon", new Vector2(2.5f, 2.1f), AngerOrder, AngryEmoticon);
        var sensor = parts[(int)body_parts_name.Sensor] = Part(scene, bodyRoot, "Sensor", new Vector2(0.3f, 0f), 0, null);
        sensor.AddComponent(new CircleCollider2D { Radius = SensorRadius, IsTrigger = true });
        unit.body_parts.AddRange(parts);

        lower.SetActive(false);
        anger.SetActive(false);
        sensor.SetActive(false);
        starEye.SetActive(false);
        mask.SetActive(false);

        unit.Body_Root = bodyRoot;
        unit.wing_lower = lower;
        unit.wing_upper = upper;
        root.AddComponent(new RigidBody2D { GravityScale = 0f });
        root.AddComponent(new CircleCollider2D { Radius = BodyRadius });
        root.AddComponent(unit);
        unit.SetBirdColor(bodyColor, wingColor);
        return unit;
    }

    /// <summary>
    /// A real bird unit for a menu: drawn in the UI layer in hierarchy order, so a dialog laid over
    /// the menu covers it, and out of the physics, so nothing in play ever meets it.
    /// </summary>
    public static GameUnitAI BuildPreview(Scene scene, string name, SceneObject parent, Vector2 position, float scale, Color bodyColor, Color wingColor)
    {
        var unit = Build(scene, name, new GameUnitAI { IsPreview = true }, bodyColor, wingColor, scale, parent);
        unit.Transform.LocalPosition = new Vector3(position, 0f);

        var drawings = new List<ShapeDrawing>();
        unit.SceneObject.GetComponentsInChildren(drawings, includeInactive: true);
        foreach (var drawing in drawings)
        {
            drawing.Layer = RenderLayer.Ui;
            drawing.SortingOrder = 0;
        }

        var colliders = new List<Collider>();
        unit.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        colliders.ForEach(c => c.Enabled = false);
        var bodies = new List<RigidBody2D>();
        unit.SceneObject.GetComponentsInChildren(bodies, includeInactive: true);
        bodies.ForEach(b => b.Enabled = false);
        return unit;
    }

    private static SceneObject Part(Scene scene, SceneObject bodyRoot, string name, Vector2 position, int order, Action<Scene, SceneObject, ShapeDrawing>? draw)
    {
        var part = scene.CreateObject(name, bodyRoot);
        part.Transform.LocalPosition = new Vector3(position, 0f);
        if (draw is not null)
        {
            draw(scene, part, part.AddComponent(new ShapeDrawing { SortingOrder = order }));
        }

        part.AddComponent(new RigidBody2D { IsKinematic = true, GravityScale = 0f });
        return part;
    }

    private static void Body(Scene scene, SceneObject part, ShapeDrawing drawing)
    {
        drawing.AddEllipse(Vector2.Zero, BodyRadius + 0.7f, BodyRadius + 0.1f, Outline)
            .AddEllipse(Vector2.Zero, BodyRadius, BodyRadius - 0.6f, Color.White);

        // Light belly and a sheen on the crown, untinted, so they lighten whatever colour the bird wears.
        var shading = scene.CreateObject("Belly", part);
        shading.AddComponent(new ShapeDrawing { SortingOrder = BellyOrder })
            .AddEllipse(new Vector2(1.1f, -2.2f), 4.1f, 2.8f, Color.White.WithAlpha(0.5f), -8f)
            .AddEllipse(new Vector2(-1.6f, 3.6f), 2.3f, 1.0f, Color.White.WithAlpha(0.35f), 18f);
    }

    private static void Mouth(Scene scene, SceneObject part, ShapeDrawing drawing)
    {
        drawing.AddPolygon(Outline, new Vector2(-1f, 2.2f), new Vector2(4.4f, 0.1f), new Vector2(3.6f, -0.7f), new Vector2(-0.8f, -2.1f))
            .AddPolygon(Beak, new Vector2(-0.6f, 1.6f), new Vector2(3.7f, 0.1f), new Vector2(-0.6f, -0.2f))
            .AddPolygon(BeakShade, new Vector2(-0.6f, -0.1f), new Vector2(3.0f, -0.2f), new Vector2(-0.4f, -1.5f));
    }

    private static void Tail(Scene scene, SceneObject part, ShapeDrawing drawing)
    {
        drawing.AddEllipse(new Vector2(-1.4f, 1.3f), 2.8f, 1.25f, Outline, 32f)
            .AddEllipse(new Vector2(-1.9f, 0f), 3.0f, 1.25f, Outline)
            .AddEllipse(new Vector2(-1.4f, -1.3f), 2.8f, 1.25f, Outline, -32f)
            .AddEllipse(new Vector2(-1.4f, 1.3f), 2.3f, 0.75f, Feather, 32f)
            .AddEllipse(new Vector2(-1.9f, 0f), 2.5f, 0.75f, Feather)
            .AddEllipse(new Vector2(-1.4f, -1.3f), 2.3f, 0.75f, Feather, -32f);
    }

    private static void Leg(Scene scene, SceneObject part, ShapeDrawing drawing)
    {
        drawing.AddRoundedRectangle(new Vector2(0f, -0.9f), new Vector2(0.95f, 2.3f), 0.45f, Outline)
            .AddEllipse(new Vector2(0.5f, -2.0f), 1.45f, 0.75f, Outline)
            .AddRoundedRectangle(new Vector2(0f, -0.9f), new Vector2(0.5f, 1.9f), 0.25f, BeakShade)
            .AddEllipse(new Vector2(0.5f, -2.0f), 1.05f, 0.4f, BeakShade);
    }

    private static void WingLower(Scene scene, SceneObject part, ShapeDrawing drawing) => Wing(drawing, 228f);

    private static void WingUpper(Scene scene, SceneObject part, ShapeDrawing drawing) => Wing(drawing, 132f);

    /// <summary>A wing from the shoulder out past the body's back, raised or lowered by its angle.</summary>
    private static void Wing(ShapeDrawing drawing, float degrees)
    {
        var direction = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
        var centre = new Vector2(-0.4f, 0.4f) + direction * 3.3f;
        drawing.AddEllipse(centre, 4.2f, 2.25f, Outline, degrees)
            .AddEllipse(centre, 3.6f, 1.7f, Color.White, degrees)
            .AddEllipse(centre + direction * 1.6f, 1.9f, 0.85f, WingShade, degrees);
    }

    private static void Eye(Scene scene, SceneObject part, ShapeDrawing drawing)
    {
        drawing.AddEllipse(Vector2.Zero, 2.35f, 2.55f, Outline)
            .AddEllipse(Vector2.Zero, 1.9f, 2.1f, Color.White)
            .AddCircle(new Vector2(0.65f, -0.1f), 1.05f, Pupil)
            .AddCircle(new Vector2(1.0f, 0.45f), 0.38f, Color.White);
    }

    private static void AngryEmoticon(Scene scene, SceneObject part, ShapeDrawing drawing)
    {
        // A heavy brow across the top of the eye, slanting down to the beak, and a throbbing vein on the crown.
        drawing.AddPolygon(Pupil, new Vector2(-2.5f, 1.7f), new Vector2(2.5f, 0.2f), new Vector2(2.7f, 1.3f), new Vector2(-2.2f, 2.9f));
        var vein = new Vector2(-3.9f, 3.4f);
        for (var i = 0; i < 4; i++)
        {
            var degrees = 45f + i * 90f;
            var radians = degrees * MathF.PI / 180f;
            var at = vein + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * 0.95f;
            drawing.AddEllipse(at, 0.75f, 0.28f, Anger, degrees + 90f);
        }
    }

    private static void StarEye(Scene scene, SceneObject part, ShapeDrawing drawing)
    {
        Shapes.AddStar(drawing, Vector2.Zero, 2.9f, 1.35f, StarEdge);
        Shapes.AddStar(drawing, Vector2.Zero, 2.25f, 1.0f, StarGold);
        drawing.AddCircle(new Vector2(0.5f, 0.6f), 0.35f, Color.White);
    }

    /// <summary>The face mask, centred on its pad, with its ear loops running back to the left.</summary>
    internal static void FaceMask(ShapeDrawing drawing)
    {
        // Ear loops first, so the mask covers their ends.
        drawing.AddPolygon(MaskEdge, new Vector2(-1.6f, 1.3f), new Vector2(-6.4f, 2.9f), new Vector2(-6.5f, 2.4f), new Vector2(-1.6f, 0.8f))
            .AddPolygon(MaskEdge, new Vector2(-1.6f, -1.0f), new Vector2(-6.2f, -1.8f), new Vector2(-6.1f, -2.3f), new Vector2(-1.6f, -1.5f))
            .AddRoundedRectangle(Vector2.Zero, new Vector2(4.9f, 3.9f), 1.3f, MaskEdge)
            .AddRoundedRectangle(Vector2.Zero, new Vector2(4.3f, 3.3f), 1.0f, Mask)
            .AddRectangle(new Vector2(0f, 0.6f), new Vector2(3.7f, 0.22f), MaskPleat)
            .AddRectangle(new Vector2(0f, -0.4f), new Vector2(3.7f, 0.22f), MaskPleat);
    }
}

/// <summary>Shapes the drawings need that are not convex in one piece.</summary>
internal static class Shapes
{
    /// <summary>A five-pointed star, point up: a pentagon with a triangle on each side.</summary>
    public static ShapeDrawing AddStar(ShapeDrawing drawing, Vector2 centre, float outer, float inner, Color color)
    {
        Span<Vector2> tips = stackalloc Vector2[5];
        Span<Vector2> notches = stackalloc Vector2[5];
        for (var i = 0; i < 5; i++)
        {
            var tip = MathF.PI / 2f + i * MathF.Tau / 5f;
            var notch = tip + MathF.PI / 5f;
            tips[i] = centre + new Vector2(MathF.Cos(tip), MathF.Sin(tip)) * outer;
            notches[i] = centre + new Vector2(MathF.Cos(notch), MathF.Sin(notch)) * inner;
        }

        drawing.AddPolygon(color, notches[0], notches[1], notches[2], notches[3], notches[4]);
        for (var i = 0; i < 5; i++)
        {
            drawing.AddPolygon(color, notches[(i + 4) % 5], tips[i], notches[i]);
        }

        return drawing;
    }
}
