using System.Globalization;
using System.Text;

namespace FlumboozleBirds.Contracts;

/// <summary>
/// What the server accepts as a display name, shared so the game can refuse a nickname before
/// sending it instead of hearing the refusal later.
/// </summary>
public static class DisplayNameRule
{
    /// <summary>Counted in characters as a reader sees them (runes), not UTF-16 units.</summary>
    public const int MaxLength = 25;

    /// <summary>The readable problem with the name, or null when the server would take it.</summary>
    public static string? Check(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "is required";
        }

        var length = 0;
        foreach (var rune in value.EnumerateRunes())
        {
            if (!IsPrintable(rune))
            {
                return "may contain only printable characters";
            }

            length++;
        }

        if (length > MaxLength)
        {
            return $"must be between 1 and {MaxLength} characters";
        }

        return string.IsNullOrWhiteSpace(value) ? "must not be only spaces" : null;
    }

    private static bool IsPrintable(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate => false,
        _ => true,
    };
}
