using System.Globalization;
using System.Text;

namespace FlumboozleBirds.Game.Menus.Leaderboards;

/// <summary>
/// Turns a display name from the server, which is untrusted text, into one plain line a row can draw:
/// line breaks and other white space become single spaces, invisible controls and direction marks go,
/// a pile of accents on one letter is cut to a few, and a name far longer than any row is cut short.
/// </summary>
public static class BoardName
{
    /// <summary>More characters than the widest row shows in its narrowest letters.</summary>
    public const int MaxLength = 64;

    /// <summary>Accents kept on one letter; a longer pile would make one character too wide to fit anywhere.</summary>
    public const int MaxMarksPerLetter = 2;

    /// <summary>The name as plain text, or empty when nothing readable is left.</summary>
    public static string Plain(string? displayName)
    {
        if (string.IsNullOrEmpty(displayName))
        {
            return string.Empty;
        }

        var plain = new StringBuilder(Math.Min(displayName.Length, MaxLength * 2));
        var length = 0;
        var marks = 0;
        var pendingSpace = false;
        Span<char> units = stackalloc char[2];
        foreach (var rune in displayName.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                pendingSpace = plain.Length > 0;
                marks = 0;
                continue;
            }

            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format)
            {
                continue;
            }

            var isMark = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
            if (isMark && (plain.Length == 0 || pendingSpace || ++marks > MaxMarksPerLetter))
            {
                continue;
            }

            if (!isMark)
            {
                marks = 0;
                if (length == MaxLength)
                {
                    plain.Append(Engine.UI.UiText.EllipsisMark);
                    break;
                }

                length++;
            }

            if (pendingSpace)
            {
                plain.Append(' ');
                pendingSpace = false;
            }

            plain.Append(units[..rune.EncodeToUtf16(units)]);
        }

        return plain.ToString();
    }
}
