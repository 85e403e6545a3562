using FlumboozleBirds.Engine.Audio;

namespace FlumboozleBirds.Game.Support.Audio;

/// <summary>
/// Synthesises the game's sounds into PCM at start-up, so the game ships no sound files. Every clip
/// starts and ends at silence and has no offset from zero; sweeps advance their phase sample by
/// sample, so they reach the frequencies they are designed for.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>A quick rising chirp: a soft 25 % pulse swept from 520 to 1420 Hz.</summary>
    public static AudioClip Jump()
    {
        const float length = 0.14f;
        var pulse = new Oscillator();
        return Render("Jump", length, t =>
        {
            var frequency = 520f + 900f * t / length;
            return pulse.Pulse(frequency, 0.25f, harmonics: 6) * 0.35f * Envelope(t, 0.005f, length);
        });
    }

    /// <summary>A bright two-note ding; the second note takes over without a break in the wave.</summary>
    public static AudioClip ScorePoint()
    {
        const float length = 0.22f;
        var tone = new Oscillator();
        return Render("ScorePoint", length, t =>
        {
            var frequency = t < 0.07f ? 988f : 1319f;
            return tone.Sine(frequency) * 0.45f * Envelope(t, 0.003f, length);
        });
    }

    /// <summary>A buzz falling from 420 Hz to 76 Hz over a soft thump.</summary>
    public static AudioClip PlayerDeath()
    {
        const float length = 0.6f;
        var square = new Oscillator();
        return Render("PlayerDeath", length, t =>
        {
            var frequency = 420f * MathF.Pow(0.18f, t / length);
            var buzz = square.Pulse(frequency, 0.5f, harmonics: 15) * 0.3f;
            var thump = Sine(70f, t) * MathF.Exp(-t * 9f) * 0.5f;
            return (buzz + thump) * Envelope(t, 0.004f, length);
        });
    }

    /// <summary>A rising arpeggio for every ten points; each note rings on under the next.</summary>
    public static AudioClip RecordBreak()
    {
        const float length = 0.42f;
        const float spacing = 0.09f;
        float[] notes = [784f, 988f, 1175f, 1568f];
        return Render("RecordBreak", length, t =>
        {
            var sum = 0f;
            for (var i = 0; i < notes.Length && t >= i * spacing; i++)
            {
                var local = t - i * spacing;
                var ring = Math.Min(0.16f, length - i * spacing);
                var tone = Sine(notes[i], local) * 0.6f + Sine(notes[i] * 2f, local) * 0.15f;
                sum += tone * Envelope(local, 0.003f, ring);
            }

            return sum * 0.5f;
        });
    }

    /// <summary>A shimmering loop while double score runs; whole cycles of every part, so it loops without a seam.</summary>
    public static AudioClip DoubleScore() => Render("DoubleScore", 1f, t =>
    {
        var wobble = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 4f * t);
        return (Sine(660f, t) * 0.5f + Sine(990f, t) * 0.3f * wobble) * 0.22f;
    });

    /// <summary>A bright fanfare for a new best: two quick notes up to a held major chord with a shimmer on top.</summary>
    public static AudioClip NewBest()
    {
        const float length = 0.62f;
        float[] starts = [0f, 0.08f, 0.16f, 0.16f, 0.16f];
        float[] notes = [659f, 784f, 1047f, 1319f, 1568f];
        float[] rings = [0.12f, 0.12f, 0.46f, 0.46f, 0.46f];
        return Render("NewBest", length, t =>
        {
            var sum = 0f;
            for (var i = 0; i < notes.Length && t >= starts[i]; i++)
            {
                var local = t - starts[i];
                var tone = Sine(notes[i], local) * 0.7f + Sine(notes[i] * 2f, local) * 0.12f;
                sum += tone * Envelope(local, 0.004f, rings[i]);
            }

            var shimmer = 0.85f + 0.15f * MathF.Sin(MathF.Tau * 9f * t);
            return sum * shimmer * 0.2f;
        });
    }

    /// <summary>A sparkling upward glide for the Star: a sine swept from 880 to 2640 Hz with a fifth above it, twinkling.</summary>
    public static AudioClip StarPickup()
    {
        const float length = 0.34f;
        var low = new Oscillator();
        var high = new Oscillator();
        return Render("StarPickup", length, t =>
        {
            var frequency = 880f * MathF.Pow(3f, t / length);
            var twinkle = 0.7f + 0.3f * MathF.Cos(MathF.Tau * 24f * t);
            var tone = low.Sine(frequency) * 0.6f + high.Sine(frequency * 1.5f) * 0.25f;
            return tone * twinkle * 0.32f * Envelope(t, 0.006f, length);
        });
    }

    /// <summary>The double score running out: a soft two-note fall, a fifth down, with a gentle sag in pitch.</summary>
    public static AudioClip DoubleScoreEnd()
    {
        const float length = 0.4f;
        const float split = 0.15f;
        var tone = new Oscillator();
        var under = new Oscillator();
        return Render("DoubleScoreEnd", length, t =>
        {
            var frequency = (t < split ? 988f : 659f) * (1f - 0.06f * t / length);
            return (tone.Sine(frequency) * 0.8f + under.Sine(frequency * 0.5f) * 0.2f) * 0.3f * Envelope(t, 0.005f, length);
        });
    }

    private static AudioClip Render(string name, float seconds, Func<float, float> sample)
    {
        var samples = new short[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var value = Math.Clamp(sample(i / (float)SampleRate), -1f, 1f);
            samples[i] = (short)MathF.Round(value * short.MaxValue);
        }

        return new AudioClip(name, samples, SampleRate);
    }

    private static float Sine(float frequency, float t) => MathF.Sin(MathF.Tau * frequency * t);

    /// <summary>A short attack and a linear fade to silence at <paramref name="length"/>.</summary>
    private static float Envelope(float t, float attack, float length) =>
        t < attack ? t / attack : Math.Max(0f, 1f - (t - attack) / (length - attack));

    /// <summary>
    /// A wave whose phase is advanced by each sample's frequency, so a sweep sounds at the frequency
    /// it is at, and a change of frequency does not break the wave. One call per sample.
    /// </summary>
    private sealed class Oscillator
    {
        private double _phase;

        public float Sine(float frequency) => MathF.Sin(MathF.Tau * (float)Advance(frequency));

        /// <summary>
        /// A pulse of the given duty cycle built from its first harmonics only: it has no offset from
        /// zero, and no overtones too high for the sample rate, which would fold back as false tones.
        /// It steps by 2 from low to high (a 25 % pulse from -0.5 to 1.5).
        /// </summary>
        public float Pulse(float frequency, float duty, int harmonics)
        {
            var phase = Advance(frequency);
            var sum = 0.0;
            for (var k = 1; k <= harmonics; k++)
            {
                sum += 2.0 / (k * Math.PI) * Math.Sin(Math.PI * k * duty) * Math.Cos(2.0 * Math.PI * k * (phase - duty / 2.0));
            }

            return (float)(2.0 * sum);
        }

        private double Advance(float frequency)
        {
            var phase = _phase;
            _phase = (_phase + frequency / (double)SampleRate) % 1.0;
            return phase;
        }
    }
}
