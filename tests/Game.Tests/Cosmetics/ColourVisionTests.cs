/*
 * Checks the colour arithmetic that the palette tests rely on, from the bottom up: the CIEDE2000
 * formula on Lab values, the conversion from sRGB to Lab, and the simulated vision of dichromats.
 * If one of these fails, the results of the palette tests mean little.
 */
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Game.Tests.Cosmetics;

/// <summary>The yardstick the palette tests use, checked against published values.</summary>
public sealed class ColourVisionTests
{
    // Pairs from Sharma, Wu and Dalal's CIEDE2000 test data.
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 3.1571, -77.2803, 50.0, 0.0, -82.7485, 2.8615)]
    [InlineData(50.0, 0.0, 0.0, 50.0, -1.0, 2.0, 2.3669)]
    [InlineData(50.0, 2.49, -0.001, 50.0, -2.49, 0.0009, 7.1792)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    public void CIEDE2000_matches_the_published_test_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        // Compared to four decimals, the precision of the expected values.
        Assert.Equal(expected, ColourVision.DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);
    }

    [Theory]
    [InlineData("#FFFFFF", 100.0, 0.0, 0.0)]
    [InlineData("#FF0000", 53.24, 80.09, 67.20)]
    [InlineData("#0000FF", 32.30, 79.19, -107.86)]
    public void Srgb_colours_convert_to_their_known_lab_values(string hex, double l, double a, double b)
    {
        var lab = Seen.Lab(Color.FromHex(hex));

        // One decimal is enough here, as the reference values are themselves rounded to two.
        Assert.Equal(l, lab.L, 1);
        Assert.Equal(a, lab.A, 1);
        Assert.Equal(b, lab.B, 1);
    }

    [Theory]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    public void Greys_look_the_same_to_a_dichromat(Vision vision)
    {
        foreach (var hex in new[] { "#000000", "#808080", "#FFFFFF" })
        {
            // A colour compared with itself must give practically zero; the tiny margin only
            // absorbs floating-point error.
            Assert.True(Seen.Difference(Color.FromHex(hex), Color.FromHex(hex), Vision.Normal) < 1e-9);
            var seen = Seen.Lab(Color.FromHex(hex), vision);
            var plain = Seen.Lab(Color.FromHex(hex));
            // Simulated greys may drift a little through rounding in the matrices, so a small
            // difference is allowed instead of exact equality.
            Assert.True(ColourVision.DeltaE2000(seen, plain) < 1.5, $"{hex} changes for {vision}");
        }
    }

    // A protanope sees reds darker than a deuteranope does, so each confuses a different red with the same green.
    [Theory]
    [InlineData(Vision.Protanopia, "#E05A3A", "#607A30")]
    [InlineData(Vision.Deuteranopia, "#C8503C", "#5F8A2F")]
    public void A_red_and_a_green_run_together_for_a_dichromat(Vision vision, string redHex, string greenHex)
    {
        var red = Color.FromHex(redHex);
        var green = Color.FromHex(greenHex);

        // Both halves are needed: the pair must be far apart for normal vision, or being close for
        // the dichromat would prove nothing about the simulation.
        Assert.True(Seen.Difference(red, green, Vision.Normal) > 30);
        Assert.True(Seen.Difference(red, green, vision) < 5, $"{Seen.Difference(red, green, vision):F1}");
    }
}
