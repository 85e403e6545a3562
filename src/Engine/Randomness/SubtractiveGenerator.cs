namespace FlumboozleBirds.Engine.Randomness;

/// <summary>
/// The subtractive generator that <see cref="Random"/> runs when it is made with a seed, kept in one
/// table that a new seed refills, so reseeding at every turn makes no garbage. It must draw exactly
/// what <c>new Random(seed)</c> draws: recorded runs replay by it.
/// </summary>
internal sealed class SubtractiveGenerator
{
    private const int Seed0 = 161803398;
    private const int TableLength = 56;

    private readonly int[] _table = new int[TableLength];
    private int _next;
    private int _nextPlus;

    public SubtractiveGenerator(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = Seed0 - subtraction;
        _table[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55)
            {
                ii -= 55;
            }

            _table[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += int.MaxValue;
            }

            mj = _table[ii];
        }

        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < TableLength; i++)
            {
                var n = i + 30;
                if (n >= 55)
                {
                    n -= 55;
                }

                _table[i] -= _table[1 + n];
                if (_table[i] < 0)
                {
                    _table[i] += int.MaxValue;
                }
            }
        }

        _next = 0;
        _nextPlus = 21;
    }

    /// <summary>A whole number in [min, max), as <see cref="Random.Next(int, int)"/> draws it; min must not exceed max.</summary>
    public int Next(int min, int max)
    {
        var range = (long)max - min;
        return range <= int.MaxValue
            ? (int)(Sample() * range) + min
            : (int)((long)(LargeRangeSample() * range) + min);
    }

    private double Sample() => InternalSample() * (1.0 / int.MaxValue);

    // Beyond int.MaxValue one draw has too few bits; two make the sample.
    private double LargeRangeSample()
    {
        var result = InternalSample();
        if (InternalSample() % 2 == 0)
        {
            result = -result;
        }

        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    private int InternalSample()
    {
        var next = _next;
        if (++next >= TableLength)
        {
            next = 1;
        }

        var nextPlus = _nextPlus;
        if (++nextPlus >= TableLength)
        {
            nextPlus = 1;
        }

        var value = _table[next] - _table[nextPlus];
        if (value == int.MaxValue)
        {
            value--;
        }

        if (value < 0)
        {
            value += int.MaxValue;
        }

        _table[next] = value;
        _next = next;
        _nextPlus = nextPlus;
        return value;
    }
}
