/*
 * Checks how the enemy variants turn the score into a bird type, and a type into colours and a
 * movement pattern. The tests call the variant methods directly on a seeded EnemyGame, or let a
 * started game deploy enemies and look at those in flight. Frequency tests count outcomes over
 * many draws and compare the shares with a tolerance, while one test replays the generator with a
 * twin of the same seed. Colours and Tint supply the expected and the actual colours.
 */
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Randomness;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Enemies;

namespace FlumboozleBirds.Game.Tests.Enemies;

public sealed class EnemyVariantTests
{
    private const int Draws = 27_000;
    /// <summary>
    /// The sampling error of a share near one half is about 0.003 over 27 000 draws. The closest
    /// expected shares, 9/27 and 10/27, lie 0.037 apart, so their tolerance bands don't overlap.
    /// </summary>
    private const double Tolerance = 0.015;

    private readonly EnemyGame _game = new(seed: 5);

    public static TheoryData<BirdTypes, MovementPatterns> Types => new()
    {
        { BirdTypes.None, MovementPatterns.Linear },
        { BirdTypes.Blue, MovementPatterns.ShortStop },
        { BirdTypes.Green, MovementPatterns.ForthAndBack },
        { BirdTypes.Yellow, MovementPatterns.ShortStop },
        { BirdTypes.Platinum, MovementPatterns.ShortStop },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void A_type_sets_the_colours_and_for_three_types_the_pattern(BirdTypes type, MovementPatterns expected)
    {
        var enemy = _game.Enemy(0);
        // Starting from ShortStop makes the None and Green rows show a real change, to Linear and
        // ForthAndBack. Yellow and Platinum must leave the pattern as it was.
        enemy.MovementPattern = MovementPatterns.ShortStop;
        var scoreBonus = enemy.ScoreBonus;

        _game.Variants.SetEnemyBirdType(enemy.SceneObject, type);

        var (body, wing) = Colours(type);
        Assert.Equal(body, Tint(enemy, GameUnitAI.body_parts_name.body));
        Assert.Equal(wing, Tint(enemy, GameUnitAI.body_parts_name.wing_upper));
        Assert.Equal(wing, Tint(enemy, GameUnitAI.body_parts_name.wing_lower));
        Assert.Equal(expected, enemy.MovementPattern);
        Assert.Equal(scoreBonus, enemy.ScoreBonus);
    }

    [Fact]
    public void The_pooled_enemies_start_dark()
    {
        var colours = ColorManager.Instance!;
        for (var i = 0; i < _game.Pool.Enemies.Count; i++)
        {
            Assert.Equal(colours.Bird_Dark, Tint(_game.Enemy(i), GameUnitAI.body_parts_name.body));
            Assert.Equal(MovementPatterns.Linear, _game.Enemy(i).MovementPattern);
        }
    }

    /// <summary>
    /// The boundary is strict: 10 points still give no change and 11 do. At 0.4 the test accepts 10
    /// 395 to 11 205 changes in 27 000 draws.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(10, 0.0)]
    [InlineData(11, 0.4)]
    [InlineData(30, 0.4)]
    public void Types_change_four_times_in_ten_only_above_ten_points(int score, double expected)
    {
        _game.Start();
        _game.SetScore(score);
        var changes = 0;
        for (var n = 0; n < Draws; n++)
        {
            changes += _game.Variants.ChangeBirdType() ? 1 : 0;
        }

        Assert.InRange(changes / (double)Draws, expected - Tolerance, expected + Tolerance);
    }

    [Fact]
    public void The_change_draw_is_made_whatever_the_score()
    {
        _game.Start();
        var random = _game.Fixture.Host.Scene.Random;
        random.Reseed(99);
        var twin = new SeededRandom(99);

        _game.Variants.ChangeBirdType();
        // One call must advance the generator exactly as one Range(0, 10) does, so the next Value
        // of both agrees. A draw skipped because of the low score would put them out of step.
        twin.Range(0, 10);

        Assert.Equal(twin.Value(), random.Value());
    }

    /// <summary>
    /// The score sets the number of candidates: one up to 10, two from 11 to 20, three from 21.
    /// Three entries that each swap with one of three partners give 27 equally likely courses, of
    /// which 9, 10 and 8 put type 0, 1 or 2 first.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 1.0 })]
    [InlineData(11, new[] { 0.5, 0.5 })]
    [InlineData(20, new[] { 0.5, 0.5 })]
    [InlineData(21, new[] { 9 / 27.0, 10 / 27.0, 8 / 27.0 })]
    public void The_first_candidate_type_follows_the_uneven_shuffle(int score, double[] expected)
    {
        _game.Start();
        _game.SetScore(score);
        var firsts = new int[expected.Length];
        for (var n = 0; n < Draws; n++)
        {
            var candidates = _game.Variants.DetermineBirdTypeIndexes();
            Assert.Equal(expected.Length, candidates.Length);
            firsts[candidates[0]]++;
        }

        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(firsts[i] / (double)Draws, expected[i] - Tolerance, expected[i] + Tolerance);
        }
    }

    [Fact]
    public void Enemies_deployed_at_ten_points_stay_dark_and_linear()
    {
        _game.Start();
        _game.SetScore(10);
        for (var tick = 0; tick < 6; tick++)
        {
            _game.Advance(1f);
            foreach (var i in _game.Flying())
            {
                Assert.Equal(MovementPatterns.Linear, _game.Enemy(i).MovementPattern);
                Assert.Equal(ColorManager.Instance!.Bird_Dark, Tint(_game.Enemy(i), GameUnitAI.body_parts_name.body));
            }
        }
    }

    [Fact]
    public void Above_twenty_points_blue_and_green_enemies_join_the_waves()
    {
        _game.Start();
        _game.SetScore(25);
        var seen = new HashSet<MovementPatterns>();
        for (var step = 0; step < 60; step++)
        {
            _game.Advance(0.5f);
            foreach (var i in _game.Flying())
            {
                seen.Add(_game.Enemy(i).MovementPattern);
            }
        }

        // The set has no order of its own, so the patterns are sorted by enum value before the
        // comparison. Thirty seconds in half-second steps give all three time to appear.
        Assert.Equal([MovementPatterns.Linear, MovementPatterns.ForthAndBack, MovementPatterns.ShortStop], seen.Order());
    }

    private static (Color Body, Color Wing) Colours(BirdTypes type)
    {
        var c = ColorManager.Instance!;
        return type switch
        {
            BirdTypes.None => (c.Bird_Dark, c.Bird_Wing_Dark),
            BirdTypes.Blue => (c.Bird_Blue, c.Bird_Wing_Blue),
            BirdTypes.Green => (c.Bird_Green, c.Bird_Wing_Green),
            BirdTypes.Yellow => (c.Bird_Yellow, c.Bird_Wing_Yellow),
            _ => (c.Bird_Platinum, c.Bird_Wing_Platinum),
        };
    }

    /// <summary>
    /// The enum value doubles as the index into body_parts, so the list must follow the order of
    /// the enum.
    /// </summary>
    private static Color Tint(EnemyAI enemy, GameUnitAI.body_parts_name part) =>
        enemy.body_parts[(int)part].GetComponent<ShapeDrawing>()!.Tint;
}
