namespace FlumboozleBirds.TestSupport;

/// <summary>Measures of a sound's samples (scaled to ±1): its level, its steps, its pitch, where a known sound sits in it.</summary>
public static class Waveform
{
    public static float[] FromPcm(short[] samples)
    {
        var values = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            values[i] = samples[i] / 32768f;
        }

        return values;
    }

    public static double Mean(ReadOnlySpan<float> x)
    {
        var sum = 0.0;
        foreach (var v in x)
        {
            sum += v;
        }

        return x.Length == 0 ? 0.0 : sum / x.Length;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        var sum = 0.0;
        foreach (var v in x)
        {
            sum += v * (double)v;
        }

        return x.Length == 0 ? 0.0 : Math.Sqrt(sum / x.Length);
    }

    public static double Peak(ReadOnlySpan<float> x)
    {
        var peak = 0.0;
        foreach (var v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        return peak;
    }

    /// <summary>The largest change from one sample to the next, and where it ends.</summary>
    public static (double Step, int At) LargestStep(ReadOnlySpan<float> x)
    {
        var (step, at) = (0.0, 0);
        for (var i = 1; i < x.Length; i++)
        {
            var change = Math.Abs(x[i] - x[i - 1]);
            if (change > step)
            {
                (step, at) = (change, i);
            }
        }

        return (step, at);
    }

    /// <summary>
    /// How far the sharpest bend of the wave stands out from the bends around it: the largest second
    /// difference over the root mean square of the second differences within <paramref name="window"/>
    /// samples on either side. A smooth wave of a few partials stays near 1.5 to 4; a break of the
    /// wave (a jump of level or of phase) stands out by ten and more.
    /// </summary>
    public static (double Ratio, int At) SharpestBend(ReadOnlySpan<float> x, int window, double floor = 1e-4)
    {
        var bends = new double[Math.Max(0, x.Length - 2)];
        for (var i = 0; i < bends.Length; i++)
        {
            bends[i] = x[i + 2] - 2.0 * x[i + 1] + x[i];
        }

        // Running sums of squares give every window's norm in one pass.
        var squares = new double[bends.Length + 1];
        for (var i = 0; i < bends.Length; i++)
        {
            squares[i + 1] = squares[i] + bends[i] * bends[i];
        }

        var (ratio, at) = (0.0, 0);
        for (var i = 0; i < bends.Length; i++)
        {
            var from = Math.Max(0, i - window);
            var to = Math.Min(bends.Length, i + window + 1);
            var others = squares[to] - squares[from] - bends[i] * bends[i];
            var norm = Math.Sqrt(others / Math.Max(1, to - from - 1));
            var r = Math.Abs(bends[i]) / Math.Max(norm, floor);
            if (r > ratio)
            {
                (ratio, at) = (r, i + 1);
            }
        }

        return (ratio, at);
    }

    /// <summary>The frequency of a wave over a stretch, from its upward zero crossings (placed between samples).</summary>
    public static double Frequency(ReadOnlySpan<float> x, int sampleRate)
    {
        double first = -1, last = -1;
        var crossings = 0;
        for (var i = 1; i < x.Length; i++)
        {
            if (x[i - 1] < 0f && x[i] >= 0f)
            {
                var at = i - 1 + x[i - 1] / (double)(x[i - 1] - x[i]);
                if (first < 0)
                {
                    first = at;
                }

                last = at;
                crossings++;
            }
        }

        return crossings < 2 ? 0.0 : (crossings - 1) * sampleRate / (last - first);
    }

    /// <summary>The index of the first sample louder than <paramref name="level"/>, or -1.</summary>
    public static int FirstAbove(ReadOnlySpan<float> x, float level)
    {
        for (var i = 0; i < x.Length; i++)
        {
            if (Math.Abs(x[i]) > level)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The longest run of samples quieter than <paramref name="level"/>.</summary>
    public static int LongestQuiet(ReadOnlySpan<float> x, float level)
    {
        int longest = 0, run = 0;
        foreach (var v in x)
        {
            run = Math.Abs(v) < level ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }

        return longest;
    }

    /// <summary>
    /// Where <paramref name="sound"/> lies in <paramref name="x"/> best, searching starts from
    /// <paramref name="from"/> to <paramref name="to"/>: the start, the normalised correlation there
    /// (1 is the same shape), and the level it was played at.
    /// </summary>
    public static (int Start, double Correlation, double Gain) Find(ReadOnlySpan<float> x, ReadOnlySpan<float> sound, int from, int to)
    {
        var soundEnergy = 0.0;
        foreach (var v in sound)
        {
            soundEnergy += v * (double)v;
        }

        var best = (Start: -1, Correlation: 0.0, Gain: 0.0);
        for (var start = Math.Max(0, from); start <= Math.Min(to, x.Length - sound.Length); start++)
        {
            double dot = 0, energy = 0;
            for (var i = 0; i < sound.Length; i++)
            {
                dot += x[start + i] * (double)sound[i];
                energy += x[start + i] * (double)x[start + i];
            }

            var correlation = energy == 0 ? 0 : dot / Math.Sqrt(energy * soundEnergy);
            if (correlation > best.Correlation)
            {
                best = (start, correlation, dot / soundEnergy);
            }
        }

        return best;
    }
}
