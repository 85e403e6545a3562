using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Tests.Birds;

/// <summary>What the shipped tuning must give a player, whatever its numbers: measured on the real field.</summary>
public class TuningInvariantTests
{
    private static readonly Tuning Shipped = TuningContent.Load(Path.Combine(GameFixture.DefaultContentDirectory, TuningContent.FileName));

    /// <summary>A measure of the shipped field and the range it must lie in.</summary>
    public static TheoryData<string, double, double, double> Measures() => new()
    {
        // A tap lifts the bird most of a row of enemies, so a gap a row away is one tap off, and
        // at most a fifth of the field, so one tap never throws it from the ground into the top row.
        { "tap's rise in enemy rows", Rise() / EnemyModeManager.ParkingRowStep, 0.75, 1.25 },
        { "tap's rise in fifths of the field", Rise() / ((Shipped.Ceiling - Shipped.GroundTop) / 5f), 0.0, 1.0 },

        // From the ceiling to the ground, untouched: long enough to answer, short enough to feel a fall.
        { "seconds to the ground from the top", MathF.Sqrt(2f * (Shipped.Ceiling - Shipped.GroundTop) / Shipped.Gravity), 1.0, 1.6 },

        // Time after the first tap to find the tap's rhythm before the first wave sets off.
        { "seconds before the first enemies start", Shipped.StartDelay + EnemyModeManager.FirstDeployDelay, 3.0, 5.0 },
    };

    private static float Rise() => Shipped.JumpVelocity * Shipped.JumpVelocity / (2f * Shipped.Gravity);

    [Theory]
    [MemberData(nameof(Measures))]
    public void The_shipped_tuning_keeps_the_field_fair(string measure, double value, double minimum, double maximum)
    {
        Assert.True(value >= minimum && value <= maximum, $"{measure}: {value:F2}, not within [{minimum}, {maximum}]");
    }

    [Fact]
    public void A_tap_from_the_start_keeps_the_whole_bird_on_the_screen()
    {
        var fixture = new GameFixture();
        var body = fixture.Game.Play.Player.GetComponent<CircleCollider2D>()!;
        var top = body.WorldCenter.Y + body.WorldRadius + Rise();

        Assert.True(top < ScreenSpace.Top, $"the bird's top reaches {top:F0}");
    }

    /// <summary>The widest opening of the first wave, in player bird heights, over a set of seeds.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_first_wave_leaves_an_opening_of_at_least_three_bird_heights(int seed)
    {
        var fixture = new GameFixture(seed);
        fixture.InitGame();
        fixture.Host.Tap();
        fixture.Host.AdvanceSeconds(Shipped.StartDelay + EnemyModeManager.FirstDeployDelay + 0.2f);

        var edges = new List<(float Low, float High)>();
        foreach (var enemy in EnemyModeManager.Instance!.Enemies)
        {
            if (enemy.GetComponent<EnemyAI>() is { Flight.IsFlying: true } && enemy.GetComponent<CircleCollider2D>() is { } circle)
            {
                edges.Add((circle.WorldCenter.Y - circle.WorldRadius, circle.WorldCenter.Y + circle.WorldRadius));
            }
        }

        Assert.True(edges.Count >= 3, $"the first wave has {edges.Count} birds");
        var player = fixture.Game.Play.Player.GetComponent<CircleCollider2D>()!;
        var birdHeight = 2f * player.WorldRadius;
        var widest = 0f;
        var below = Shipped.GroundTop;
        foreach (var (low, high) in edges.OrderBy(e => e.Low))
        {
            widest = MathF.Max(widest, low - below);
            below = MathF.Max(below, high);
        }

        widest = MathF.Max(widest, Shipped.Ceiling - below);
        Assert.True(widest >= 3f * birdHeight, $"the widest opening is {widest / birdHeight:F1} bird heights");
    }
}
