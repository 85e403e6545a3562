/*
 * Sets up everything a run is played in: scenery, trigger blocks, the player bird, the Star, two
 * texts and the managers that use them. Build is the entry point; it places the colours first
 * because later steps read them, and it registers the player template before creating the bird
 * from it. The scenery, blocks and Star come from private helpers, and the ground height from the
 * tuning is passed to the mountains, ground and blocks so that they line up. The sorting orders
 * decide which layer covers which. The finished pieces are returned together as a Gameplay record.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Enemies.Items;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support;
using static FlumboozleBirds.Game.Birds.GameUnitAI;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// Builds the playing field: the sky, a distant mountain layer and a cloud layer (each its own
/// object, so a menu background can drift them), the ground, the four trigger blocks, the Star,
/// the player bird, the score counter and the double-score status line, and their managers.
/// </summary>
public static class FieldBuilder
{
    /// <summary>Where the bird hangs before the first tap: left of centre, so enemies from the right are seen coming.</summary>
    public static readonly Vector3 PlayerStart = new(-200f, 150f, 0f);

    /// <summary>
    /// The middle block stands just behind the bird: an enemy scores once its front has passed the bird's tail.
    /// </summary>
    public const float MiddleBlockX = -340f;

    /// <summary>
    /// The sky block is 100 tall, so with its centre here its lower face is at 960. The Star is
    /// parked at this height too, so moving the block also moves the Star's starting point.
    /// </summary>
    public const float SkyBlockY = 1010f;

    public const float CounterFontSize = 160f;

    /// <summary>How far the sky and the ground reach past the screen's edges: more than the death's shake moves them.</summary>
    private const float Overdraw = 80f;

    /// <summary>
    /// Lower numbers are drawn further back. Enemy birds are shifted by -100 from the player bird's
    /// orders, which puts them between the clouds and the ground, so a new layer has to leave that
    /// range free or it will cut through them.
    /// </summary>
    private const int SkyOrder = -1000;
    private const int MountainOrder = -900;
    private const int CloudOrder = -800;
    private const int StarOrder = -10;
    private const int GroundOrder = 0;

    /// <summary>
    /// The sky blends from SkyTop at the screen's top to SkyHorizon at its bottom.
    /// </summary>
    private static readonly Color SkyTop = Color.FromHex("#7CCBF7");
    private static readonly Color SkyHorizon = Color.FromHex("#DDF3FF");
    private static readonly Color StatusColor = Color.FromHex("#6A1B9A");

    /// <summary>
    /// Creates the field's objects and places its managers under the given managers object; the two
    /// texts go on the canvas. Each manager is given its references as it is placed, so whatever it
    /// refers to has to be built earlier.
    /// </summary>
    public static Gameplay Build(Scene scene, ManagerPlacement placement, SceneObject managers, SceneObject canvas, Tuning tuning)
    {
        // The tuning gives gravity as a positive strength. Up is positive y here, so it is negated
        // to pull downwards.
        scene.Physics.Gravity = new Vector2(0f, -tuning.Gravity);
        var colors = placement.Place(managers, new ColorManager());

        BuildSky(scene);
        BuildMountains(scene, tuning.GroundTop);
        BuildClouds(scene);
        BuildGround(scene, tuning.GroundTop);
        var triggers = BuildBlocks(scene, placement, managers, tuning.GroundTop);

        var counter = UiFactory.Text(scene, "Text_Counter_Score", canvas, new Vector2(0f, 730f), new Vector2(800f, 230f), "0", CounterFontSize, colors.Full_Black);
        var status = UiFactory.Text(scene, "AbilityStatus", canvas, new Vector2(0f, 545f), new Vector2(900f, 150f), string.Empty, 56f, StatusColor);
        // The last run's score and the best are the pre-game menu's texts; the menus give them to the score manager.
        var score = placement.Place(managers, new ScoreManager { Text_Counter_Score = counter });
        var abilities = placement.Place(managers, new AbilityManager { AbilityStatus = status });

        // Registers the template under the name that the next line instantiates. The result is
        // used without a null check, so swapping the two steps would break the build here.
        BirdBuilder.RegisterPlayerTemplate(scene, tuning, colors, PlayerStart);
        var player = scene.Instantiate(BirdBuilder.PlayerTemplate)!.GetComponent<PlayerAI>()!;
        // The sensor is found by using the enum's number as an index into body_parts, so the list
        // and body_parts_name must keep the same order. The jump has no sideways part, which keeps
        // the bird on its column.
        var character = placement.Place(managers, new CharacterManager
        {
            Player = player.SceneObject,
            Player_Sensor = player.body_parts[(int)body_parts_name.Sensor],
            JumpVelocity = new Vector3(0f, tuning.JumpVelocity, 0f),
            CeilingY = tuning.Ceiling,
        });

        var star = BuildStar(scene);
        // The Star itself is built with no gravity; the scale for its fall is handed to this
        // manager instead.
        var items = placement.Place(managers, new GameItemManager { ItemGravityScale = tuning.StarGravityScale });
        items.Items.Add(star);

        return new Gameplay(colors, score, abilities, character, player, triggers, items);
    }

    /// <summary>
    /// Paints the gradient as 48 flat bands, then a strip above the screen, then the sun. Later
    /// shapes cover earlier ones, so the sun has to come last. No strip is needed below, where the
    /// ground reaches past the screen's edge.
    /// </summary>
    private static void BuildSky(Scene scene)
    {
        const int bands = 48;
        var drawing = scene.CreateObject("Sky").AddComponent(new ShapeDrawing { SortingOrder = SkyOrder });
        var bandHeight = ScreenSpace.Height / bands;
        for (var i = 0; i < bands; i++)
        {
            // The half puts the centre in the middle of the band: band 0 is centred half a band
            // below the top edge, so it starts exactly at that edge. The blend divides by 47, not
            // 48, so that the last band reaches the full horizon colour.
            var centreY = ScreenSpace.Top - (i + 0.5f) * bandHeight;

            // Bands overlap by a unit so no seam shows between them when scaled.
            drawing.AddRectangle(new Vector2(0f, centreY), new Vector2(ScreenSpace.Width + 200f, bandHeight + 1f), Color.Lerp(SkyTop, SkyHorizon, i / (bands - 1f)));
        }

        // Past the top edge, so a shake of the field never shows what is behind the sky.
        drawing.AddRectangle(new Vector2(0f, ScreenSpace.Top + Overdraw / 2f), new Vector2(ScreenSpace.Width + 200f, Overdraw + 1f), SkyTop);

        // Three circles share this centre, from the largest and faintest to the small solid disc.
        // Added in the opposite order, the haze would tint the disc.
        var sun = new Vector2(-330f, 600f);
        drawing.AddCircle(sun, 150f, Color.FromHex("#FFF8D6").WithAlpha(0.25f))
            .AddCircle(sun, 115f, Color.FromHex("#FFF8D6").WithAlpha(0.45f))
            .AddCircle(sun, 85f, Color.FromHex("#FFF3B8"));
    }

    /// <summary>
    /// Adds the far peaks, then the near ones, then the hills, all to one drawing, so the order of
    /// the calls is what puts the nearer shapes in front.
    /// </summary>
    private static void BuildMountains(Scene scene, float groundTop)
    {
        var far = Color.FromHex("#B4CDE8");
        var near = Color.FromHex("#93B3D8");
        var hills = Color.FromHex("#9CD47A");
        var snow = Color.White.WithAlpha(0.9f);
        var drawing = scene.CreateObject("Mountains").AddComponent(new ShapeDrawing { SortingOrder = MountainOrder });
        Mountain(drawing, groundTop, -560f, 330f, 300f, far, snow);
        Mountain(drawing, groundTop, -140f, 400f, 340f, far, snow);
        Mountain(drawing, groundTop, 300f, 320f, 290f, far, snow);
        Mountain(drawing, groundTop, 660f, 360f, 320f, far, snow);
        Mountain(drawing, groundTop, -380f, 250f, 260f, near, snow);
        Mountain(drawing, groundTop, 90f, 290f, 280f, near, snow);
        Mountain(drawing, groundTop, 520f, 230f, 250f, near, snow);
        for (var i = 0; i < 6; i++)
        {
            // The six hills are centred from x = -600 to 600 in steps of 240, just above the
            // ground line. The ground is drawn in front and hides their lower halves.
            drawing.AddEllipse(new Vector2(-600f + i * 240f, groundTop + 10f), 190f, 95f, hills);
        }
    }

    /// <summary>A peak of the given height over the ground line, with a snow cap on its top fifth.</summary>
    private static void Mountain(ShapeDrawing drawing, float groundTop, float x, float height, float halfWidth, Color rock, Color snow)
    {
        // The foot goes 20 below the ground line, where the ground covers it, so no gap can show
        // along the base.
        var baseY = groundTop - 20f;
        var peak = new Vector2(x, groundTop + height);
        drawing.AddPolygon(rock, new Vector2(x - halfWidth, baseY), new Vector2(x + halfWidth, baseY), peak);
        var cap = 0.22f;
        // Both cap corners lie 22% of the way down the slopes, at equal height. For a height of
        // 330 and a half width of 300, the slope drops 350 in all, so the corners sit 77 below the
        // peak and 66 to either side.
        var capLeft = Vector2.Lerp(peak, new Vector2(x - halfWidth, baseY), cap);
        var capRight = Vector2.Lerp(peak, new Vector2(x + halfWidth, baseY), cap);
        // The two middle points lie 12 above and 4 below the line between the corners, which gives
        // the snow a ragged lower edge.
        drawing.AddPolygon(snow, capLeft, new Vector2(x - halfWidth * 0.06f, capLeft.Y + 12f), new Vector2(x + halfWidth * 0.08f, capRight.Y - 4f), capRight, peak);
    }

    /// <summary>
    /// Hangs five clouds under one parent, so moving the parent moves them all while their spacing
    /// stays the same.
    /// </summary>
    private static void BuildClouds(Scene scene)
    {
        var clouds = scene.CreateObject("Clouds");
        Cloud(scene, clouds, new Vector2(-300f, 380f), 1.1f);
        Cloud(scene, clouds, new Vector2(300f, 520f), 0.8f);
        Cloud(scene, clouds, new Vector2(260f, 80f), 1.0f);
        Cloud(scene, clouds, new Vector2(-380f, -200f), 0.75f);
        Cloud(scene, clouds, new Vector2(420f, -330f), 0.9f);
    }

    /// <summary>
    /// All clouds share one shape, sized by the transform. The shaded ellipse is added first so
    /// that the white puffs lie over it.
    /// </summary>
    private static void Cloud(Scene scene, SceneObject parent, Vector2 position, float size)
    {
        var cloud = scene.CreateObject("Cloud", parent);
        cloud.Transform.LocalPosition = new Vector3(position, 0f);
        cloud.Transform.LocalScale = new Vector3(size, size, 1f);
        var shade = Color.FromHex("#D7EAF8");
        var white = Color.White.WithAlpha(0.95f);
        cloud.AddComponent(new ShapeDrawing { SortingOrder = CloudOrder })
            .AddEllipse(new Vector2(0f, -34f), 150f, 36f, shade)
            .AddCircle(new Vector2(-85f, -10f), 55f, white)
            .AddCircle(new Vector2(-20f, 22f), 75f, white)
            .AddCircle(new Vector2(60f, 8f), 62f, white)
            .AddCircle(new Vector2(115f, -18f), 40f, white)
            .AddRoundedRectangle(new Vector2(10f, -30f), new Vector2(270f, 50f), 25f, white);
    }

    /// <summary>
    /// Draws the dirt first, then its stripes, then the grass with its light and dark edges, since
    /// each covers part of what came before.
    /// </summary>
    private static void BuildGround(Scene scene, float groundTop)
    {
        var dirt = Color.FromHex("#E3B873");
        var stripe = Color.FromHex("#D6A25C");
        var grass = Color.FromHex("#78C94A");
        var lip = Color.FromHex("#9BE067");
        var shadow = Color.FromHex("#4F9A33");
        var width = ScreenSpace.Width + 200f;
        // The screen is centred on zero, so its lower edge is at -Top; the ground goes on past it
        // by Overdraw.
        var bottom = -ScreenSpace.Top - Overdraw;
        var drawing = scene.CreateObject("Ground").AddComponent(new ShapeDrawing { SortingOrder = GroundOrder });
        drawing.AddRectangle(new Vector2(0f, (groundTop + bottom) / 2f), new Vector2(width, groundTop - bottom), dirt);
        // Makes 15 slanted stripes, from x = -640 to 620. Each is 40 wide and its foot lies 50 to
        // the left of its top. The tops start at the grass's lower edge, 44 below the ground line,
        // where the dark strip covers the join.
        for (var x = -640f; x < 640f; x += 90f)
        {
            drawing.AddPolygon(stripe, new Vector2(x, groundTop - 44f), new Vector2(x + 40f, groundTop - 44f), new Vector2(x - 10f, bottom), new Vector2(x - 50f, bottom));
        }

        drawing.AddRectangle(new Vector2(0f, groundTop - 22f), new Vector2(width, 44f), grass)
            .AddRectangle(new Vector2(0f, groundTop - 6f), new Vector2(width, 12f), lip)
            .AddRectangle(new Vector2(0f, groundTop - 47f), new Vector2(width, 8f), shadow);
    }

    /// <summary>
    /// Builds the four trigger blocks and gives them to their manager. The extra length takes the
    /// upright blocks 300 past the screen at top and bottom, and the flat ones 200 past each side.
    /// </summary>
    private static TriggererManager BuildBlocks(Scene scene, ManagerPlacement placement, SceneObject managers, float groundTop)
    {
        var tall = ScreenSpace.Height + 600f;
        var wide = ScreenSpace.Width + 400f;
        // The distance from the screen's lower edge up to the ground line. Centring the block half
        // of this below groundTop puts its upper face exactly on the drawn ground; if Top were 960
        // and groundTop -700, it would be 260 tall and centred at -830.
        var groundHeight = groundTop + ScreenSpace.Top;
        return placement.Place(managers, new TriggererManager
        {
            SkyBlock = Block(scene, "SkyBlock", new Vector2(0f, SkyBlockY), new Vector2(wide, 100f)),
            GroundBlock = Block(scene, "GroundBlock", new Vector2(0f, groundTop - groundHeight / 2f), new Vector2(wide, groundHeight)),
            MiddleBlock = Block(scene, "MiddleBlock", new Vector2(MiddleBlockX, 0f), new Vector2(24f, tall)),
            LeftBlock = Block(scene, "LeftBlock", new Vector2(-ScreenSpace.Right, 0f), new Vector2(40f, tall)),
        });
    }

    /// <summary>
    /// A block has a collider but no drawing, so it is invisible. As a trigger it detects what
    /// enters it and doesn't push it back.
    /// </summary>
    private static SceneObject Block(Scene scene, string name, Vector2 centre, Vector2 size)
    {
        var block = scene.CreateObject(name);
        block.Transform.LocalPosition = new Vector3(centre, 0f);
        block.AddComponent(new BoxCollider2D { Size = size, IsTrigger = true });
        return block;
    }

    /// <summary>The Star falls on the bird's line, since the bird only moves up and down.</summary>
    private static SceneObject BuildStar(Scene scene)
    {
        var star = scene.CreateObject("Star");
        star.Transform.LocalPosition = new Vector3(PlayerStart.X, SkyBlockY, 0f);
        var drawing = star.AddComponent(new ShapeDrawing { SortingOrder = StarOrder });
        drawing.AddCircle(Vector2.Zero, 80f, Color.FromHex("#FFF6B0").WithAlpha(0.35f));
        // The dark star goes under a gold one whose tips are 10 units shorter, and what still
        // shows around the edge is the outline.
        Shapes.AddStar(drawing, Vector2.Zero, 62f, 29f, Color.FromHex("#C97400"));
        Shapes.AddStar(drawing, Vector2.Zero, 52f, 23f, Color.FromHex("#FFD21F"));
        drawing.AddCircle(new Vector2(-12f, 14f), 8f, Color.White.WithAlpha(0.85f));
        // Kinematic and without gravity, the Star stays at its starting height until something
        // else lets it fall. The angular velocity is set from the start.
        star.AddComponent(new RigidBody2D { IsKinematic = true, GravityScale = 0f, AngularVelocity = 70f });
        // The radius of 50 is smaller than the star's 62-unit tips and its 80-unit glow, so the
        // bird has to reach the body of the star, not just its halo.
        star.AddComponent(new CircleCollider2D { Radius = 50f, IsTrigger = true });
        star.AddComponent(new GameItemTrigger { GameItem = GameItems.Star });
        // Switched off as the last step, so the field starts without a Star in play; the item
        // manager holds it in its list.
        star.SetActive(false);
        return star;
    }
}

/// <summary>The managers and the player bird of the playing field, for the scene builder and tests.</summary>
public sealed record Gameplay(
    ColorManager Colors,
    ScoreManager Score,
    AbilityManager Abilities,
    CharacterManager Character,
    PlayerAI Player,
    TriggererManager Triggers,
    GameItemManager Items);
