using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Feedback;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// Builds the run's feedback: the death's shake and flash, each point's puff and "+N", the
/// "NEW BEST" under the counter, the double score's "×2" with its bar of time left, and the
/// stage-won banner. Each effect is its own component on the "Feedback" object: disabling one
/// turns that effect off.
/// </summary>
public static class FeedbackBuilder
{
    /// <summary>"+N" labels that take turns, enough for the points of one wave at once.</summary>
    public const int PointLabels = 6;

    public const float DoubleScoreBarWidth = 190f;

    /// <summary>The "×2" of the double score and a point's "+N", in the standard colours.</summary>
    public static readonly Color DoubleScoreColor = Color.FromHex("#6A1B9A");
    public static readonly Color PointLabelColor = Palette.Accent;

    private static readonly Color Gold = Color.FromHex("#FFD21F");

    /// <summary>Builds the effects; their UI goes on the in-game canvas, above the field's own.</summary>
    public static Feedbacks Build(Scene scene, SceneObject canvas, Gameplay play, GameModeManager modes)
    {
        var root = scene.CreateObject("Feedback");

        var points = new PointFeedback { Score = play.Score, Bird = play.Player.SceneObject };
        for (var i = 0; i < PointLabels; i++)
        {
            var pop = UiFactory.Panel(scene, "PointPop_" + i, canvas, Vector2.Zero, new Vector2(100f, 100f), Gold.WithAlpha(0f), 50f);
            pop.SetActive(false);
            points.Pops.Add(pop.GetComponent<UiImage>()!);
            var label = UiFactory.Text(scene, "PointLabel_" + i, canvas, Vector2.Zero, new Vector2(240f, 100f), string.Empty, 72f, PointLabelColor, onSky: true);
            label.SceneObject.SetActive(false);
            points.Labels.Add(label);
        }

        var newBest = UiFactory.Text(scene, "Text_NewBest", canvas, new Vector2(0f, 612f), new Vector2(700f, 110f), "NEW BEST", 80f, play.Colors.New_Record, onSky: true);
        newBest.SceneObject.SetActive(false);

        var display = scene.CreateObject("DoubleScoreDisplay", canvas);
        display.Transform.LocalPosition = new Vector3(290f, 720f, 0f);
        UiFactory.Text(scene, "Text_DoubleScore", display, new Vector2(0f, 40f), new Vector2(240f, 120f), "\u00D72", 96f, DoubleScoreColor, onSky: true);
        var bar = UiFactory.Panel(scene, "DoubleScoreBar", display, new Vector2(0f, -45f), new Vector2(DoubleScoreBarWidth + 12f, 34f), Palette.Ink.WithAlpha(0.35f), 17f);
        var fill = UiFactory.Panel(scene, "DoubleScoreBar_Fill", bar, Vector2.Zero, new Vector2(DoubleScoreBarWidth, 22f), Gold, 11f).GetComponent<UiImage>()!;
        display.SetActive(false);

        var banner = UiFactory.Panel(scene, "StageWinBanner", canvas, new Vector2(0f, 220f), new Vector2(860f, 240f), Palette.Accent, 60f);
        UiFactory.Text(scene, "Text_StageWin", banner, new Vector2(0f, 30f), new Vector2(820f, 130f), "STAGE CLEAR!", 104f, Palette.Ink);
        UiFactory.Text(scene, "Text_StageWinHint", banner, new Vector2(0f, -65f), new Vector2(820f, 70f), "Every bird flew past.", 50f, Palette.Ink);
        banner.SetActive(false);

        // Last on the canvas, so the flash covers the field and its texts.
        var flash = UiFactory.Panel(scene, "DeathFlash", canvas, Vector2.Zero, new Vector2(ScreenSpace.Width + 200f, ScreenSpace.Height + 200f), Color.White.WithAlpha(0f)).GetComponent<UiImage>()!;
        flash.SceneObject.SetActive(false);

        return new Feedbacks(
            root.AddComponent(new DeathFeedback { Player = play.Player, Flash = flash }),
            root.AddComponent(points),
            root.AddComponent(new NewBestFeedback { Score = play.Score, Label = newBest }),
            root.AddComponent(new DoubleScoreFeedback { Abilities = play.Abilities, Display = display, Fill = fill, FillWidth = DoubleScoreBarWidth }),
            root.AddComponent(new StageWinFeedback { Modes = modes, Banner = banner }));
    }
}

/// <summary>The run's feedback components, for the scene builder and tests.</summary>
public sealed record Feedbacks(
    DeathFeedback Death,
    PointFeedback Points,
    NewBestFeedback NewBest,
    DoubleScoreFeedback DoubleScore,
    StageWinFeedback StageWin);
