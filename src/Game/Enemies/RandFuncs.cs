using System.Globalization;
using FlumboozleBirds.Engine.Randomness;

namespace FlumboozleBirds.Game.Enemies;

/// <summary>
/// Random helpers over whole-number and decimal arrays and lists. Every draw comes from the
/// generator passed in (the scene's), so a seed replays them.
/// </summary>
public static class RandFuncs
{
    public static int[] Indices(int num)
    {
        var result = new int[Math.Max(num, 0)];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = i;
        }

        return result;
    }

    public static float Rnd(SeededRandom random) => random.Value();

    public static int RndRange(SeededRandom random, int first, int last) => random.Range(first, last);

    public static int RndRange(SeededRandom random, int last) => RndRange(random, 0, last);

    /// <summary>
    /// Swaps each entry with a partner drawn from the whole range. The permutations are therefore
    /// not equally likely, and the deployment relies on the resulting bias (9/27, 10/27, 8/27 for
    /// the first of three).
    /// </summary>
    public static void Shuffle(SeededRandom random, int[] ints)
    {
        var n = ints.Length;
        for (var i = 0; i < n; i++)
        {
            var j = RndRange(random, 0, n);
            (ints[i], ints[j]) = (ints[j], ints[i]);
        }
    }

    /// <inheritdoc cref="Shuffle(SeededRandom, int[])"/>
    public static void ListIntShuffle(SeededRandom random, List<int> ints)
    {
        var n = ints.Count;
        for (var i = 0; i < n; i++)
        {
            var j = RndRange(random, 0, n);
            (ints[i], ints[j]) = (ints[j], ints[i]);
        }
    }

    /// <inheritdoc cref="Shuffle(SeededRandom, int[])"/>
    public static void FloatShuffle(SeededRandom random, float[] floats)
    {
        var n = floats.Length;
        for (var i = 0; i < n; i++)
        {
            var j = RndRange(random, 0, n);
            (floats[i], floats[j]) = (floats[j], floats[i]);
        }
    }

    /// <inheritdoc cref="Shuffle(SeededRandom, int[])"/>
    public static void ListFloatShuffle(SeededRandom random, List<float> floats)
    {
        var n = floats.Count;
        for (var i = 0; i < n; i++)
        {
            var j = RndRange(random, 0, n);
            (floats[i], floats[j]) = (floats[j], floats[i]);
        }
    }

    public static int Sum(int[] ints)
    {
        var sum = 0;
        for (var i = 0; i < ints.Length; i++)
        {
            sum += ints[i];
        }

        return sum;
    }

    public static float Sum(float[] floats)
    {
        var sum = 0f;
        for (var i = 0; i < floats.Length; i++)
        {
            sum += floats[i];
        }

        return sum;
    }

    /// <summary>An index drawn with probability proportional to its weight; the last index when the draw runs past them all.</summary>
    public static int Sample(SeededRandom random, float[] distro, float total)
    {
        var v = Rnd(random) * total;
        for (var i = 0; i < distro.Length; i++)
        {
            if (v < distro[i])
            {
                return i;
            }

            v -= distro[i];
        }

        return distro.Length - 1;
    }

    public static int Sample(SeededRandom random, float[] distro) => Sample(random, distro, Sum(distro));

    /// <summary>
    /// <paramref name="numSamples"/> different numbers below <paramref name="maxNum"/>, ascending:
    /// each number is taken with the chance of the samples still missing over the numbers still left.
    /// </summary>
    public static int[] SampleRemove(SeededRandom random, int maxNum, int numSamples)
    {
        var result = new int[Math.Max(numSamples, 0)];
        if (numSamples <= 0)
        {
            return result;
        }

        while (maxNum >= 1)
        {
            if (Rnd(random) < numSamples / (float)maxNum)
            {
                numSamples--;
                maxNum--;
                result[numSamples] = maxNum;
            }
            else
            {
                maxNum--;
            }

            if (numSamples == 0)
            {
                return result;
            }
        }

        result[0] = 0;
        return result;
    }

    public static string Dump(int[] ints)
    {
        if (ints.Length == 0)
        {
            return "<Empty>";
        }

        var parts = new string[ints.Length];
        for (var i = 0; i < ints.Length; i++)
        {
            parts[i] = ints[i].ToString(CultureInfo.InvariantCulture);
        }

        return string.Join(", ", parts);
    }

    public static string Dump(float[] floats)
    {
        if (floats.Length == 0)
        {
            return "<Empty>";
        }

        var parts = new string[floats.Length];
        for (var i = 0; i < floats.Length; i++)
        {
            parts[i] = floats[i].ToString(CultureInfo.InvariantCulture);
        }

        return string.Join(", ", parts);
    }
}
