using System.Globalization;

namespace FlumboozleBirds.Game.Data;

/// <summary>The plain-text pieces of the cloud records: ":" inside an entry, ";" after entries, decimal numbers, 1 and 0 flags.</summary>
public static class RecordText
{
    public const char FieldSeparator = ':';
    public const char EntrySeparator = ';';

    /// <summary>A decimal 32-bit integer with an optional minus sign and nothing else around it.</summary>
    public static bool TryReadInt(string[] pieces, int index, out int value)
    {
        value = 0;
        return index < pieces.Length
            && int.TryParse(pieces[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Hands each non-empty entry from <paramref name="firstPiece"/> on to the element record at its position;
    /// entries beyond the records are ignored. False when an element stopped.
    /// </summary>
    public static bool ReadEntries<T>(string[] pieces, int firstPiece, IReadOnlyList<T> elements) where T : PlayerDataObject
    {
        for (var i = firstPiece; i < pieces.Length; i++)
        {
            var element = i - firstPiece;
            if (pieces[i].Length == 0 || element >= elements.Count)
            {
                continue;
            }

            if (!elements[element].StartInit(pieces[i]))
            {
                return false;
            }
        }

        return true;
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Flag(bool value) => value ? "1" : "0";
}
