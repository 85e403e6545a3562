/*
 * Checks the course of single flights: where an enemy is at a given moment, when it turns, and
 * when it is parked again. Fly launches a pooled enemy with a chosen pattern and notes the clock
 * in _start; AdvanceTo and Progress then work in seconds since that launch, so Fly has to come
 * first. The duration of a flight is drawn at random, so tests read MoveDuration right after the
 * launch and derive the expected times from it. A later launch overwrites that value.
 */
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Game.Enemies;

namespace FlumboozleBirds.Game.Tests.Enemies;

public sealed class EnemyFlightTests
{
    /// <summary>
    /// One frame at 60 per second. It serves as slack, because positions and flight ends change
    /// only from frame to frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly EnemyGame _game = new();

    [Fact]
    public void A_linear_flight_eases_to_minus_1000_in_5_to_5_5_seconds_then_parks_again()
    {
        var enemy = Fly(0, MovementPatterns.Linear);
        var d = _game.Flights.MoveDuration;
        Assert.InRange(d, 5f, 5.5f);

        AdvanceTo(d / 2f);
        // The expected place is worked out from the clock as it stands and not from d / 2, since
        // AdvanceTo can stop up to a frame late.
        Assert.Equal(Eased(EnemyModeManager.ParkingOffsetX, EnemyAIManager.ExitX, Progress(0f, d)), enemy.Transform.LocalPosition.X, 0.5f);
        AdvanceTo(d - Frame);
        Assert.InRange(enemy.Transform.LocalPosition.X, EnemyAIManager.ExitX, EnemyAIManager.ExitX + 2f);

        AdvanceTo(d + 2 * Frame);
        Assert.Equal(enemy.StartPosition, enemy.Transform.LocalPosition);
        Assert.False(enemy.Flight.IsFlying);
    }

    /// <summary>
    /// The duration is split in thirds, but only two are flown: one to the stop and one to the
    /// exit. With a duration of 9 the enemy is at the stop after 3 seconds and gone after 6, and at
    /// 4.5 it is halfway through the second leg.
    /// </summary>
    [Fact]
    public void A_short_stop_flight_reaches_the_middle_after_a_third_and_leaves_by_two_thirds()
    {
        var enemy = Fly(3, MovementPatterns.ShortStop);
        var d = _game.Flights.MoveDuration;
        Assert.InRange(d, 5.5f, 10.5f);

        AdvanceTo(d / 3f - Frame);
        Assert.Equal(EnemyAIManager.ShortStopX, enemy.Transform.LocalPosition.X, 1f);
        AdvanceTo(d / 2f);
        Assert.Equal(Eased(EnemyAIManager.ShortStopX, EnemyAIManager.ExitX, Progress(d / 3f, d / 3f)), enemy.Transform.LocalPosition.X, 1f);
        AdvanceTo(2f * d / 3f - Frame);
        Assert.InRange(enemy.Transform.LocalPosition.X, EnemyAIManager.ExitX, EnemyAIManager.ExitX + 2f);

        AdvanceTo(2f * d / 3f + 2 * Frame);
        Assert.Equal(enemy.StartPosition, enemy.Transform.LocalPosition);
    }

    [Fact]
    public void A_forth_and_back_flight_turns_twice_and_takes_its_whole_duration()
    {
        var enemy = Fly(6, MovementPatterns.ForthAndBack);
        var d = _game.Flights.MoveDuration;
        Assert.InRange(d, 8.5f, 10.5f);
        var turns = 0;
        // The sign of the X scale tells which way the enemy faces, so a change of sign marks a
        // turn. The position in that frame shows where the leg ended.
        var facing = MathF.Sign(enemy.Transform.LocalScale.X);
        var reached = new List<float>();

        // Ends two frames early so that parking, which sets scale and position anew, stays out of
        // the count of turns.
        while (_game.Time - _start < d - 2 * Frame)
        {
            _game.Fixture.Host.RunFrame();
            var now = MathF.Sign(enemy.Transform.LocalScale.X);
            if (now != facing)
            {
                turns++;
                facing = now;
                reached.Add(enemy.Transform.LocalPosition.X);
            }
        }

        Assert.Equal(2, turns);
        Assert.Equal(EnemyAIManager.ForthX, reached[0], 1f);
        Assert.Equal(EnemyAIManager.BackX, reached[1], 1f);
        Assert.True(enemy.Flight.IsFlying);

        AdvanceTo(d + 3 * Frame);
        Assert.False(enemy.Flight.IsFlying);
        Assert.Equal(enemy.StartPosition, enemy.Transform.LocalPosition);
        Assert.Equal(EnemyModeManager.ParkedScale, enemy.Transform.LocalScale);
    }

    [Fact]
    public void The_later_legs_of_a_forth_and_back_flight_read_the_duration_drawn_last()
    {
        var enemy = Fly(6, MovementPatterns.ForthAndBack);
        var first = _game.Flights.MoveDuration;
        // The first leg lasts at least 8.5 / 3, about 2.8 seconds, so after one second the enemy
        // is still on it and has yet to read the duration for the other two.
        AdvanceTo(1f);
        // Draws a new shared duration. The clock is not restarted, so times still count from the
        // first enemy's launch.
        Fly(0, MovementPatterns.Linear, restartClock: false);
        var second = _game.Flights.MoveDuration;

        // With 9 drawn first and 5.1 second, the flight ends after 3 + 3.4 = 6.4 seconds instead
        // of 9.
        var expectedEnd = first / 3f + 2f * second / 3f;
        AdvanceTo(expectedEnd - 3 * Frame);
        Assert.True(enemy.Flight.IsFlying);
        AdvanceTo(expectedEnd + 3 * Frame);
        Assert.False(enemy.Flight.IsFlying);
    }

    [Theory]
    [InlineData(MovementPatterns.Linear)]
    [InlineData(MovementPatterns.ShortStop)]
    [InlineData(MovementPatterns.ForthAndBack)]
    public void The_flight_path_tells_where_the_enemy_is(MovementPatterns pattern)
    {
        var enemy = Fly(4, pattern);
        var d = _game.Flights.MoveDuration;
        while (enemy.Flight.IsFlying && _game.Time - _start < d)
        {
            _game.Fixture.Host.RunFrame();
            // The frame just run may have ended the flight and parked the enemy, and its position
            // then no longer lies on the path.
            if (enemy.Flight.IsFlying)
            {
                Assert.Equal(enemy.Transform.LocalPosition.X, enemy.Flight.XAt(_game.Time), 2f);
            }
        }
    }

    /// <summary>
    /// A cast lets any number into the enum, so an unknown pattern can reach the flight code. It
    /// must report an error and leave the enemy parked.
    /// </summary>
    [Fact]
    public void A_movement_pattern_that_does_not_exist_starts_nothing()
    {
        var enemy = _game.Enemy(2);

        _game.Flights.SetMovementPatternAndMoveEnemy(enemy.SceneObject, (MovementPatterns)3);
        _game.Advance(1f);

        Assert.Equal(enemy.StartPosition, enemy.Transform.LocalPosition);
        Assert.Contains(_game.Fixture.Errors, e => e.Contains("no movement pattern 3", StringComparison.Ordinal));
    }

    /// <summary>
    /// Clock time of the launch that AdvanceTo and Progress measure from.
    /// </summary>
    private double _start;

    private EnemyAI Fly(int index, MovementPatterns pattern, bool restartClock = true)
    {
        var enemy = _game.Enemy(index);
        if (restartClock)
        {
            _start = _game.Time;
        }

        _game.Flights.SetMovementPatternAndMoveEnemy(enemy.SceneObject, pattern);
        return enemy;
    }

    /// <summary>
    /// Runs whole frames until the given time since launch is reached, and none if it has already
    /// passed. The margin keeps rounding from costing an extra frame.
    /// </summary>
    private void AdvanceTo(float secondsAfterStart)
    {
        while (_game.Time - _start < secondsAfterStart - 1e-4)
        {
            _game.Fixture.Host.RunFrame();
        }
    }

    /// <summary>
    /// Share of a leg completed by now, with the leg's start given in seconds since launch. The
    /// result is not clamped, so it is meaningful only while that leg is being flown.
    /// </summary>
    private float Progress(float legStart, float legDuration) => (float)((_game.Time - _start - legStart) / legDuration);

    /// <summary>
    /// Takes the curve from the tween runner's default ease, so the expected positions follow if
    /// that default changes.
    /// </summary>
    private static float Eased(float from, float to, float progress) => from + (to - from) * Eases.Evaluate(TweenRunner.DefaultEase, progress);
}
