/*
 * Holds a colour as four floats, built directly, from bytes or from hex text. Multiplying and
 * blending work channel by channel, alpha included, and neither clamps its result.
 */
namespace FlumboozleBirds.Engine.Drawing;

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>From 0–255 channels, as colours are usually written down.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var digits = hex.AsSpan().TrimStart('#');
        if (digits.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
        }

        var value = Convert.ToUInt32(digits.ToString(), 16);
        // Each shift brings one channel to the low byte and the cast drops the rest: "#FF8000"
        // gives 255, 128 and 0, with alpha left at 255. Eight digits put alpha in the lowest byte,
        // so the other shifts grow by 8.
        return digits.Length == 6
            ? FromBytes((byte)(value >> 16), (byte)(value >> 8), (byte)value)
            : FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// A t outside 0 to 1 extrapolates: from 0 to 1 at t = 1.5 gives 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
