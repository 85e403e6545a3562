/*
 * Checks that ScoreTexts gives the right string and boxed int for a score, and that it reuses one
 * object for a score held in its table.
 */
using FlumboozleBirds.Game.Scoring;

namespace FlumboozleBirds.Game.Tests.Scoring;

public sealed class ScoreTextsTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1000, "1000")]
    [InlineData(123456, "123456")]
    [InlineData(-1, "-1")]
    [InlineData(-25, "-25")]
    public void A_score_reads_as_its_number_inside_the_table_and_past_it(int score, string expected)
    {
        Assert.Equal(expected, new ScoreTexts().Of(score));
    }

    [Fact]
    public void A_score_in_the_table_is_the_same_text_every_time()
    {
        var texts = new ScoreTexts();

        // Same compares references, so two equal strings built separately would fail.
        Assert.Same(texts.Of(42), texts.Of(42));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(999)]
    [InlineData(1000)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_boxed_score_holds_its_number_inside_the_table_and_past_it(int score)
    {
        // IsType demands an exact int, so a boxed long of equal value would fail.
        Assert.Equal(score, Assert.IsType<int>(new ScoreTexts().Boxed(score)));
    }

    [Fact]
    public void A_score_in_the_table_is_the_same_box_every_time()
    {
        var texts = new ScoreTexts();

        // Boxing an int normally makes a new object, so this passes only if the box is kept.
        Assert.Same(texts.Boxed(42), texts.Boxed(42));
    }
}
