/*
 * Checks the curves that Eases.Evaluate returns for a progress value. Some tests go through every
 * member of Ease, so a new curve is covered without changes here, while others pin the shape of
 * particular curves.
 */
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Engine.Tests.Tweens;

public sealed class EaseTests
{
    public static TheoryData<Ease> AllEases => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_exactly_at_0_and_ends_exactly_at_1(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is clamped to the end values, not extrapolated.
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_continuous(Ease ease)
    {
        var previous = Eases.Evaluate(ease, 0f);
        for (var i = 1; i <= 1000; i++)
        {
            var value = Eases.Evaluate(ease, i / 1000f);
            // A step of 0.001 in progress may change the value by less than 0.02, which leaves
            // room for slopes up to about 20 but catches a jump between the pieces of a curve.
            Assert.True(MathF.Abs(value - previous) < 0.02f, $"{ease} jumps near {i / 1000f}.");
            previous = value;
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Eases_have_their_known_middle_values(Ease ease, float t, float expected) =>
        Near.Equal(expected, Eases.Evaluate(ease, t));

    [Fact]
    public void OutBack_overshoots_by_about_a_tenth_and_settles_back()
    {
        var peak = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            peak = MathF.Max(peak, Eases.Evaluate(Ease.OutBack, i / 1000f));
        }

        Assert.InRange(peak, 1.09f, 1.11f);
        // Just before the end the curve is still above 1, so it settles from above.
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.99f) > 1f);
    }

    [Fact]
    public void OutBounce_stays_within_0_and_1()
    {
        for (var i = 0; i <= 1000; i++)
        {
            Assert.InRange(Eases.Evaluate(Ease.OutBounce, i / 1000f), 0f, 1f + 1e-6f);
        }
    }
}
