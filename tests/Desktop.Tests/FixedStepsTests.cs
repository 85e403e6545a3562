/*
 * Checks how FixedSteps.Due turns uneven frame times, given in seconds, into whole steps at 60 a
 * second. One instance carries time over from call to call, so each test makes its own and feeds
 * it frames in order. The tests cover exact short sequences, jitter that must not starve a frame,
 * and the total over a minute.
 */
namespace FlumboozleBirds.Desktop.Tests;

public sealed class FixedStepsTests
{
    // Frame times in milliseconds, and the steps each frame runs.
    [Theory]
    [InlineData("16.7 16.7 16.7 16.7", "1 1 1 1")]
    [InlineData("15.9 17.4 16.1 17.2 16.0", "1 1 1 1 1")]
    [InlineData("33.3 16.7 33.3", "2 1 2")]
    [InlineData("25 10 25 10 25 10", "1 1 2 1 1 1")]
    [InlineData("8.3 8.3 8.3 8.3", "1 1 1 0")]
    [InlineData("0 16.7 33.3", "1 1 1")]
    [InlineData("5000 16.7 16.7", "6 1 1")]
    [InlineData("-4 16.7", "1 1")]
    public void Frames_run_the_steps_that_fell_due(string frames, string expected)
    {
        var steps = new FixedSteps();

        // Select is lazy and Due changes state, so the sequence may be enumerated only once, which
        // string.Join does.
        var ran = frames.Split(' ').Select(ms => steps.Due(float.Parse(ms, System.Globalization.CultureInfo.InvariantCulture) / 1000f));

        Assert.Equal(expected, string.Join(' ', ran));
    }

    /// <summary>A frame that ran no step would lose the keys and the text typed in it.</summary>
    [Fact]
    public void Frames_jittering_around_the_window_rate_or_slower_each_run_a_step()
    {
        var steps = new FixedSteps();
        var random = new Random(9);
        for (var i = 0; i < 10_000; i++)
        {
            // Frames last from about 12.7 to 28.7 ms; the fixed seed repeats the same ones on each
            // run.
            var frame = (float)(1.0 / 60.0 + (random.NextDouble() - 0.25) * 0.016);
            Assert.True(steps.Due(frame) > 0, $"frame {i} of {frame * 1000:0.0} ms ran no step");
        }
    }

    [Fact]
    public void A_minute_of_uneven_frames_runs_a_minute_of_steps()
    {
        var steps = new FixedSteps();
        var random = new Random(5);
        var total = 0;
        var elapsed = 0.0;
        while (elapsed < 60.0)
        {
            var frame = (float)(1.0 / 60.0 + (random.NextDouble() - 0.5) * 0.008);
            elapsed += frame;
            total += steps.Due(frame);
        }

        // 60 seconds at 60 steps is 3600, with one step of slack either way for time carried over
        // and the last frame's overshoot.
        Assert.InRange(total, 3599, 3601);
    }
}
