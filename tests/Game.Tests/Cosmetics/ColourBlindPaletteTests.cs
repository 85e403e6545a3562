/*
 * Measures the colour-blind palette with simulated vision and checks that switching it on and off
 * reaches what is already on screen. The measuring tests compare colours through Seen and need no
 * scene. The switching tests build a GameFixture, call SetColourBlindPalette on the scene's
 * PlayerOptionsManager and read the colours back from the colour manager, the score texts and the
 * enemies' body shapes.
 */
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.TestSupport;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Tests.Cosmetics;

/// <summary>
/// The colour-blind palette keeps every enemy type and every score state apart for a protanope
/// and a deuteranope: each pair is at least <see cref="MinimumDifference"/> CIEDE2000 apart as
/// they see it (about five times a just-noticeable difference, so at a glance, in flight).
/// </summary>
public sealed class ColourBlindPaletteTests
{
    /// <summary>
    /// Used in both directions: pairs of the colour-blind palette must reach it, while the standard
    /// green and yellow must stay below it.
    /// </summary>
    public const double MinimumDifference = 20.0;

    public static TheoryData<Vision, string> Groups => new()
    {
        { Vision.Normal, "enemy types" },
        { Vision.Protanopia, "enemy types" },
        { Vision.Deuteranopia, "enemy types" },
        { Vision.Normal, "score" },
        { Vision.Protanopia, "score" },
        { Vision.Deuteranopia, "score" },
    };

    /// <summary>
    /// Only "score" picks the text colours; any other group name yields the five enemy bodies, so a
    /// misspelt group would quietly test the enemies again.
    /// </summary>
    private static (string Name, Color Colour)[] Colours(ColourSet set, string group) => group == "score"
        ? [("counter", set.Counter), ("record", set.Record), ("double score", set.DoubleScore), ("point", set.PointLabel)]
        : [("dark", set.Dark.Body), ("blue", set.Blue.Body), ("green", set.Green.Body), ("yellow", set.Yellow.Body), ("platinum", set.Platinum.Body)];

    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_pair_of_the_colour_blind_palette_is_told_apart(Vision vision, string group)
    {
        var colours = Colours(ColourSet.ColourBlind, group);
        var table = new List<string>();
        var worst = double.MaxValue;
        // Starting j after i visits each pair once and never compares a colour with itself: five
        // enemy colours give ten pairs, four score colours give six.
        for (var i = 0; i < colours.Length; i++)
        {
            for (var j = i + 1; j < colours.Length; j++)
            {
                var difference = Seen.Difference(colours[i].Colour, colours[j].Colour, vision);
                table.Add($"{colours[i].Name}/{colours[j].Name} {difference:F1}");
                // Only the smallest difference decides the test, but the table keeps them all, so
                // a failure lists each pair with its value.
                worst = Math.Min(worst, difference);
            }
        }

        Assert.True(worst >= MinimumDifference, $"{group} for {vision}: {string.Join(", ", table)}");
    }

    /// <summary>
    /// Guards the reason for having the palette: if the standard green and yellow ever become
    /// distinct enough, the first assertion fails and shows that this premise no longer holds.
    /// </summary>
    [Theory]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    public void The_standard_green_and_yellow_types_are_what_the_palette_mends(Vision vision)
    {
        var standard = ColourSet.Of(new ColorManager(), FeedbackBuilder.DoubleScoreColor, FeedbackBuilder.PointLabelColor);

        Assert.True(Seen.Difference(standard.Green.Body, standard.Yellow.Body, vision) < MinimumDifference);
        Assert.True(Seen.Difference(ColourSet.ColourBlind.Green.Body, ColourSet.ColourBlind.Yellow.Body, vision) >= MinimumDifference);
    }

    [Fact]
    public void Switching_the_palette_recolours_the_types_and_the_score_texts_and_back()
    {
        var fixture = new GameFixture();
        var game = fixture.Game;
        var colors = game.Play.Colors;
        var options = fixture.Host.Scene.FindComponent<PlayerOptionsManager>()!;
        // Read before the switch, because the switch overwrites Bird_Green and the value is needed
        // to check the way back.
        var standardGreen = colors.Bird_Green;
        var newBest = game.Feedback.NewBest.Label!;

        options.SetColourBlindPalette(true);

        Assert.Equal(ColourSet.ColourBlind.Green.Body, colors.Bird_Green);
        Assert.Equal(ColourSet.ColourBlind.Record, colors.New_Record);
        // A recolour must change the hue and keep the text's current alpha, or a label that is
        // faded out would suddenly show; the expected colour therefore borrows the alpha from the
        // label itself.
        Assert.Equal(ColourSet.ColourBlind.Record.WithAlpha(newBest.Color.A), newBest.Color);
        Assert.All(game.Feedback.Points.Labels, l => Assert.Equal(ColourSet.ColourBlind.PointLabel.WithAlpha(l.Color.A), l.Color));

        // Inactive objects are searched too, since an enemy waiting in the pool need not be
        // active.
        var enemy = game.Scene.FindComponent<EnemyAI>(includeInactive: true)!;
        game.Scene.FindComponent<EnemyVariantManager>()!.SetEnemyBirdType(enemy.SceneObject, BirdTypes.Green);
        Assert.Equal(ColourSet.ColourBlind.Green.Body, BodyColour(enemy));

        options.SetColourBlindPalette(false);
        Assert.Equal(standardGreen, colors.Bird_Green);
        Assert.Equal(FeedbackBuilder.PointLabelColor.WithAlpha(game.Feedback.Points.Labels[0].Color.A), game.Feedback.Points.Labels[0].Color);
    }

    [Fact]
    public void Enemies_already_out_take_the_new_palette_and_keep_their_types()
    {
        var fixture = new GameFixture();
        var variants = fixture.Host.Scene.FindComponent<EnemyVariantManager>()!;
        var enemies = fixture.Host.Scene.FindComponent<EnemyModeManager>()!.Enemies.Select(e => e.GetComponent<EnemyAI>()!).ToList();
        // Types are given before the switch, so the test covers enemies that are recoloured in
        // place and not ones that pick up the palette when their type is set.
        variants.SetEnemyBirdType(enemies[0].SceneObject, BirdTypes.Green);
        variants.SetEnemyBirdType(enemies[1].SceneObject, BirdTypes.Yellow);
        // None is the type drawn with the dark body colour, as the expected lists below show.
        variants.SetEnemyBirdType(enemies[2].SceneObject, BirdTypes.None);
        var options = fixture.Host.Scene.FindComponent<PlayerOptionsManager>()!;

        options.SetColourBlindPalette(true);

        Assert.Equal(
            [ColourSet.ColourBlind.Green.Body, ColourSet.ColourBlind.Yellow.Body, ColourSet.ColourBlind.Dark.Body],
            enemies.Take(3).Select(BodyColour));

        options.SetColourBlindPalette(false);
        var colors = fixture.Game.Play.Colors;
        Assert.Equal([colors.Bird_Green, colors.Bird_Yellow, colors.Bird_Dark], enemies.Take(3).Select(BodyColour));
    }

    [Fact]
    public void A_counter_showing_a_record_keeps_showing_a_record_in_the_new_palette()
    {
        var fixture = new GameFixture();
        var counter = fixture.Game.Play.Score.Text_Counter_Score!;
        var options = fixture.Host.Scene.FindComponent<PlayerOptionsManager>()!;
        // The counter is marked as showing a record only by its colour, so the switch has to carry
        // the old record colour over to the new one.
        counter.Color = fixture.Game.Play.Colors.New_Record;

        options.SetColourBlindPalette(true);

        Assert.Equal(ColourSet.ColourBlind.Record, counter.Color);
    }

    /// <summary>
    /// Reads the tint of the shape that is drawn, not the type's entry in the colour manager, so a
    /// recolour that stops short of the enemy is noticed.
    /// </summary>
    private static Color BodyColour(EnemyAI enemy) =>
        enemy.body_parts[(int)Game.Birds.GameUnitAI.body_parts_name.body].GetComponent<ShapeDrawing>()!.Tint;
}
