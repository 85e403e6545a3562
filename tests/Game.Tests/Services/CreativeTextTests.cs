/*
 * Checks CreativeText, which turns outside text into plain lines that fit a width, and an outside
 * colour into a parsed colour or a fallback.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Game.Services;

namespace FlumboozleBirds.Game.Tests.Services;

/// <summary>A creative's text from outside the game, made plain and cut to its lines.</summary>
public sealed class CreativeTextTests
{
    // Every character is 10 units wide: a line of 100 units holds 10 characters.
    private sealed class FixedWidth : ITextMeasurer
    {
        /// <summary>
        /// Width ignores the font size, which keeps the expected line breaks easy to count.
        /// </summary>
        public Vector2 Measure(string text, float fontSize) => new(text.Length * 10f, fontSize);
    }

    [Theory]
    [InlineData("Short one", 2, "Short one")]
    [InlineData("two words and more words", 3, "two words\nand more\nwords")]
    [InlineData("two words and more words", 2, "two words\nand mor...")]
    [InlineData("Supercalifragilistic", 3, "Supercalif\nragilistic")]
    [InlineData("Supercalifragilisticexpialidocious", 2, "Supercalif\nragilis...")]
    [InlineData("tab\there\r\nbell\u0007 zero\u200Bwidth", 3, "tab here\nbell zero\nwidth")]
    [InlineData("   ", 2, "")]
    [InlineData(null, 2, "")]
    public void Text_is_plain_and_cut_to_the_lines_it_may_take(string? text, int maxLines, string expected)
    {
        // Earlier lines break between words where they can, but the last takes the rest and is cut
        // by character: "and more words" becomes 7 characters plus three dots, exactly 10.
        var fitted = CreativeText.Fit(text, new FixedWidth(), 10f, 100f, maxLines);

        Assert.Equal(expected, fitted);
        Assert.All(fitted.Split('\n'), line => Assert.True(line.Length <= 10, line));
    }

    [Fact]
    public void An_unpaired_surrogate_is_dropped_and_a_pair_is_kept()
    {
        // The lone half becomes a space, so the letters around it do not join.
        Assert.Equal("a b", CreativeText.Plain("a\uD800b"));
        Assert.Equal("a\uD83D\uDC26b", CreativeText.Plain("a\uD83D\uDC26b"));
    }

    [Theory]
    [InlineData("#1E2A3A", "#1E2A3A")]
    [InlineData("#1e2a3a", "#1E2A3A")]
    [InlineData("red", "#000000")]
    [InlineData("#12345", "#000000")]
    [InlineData("#1E2A3AFF", "#000000")]
    [InlineData(null, "#000000")]
    public void A_colour_that_is_not_rrggbb_falls_back(string? hex, string expected)
    {
        // Black is the fallback passed in, so the rows expecting #000000 are the refused ones.
        Assert.Equal(Color.FromHex(expected), CreativeText.ColorOr(hex, Color.Black));
    }
}
