using System.Globalization;
using System.Text;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>
/// A set of item indexes and its text, each index followed by "," ("1,3,"). The unlock checks fill
/// the set at every game end; the text is made only when a menu asks for it, once for each set.
/// </summary>
internal sealed class UnlockIndexTexts
{
    // Sets of the first 64 indexes are kept by their bits; larger indexes are written out each time.
    private const int Kept = 64;

    private readonly Dictionary<ulong, string> _texts = new() { [0UL] = string.Empty };
    private readonly List<int> _indexes = new(Kept);

    public void Clear() => _indexes.Clear();

    public void Add(int index) => _indexes.Add(index);

    /// <summary>The text of the indexes added since <see cref="Clear"/>, in the order they were added.</summary>
    public string Text()
    {
        var bits = 0UL;
        var ascending = true;
        for (var i = 0; i < _indexes.Count; i++)
        {
            var index = _indexes[i];
            if (index is < 0 or >= Kept || (i > 0 && index <= _indexes[i - 1]))
            {
                ascending = false;
                break;
            }

            bits |= 1UL << index;
        }

        if (!ascending)
        {
            return Write();
        }

        if (!_texts.TryGetValue(bits, out var text))
        {
            text = Write();
            _texts[bits] = text;
        }

        return text;
    }

    private string Write()
    {
        var text = new StringBuilder();
        foreach (var index in _indexes)
        {
            text.Append(index.ToString(CultureInfo.InvariantCulture)).Append(',');
        }

        return text.ToString();
    }
}
