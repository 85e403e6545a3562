using System.Globalization;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Randomness;

namespace FlumboozleBirds.Game.Enemies;

/// <summary>
/// Draws an index of a fixed weight table in constant time (the alias method): all the work is
/// done once, when the tables are built.
/// </summary>
public sealed class FastSample
{
    private readonly float[] _distro;
    private readonly int[] _aliases;
    private readonly float _mean;
    private readonly SeededRandom _random;

    public FastSample(float[] initDistro, SeededRandom random, Log log)
    {
        _random = random;
        var n = initDistro.Length;
        _distro = (float[])initDistro.Clone();
        _aliases = new int[n];
        log.Debug(string.Format(CultureInfo.InvariantCulture, "Distro: {0}", RandFuncs.Dump(_distro)));
        _mean = RandFuncs.Sum(_distro) / n;
        log.Debug(string.Format(CultureInfo.InvariantCulture, "Mean: {0}", _mean));
        if (n == 0)
        {
            return;
        }

        // Small weights fill from the front in index order, the others from the back.
        var sep = new int[n];
        var low = 0;
        var high = n - 1;
        for (var j = 0; j < n; j++)
        {
            if (_distro[j] < _mean)
            {
                sep[low++] = j;
            }
            else
            {
                sep[high--] = j;
            }
        }

        log.Debug(string.Format(CultureInfo.InvariantCulture, "Sep: {0}", RandFuncs.Dump(sep)));
        var tall = high + 1;
        log.Debug(string.Format(CultureInfo.InvariantCulture, "Tall marker: {0}", tall));
        for (var k = 0; k < n - 1; k++)
        {
            var s = sep[k];
            var t = sep[tall];
            _distro[t] -= _mean - _distro[s];
            _aliases[s] = t;
            // Rounding must not push the marker past the table.
            if (_distro[t] < _mean && tall < n - 1)
            {
                tall++;
            }
        }

        _aliases[sep[n - 1]] = sep[n - 1];
    }

    /// <summary>An index, with probability proportional to its weight; -1 for an empty table.</summary>
    public int Next()
    {
        var n = _distro.Length;
        if (n == 0)
        {
            return -1;
        }

        var r = RandFuncs.Rnd(_random) * n;
        var i = Math.Min((int)MathF.Floor(r), n - 1);
        return _mean * (r - i) < _distro[i] ? i : _aliases[i];
    }
}
