using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Game.Services;

/// <summary>
/// Makes a creative's text, which comes from outside the game, safe to draw: plain characters only, on at most a
/// given number of lines of a given width, the last one cut with "..." when the text is longer.
/// </summary>
public static partial class CreativeText
{
    public const string Ellipsis = "...";

    // Nothing longer is ever worth measuring for a few lines of an ad.
    private const int MaxSourceLength = 400;

    /// <summary>The text as lines that fit, joined by line breaks.</summary>
    public static string Fit(string? text, ITextMeasurer measurer, float fontSize, float width, int maxLines)
    {
        var lines = new List<string>();
        var line = string.Empty;
        bool Fits(string candidate) => measurer.Measure(candidate, fontSize).X <= width;

        foreach (var word in Plain(text).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Fits(candidate))
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line);
            }

            line = word;

            // A word wider than a line is broken where the width runs out.
            while (line.Length > 1 && !Fits(line))
            {
                var cut = line.Length - 1;
                while (cut > 1 && !Fits(line[..cut]))
                {
                    cut--;
                }

                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        if (lines.Count > maxLines)
        {
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            var last = lines[^1];
            while (last.Length > 0 && !Fits(last + Ellipsis))
            {
                last = last[..^1];
            }

            lines[^1] = last.TrimEnd() + Ellipsis;
        }

        return string.Join('\n', lines);
    }

    /// <summary>Control, format and unpaired surrogate characters become spaces; runs of white space become one.</summary>
    public static string Plain(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var source = text.Length > MaxSourceLength ? text[..MaxSourceLength] : text;
        var plain = new StringBuilder(source.Length);
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            var paired = char.IsHighSurrogate(c) ? i + 1 < source.Length && char.IsLowSurrogate(source[i + 1])
                : !char.IsLowSurrogate(c) || (i > 0 && char.IsHighSurrogate(source[i - 1]));
            var drawable = paired && !char.IsControl(c) && CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.Format;
            plain.Append(drawable ? c : ' ');
        }

        return WhiteSpace().Replace(plain.ToString(), " ").Trim();
    }

    /// <summary>A #RRGGBB colour, or the fallback for anything else.</summary>
    public static Color ColorOr(string? hex, Color fallback) =>
        hex is not null && HexColor().IsMatch(hex) ? Color.FromHex(hex) : fallback;

    [GeneratedRegex(@"\s+")]
    private static partial Regex WhiteSpace();

    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex HexColor();
}
