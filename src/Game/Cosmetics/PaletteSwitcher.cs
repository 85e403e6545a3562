using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>
/// Puts the colour set the player chose on the palette, on the score texts and on the enemies of
/// the pool, each enemy keeping its type (told by the tone it wears).
/// </summary>
public sealed class PaletteSwitcher : Component
{
    private ColourSet? _shown;

    public ColorManager? Colors { get; set; }

    public PlayerOptionsManager? Options { get; set; }

    /// <summary>The scene's own colours, for switching back.</summary>
    public ColourSet? Standard { get; set; }

    /// <summary>The score counter: black, or the record colour once the high score is beaten.</summary>
    public UiText? Counter { get; set; }

    public List<UiText> RecordTexts { get; } = [];

    public List<UiText> DoubleScoreTexts { get; } = [];

    public List<UiText> PointLabels { get; } = [];

    /// <summary>The enemy pool's birds, on the field or parked.</summary>
    public List<SceneObject>? Enemies { get; set; }

    /// <summary>The set on screen now.</summary>
    public ColourSet? Shown => _shown;

    protected override void OnEnable()
    {
        if (Options is not null)
        {
            Options.Changed += Apply;
        }

        Apply();
    }

    protected override void OnDisable()
    {
        if (Options is not null)
        {
            Options.Changed -= Apply;
        }
    }

    private void Apply()
    {
        if (this.Require(Colors) is not { } colors || this.Require(Standard) is not { } standard)
        {
            return;
        }

        var wanted = Options is { ColourBlindPalette: true } ? ColourSet.ColourBlind : standard;
        var before = _shown ?? standard;
        if (wanted == _shown)
        {
            return;
        }

        _shown = wanted;
        wanted.ApplyTo(colors);
        if (Counter is { } counter)
        {
            counter.Color = Repaint(counter.Color, SameTone(counter.Color, before.Record) ? wanted.Record : wanted.Counter);
        }

        RepaintAll(RecordTexts, wanted.Record);
        RepaintAll(DoubleScoreTexts, wanted.DoubleScore);
        RepaintAll(PointLabels, wanted.PointLabel);
        RepaintEnemies(before, wanted);
    }

    private void RepaintEnemies(ColourSet before, ColourSet wanted)
    {
        if (Enemies is null)
        {
            return;
        }

        foreach (var obj in Enemies)
        {
            if (obj.GetComponent<EnemyAI>() is not { } enemy
                || enemy.body_parts.Count <= (int)GameUnitAI.body_parts_name.body
                || enemy.body_parts[(int)GameUnitAI.body_parts_name.body].GetComponent<ShapeDrawing>() is not { } body)
            {
                continue;
            }

            var tone = body.Tint;
            var (from, to) = SameTone(tone, before.Blue.Body) ? (before.Blue, wanted.Blue)
                : SameTone(tone, before.Green.Body) ? (before.Green, wanted.Green)
                : SameTone(tone, before.Yellow.Body) ? (before.Yellow, wanted.Yellow)
                : SameTone(tone, before.Platinum.Body) ? (before.Platinum, wanted.Platinum)
                : (before.Dark, wanted.Dark);
            if (SameTone(tone, from.Body))
            {
                enemy.SetBirdColor(to.Body, to.Wing);
            }
        }
    }

    private static void RepaintAll(List<UiText> texts, Color colour)
    {
        foreach (var text in texts)
        {
            text.Color = Repaint(text.Color, colour);
        }
    }

    // A text fading out keeps its fade.
    private static Color Repaint(Color current, Color colour) => colour.WithAlpha(current.A);

    private static bool SameTone(Color a, Color b) => a.WithAlpha(1f) == b.WithAlpha(1f);
}
