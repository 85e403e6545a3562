/*
 * Checks how a GameClock turns real frame lengths into game time. Each test sets TimeScale, feeds
 * frames through BeginFrame and then reads the totals. Real time and the frame count advance even
 * while the scale holds game time still.
 */
using FlumboozleBirds.Engine.Time;

namespace FlumboozleBirds.Engine.Tests.Time;

public class GameClockTests
{
    // Frames of 1/16 s, so the sums are exact.
    [Theory]
    [InlineData(1f, 16, 1.0, 0.0625f)]
    [InlineData(0.5f, 16, 0.5, 0.03125f)]
    [InlineData(2f, 8, 1.0, 0.125f)]
    [InlineData(0f, 16, 0.0, 0f)]
    public void Game_time_follows_the_time_scale_and_real_time_does_not(float scale, int frames, double gameTime, float delta)
    {
        var clock = new GameClock { TimeScale = scale };

        for (var i = 0; i < frames; i++)
        {
            clock.BeginFrame(0.0625f);
        }

        Assert.Equal(gameTime, clock.Time);
        Assert.Equal(delta, clock.DeltaTime);
        Assert.Equal(0.0625f, clock.RealDeltaTime);
        Assert.Equal(frames * 0.0625, clock.RealTimeSinceStartup);
        Assert.Equal(frames, clock.FrameCount);
    }

    [Fact]
    public void Pausing_and_resuming_keeps_the_game_time_reached()
    {
        var clock = new GameClock();
        clock.BeginFrame(0.0625f);
        clock.TimeScale = 0f;
        clock.BeginFrame(0.0625f);
        clock.BeginFrame(0.0625f);
        clock.TimeScale = 1f;
        clock.BeginFrame(0.0625f);

        // Only the first and last frames count for game time, 2 × 0.0625 = 0.125, while all four
        // count for real time, 0.25.
        Assert.Equal(0.125, clock.Time);
        Assert.Equal(0.25, clock.RealTimeSinceStartup);
    }

    [Theory]
    [InlineData(5f, GameClock.MaxFrameDelta)]
    [InlineData(GameClock.MaxFrameDelta, GameClock.MaxFrameDelta)]
    [InlineData(-1f, 0f)]
    public void A_frame_delta_is_capped_and_never_negative(float real, float expected)
    {
        // A scale of 2 shows that the cap applies to the real delta before scaling: DeltaTime may
        // reach twice MaxFrameDelta.
        var clock = new GameClock { TimeScale = 2f };

        clock.BeginFrame(real);

        Assert.Equal(expected, clock.RealDeltaTime);
        Assert.Equal(expected * 2f, clock.DeltaTime);
        Assert.Equal(expected, clock.RealTimeSinceStartup, 6);
    }

    [Fact]
    public void A_negative_time_scale_counts_as_a_pause()
    {
        var clock = new GameClock { TimeScale = -1f };
        clock.BeginFrame(0.0625f);

        // The negative scale reads back as 0, so game time cannot run backwards.
        Assert.Equal(0f, clock.TimeScale);
        Assert.Equal(0.0, clock.Time);
    }
}
