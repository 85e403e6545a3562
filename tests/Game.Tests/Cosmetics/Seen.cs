/*
 * Passes the engine's Color values to ColourVision as plain red, green and blue triples.
 */
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Game.Tests.Cosmetics;

/// <summary>The game's colours through <see cref="ColourVision"/>.</summary>
internal static class Seen
{
    public static double Difference(Color a, Color b, Vision vision) => ColourVision.Difference(Rgb(a), Rgb(b), vision);

    public static (double L, double A, double B) Lab(Color colour, Vision vision = Vision.Normal) => ColourVision.Lab(Rgb(colour), vision);

    /// <summary>
    /// Alpha is dropped, so two colours that differ only in transparency count as equal.
    /// </summary>
    private static (double, double, double) Rgb(Color colour) => (colour.R, colour.G, colour.B);
}
