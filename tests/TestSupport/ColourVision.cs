/*
 * Measures how far apart two colours look to normal or dichromatic sight. Difference sends both
 * colours through Lab and compares the results with DeltaE2000. Lab and Simulate both start from
 * SeenLinear, which decodes sRGB to linear light and applies the matrix for the chosen vision; Lab
 * then goes on to CIELAB, while Simulate encodes back to sRGB. The methods are pure functions over
 * constant tables, so they can be called in any order.
 */
namespace FlumboozleBirds.TestSupport;

public enum Vision
{
    Normal,
    Protanopia,
    Deuteranopia,
}

/// <summary>
/// How a colour looks to a dichromat (Machado, Oliveira and Fernandes 2009, full severity, applied
/// to linear RGB) and how far apart two colours look (CIEDE2000 in CIELAB under D65). Colours are
/// sRGB with channels from 0 to 1.
/// </summary>
public static class ColourVision
{
    /// <summary>
    /// Each row sums to 1 within rounding, in Deutan too, so greys come out of the simulation
    /// practically unchanged.
    /// </summary>
    private static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    /// <summary>The colour difference of two colours as seen with <paramref name="vision"/>.</summary>
    public static double Difference((double R, double G, double B) first, (double R, double G, double B) second, Vision vision) =>
        DeltaE2000(Lab(first, vision), Lab(second, vision));

    /// <summary>The sRGB colour a dichromat's eye matches to <paramref name="colour"/>.</summary>
    public static (double R, double G, double B) Simulate((double R, double G, double B) colour, Vision vision)
    {
        var (r, g, b) = SeenLinear(colour, vision);
        return (Encoded(r), Encoded(g), Encoded(b));
    }

    public static (double L, double A, double B) Lab((double R, double G, double B) colour, Vision vision = Vision.Normal)
    {
        var (r, g, b) = SeenLinear(colour, vision);
        // Dividing by the white point makes sRGB white give x = y = z = 1, and so L = 100 with A
        // and B at 0.
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 with kL = kC = kH = 1 (Sharma, Wu and Dalal 2005).</summary>
    public static double DeltaE2000((double L, double A, double B) first, (double L, double A, double B) second)
    {
        var (l1, a1, b1) = first;
        var (l2, a2, b2) = second;
        var cBar = (Math.Sqrt(a1 * a1 + b1 * b1) + Math.Sqrt(a2 * a2 + b2 * b2)) / 2;
        // Falls from 0.5 at zero chroma towards 0 for vivid colours, so the a axis is stretched
        // mainly near grey; chroma and hue below must use the stretched values.
        var g = 0.5 * (1 - Math.Sqrt(Math.Pow(cBar, 7) / (Math.Pow(cBar, 7) + Math.Pow(25, 7))));
        var a1p = (1 + g) * a1;
        var a2p = (1 + g) * a2;
        var c1p = Math.Sqrt(a1p * a1p + b1 * b1);
        var c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        var h1p = Hue(b1, a1p);
        var h2p = Hue(b2, a2p);

        var dLp = l2 - l1;
        var dCp = c2p - c1p;
        // A neutral colour has no hue, so it adds no hue difference.
        var dhp = c1p * c2p == 0 ? 0 : h2p - h1p;
        // Takes the short way round the hue circle: from 350 to 10 degrees the raw difference is
        // -340, which becomes 20.
        if (dhp > 180)
        {
            dhp -= 360;
        }
        else if (dhp < -180)
        {
            dhp += 360;
        }

        var dHp = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dhp / 2));
        var lBarP = (l1 + l2) / 2;
        var cBarP = (c1p + c2p) / 2;
        double hBarP;
        if (c1p * c2p == 0)
        {
            // Hue gives 0 for a neutral colour, so the sum is the other colour's hue, not half of
            // it.
            hBarP = h1p + h2p;
        }
        else if (Math.Abs(h1p - h2p) <= 180)
        {
            hBarP = (h1p + h2p) / 2;
        }
        else
        {
            // The mean must lie on the short arc: 350 and 20 sum to 370 and give 5, while 350 and
            // 4 sum to 354 and give 357.
            hBarP = h1p + h2p < 360 ? (h1p + h2p + 360) / 2 : (h1p + h2p - 360) / 2;
        }

        var t = 1 - 0.17 * Math.Cos(Radians(hBarP - 30)) + 0.24 * Math.Cos(Radians(2 * hBarP))
            + 0.32 * Math.Cos(Radians(3 * hBarP + 6)) - 0.20 * Math.Cos(Radians(4 * hBarP - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hBarP - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Math.Pow(cBarP, 7) / (Math.Pow(cBarP, 7) + Math.Pow(25, 7)));
        var sl = 1 + 0.015 * Math.Pow(lBarP - 50, 2) / Math.Sqrt(20 + Math.Pow(lBarP - 50, 2));
        var sc = 1 + 0.045 * cBarP;
        var sh = 1 + 0.015 * cBarP * t;
        // Couples chroma and hue differences for blues: dTheta peaks at a mean hue of 275 and
        // fades quickly away from it.
        var rt = -Math.Sin(Radians(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dLp / sl, 2) + Math.Pow(dCp / sc, 2) + Math.Pow(dHp / sh, 2) + rt * (dCp / sc) * (dHp / sh));
    }

    private static (double R, double G, double B) SeenLinear((double R, double G, double B) colour, Vision vision)
    {
        double[] linear = [Linear(colour.R), Linear(colour.G), Linear(colour.B)];
        if (vision == Vision.Normal)
        {
            return (linear[0], linear[1], linear[2]);
        }

        // Whatever is neither Normal nor Protanopia gets Deutan, so a new Vision member needs its
        // own branch here.
        var m = vision == Vision.Protanopia ? Protan : Deutan;
        return (Apply(m, 0, linear), Apply(m, 1, linear), Apply(m, 2, linear));
    }

    private static double Linear(double channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    private static double Encoded(double linear) =>
        linear <= 0.0031308 ? linear * 12.92 : 1.055 * Math.Pow(linear, 1 / 2.4) - 0.055;

    /// <summary>
    /// The matrices have negative entries and can leave the gamut: pure blue under Protan gives red
    /// -0.204868, held at 0.
    /// </summary>
    private static double Apply(double[,] m, int row, double[] rgb) =>
        Math.Clamp(m[row, 0] * rgb[0] + m[row, 1] * rgb[1] + m[row, 2] * rgb[2], 0, 1);

    /// <summary>
    /// The straight piece replaces the cube root near black; at t = 0 it gives 4/29, which makes L
    /// exactly 0.
    /// </summary>
    private static double F(double t) => t > Math.Pow(6.0 / 29, 3) ? Math.Cbrt(t) : t / (3 * Math.Pow(6.0 / 29, 2)) + 4.0 / 29;

    /// <summary>
    /// Atan2 answers from -180 to 180; the shift and remainder bring that to 0 up to 360, so -90
    /// becomes 270.
    /// </summary>
    private static double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
