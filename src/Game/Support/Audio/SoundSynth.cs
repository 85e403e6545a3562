using FlumboozleBirds.Engine.Audio;

namespace FlumboozleBirds.Game.Support.Audio;

/// <summary>Synthesises the game's sounds into PCM at start-up, so the game ships no sound files.</summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>A quick rising chirp.</summary>
    public static AudioClip Jump() => Render("Jump", 0.14f, t =>
    {
        var frequency = 520f + 900f * t / 0.14f;
        return Square(frequency, t, 0.25f) * 0.35f * Envelope(t, 0.005f, 0.14f);
    });

    /// <summary>A bright two-note ding.</summary>
    public static AudioClip ScorePoint() => Render("ScorePoint", 0.22f, t =>
    {
        var frequency = t < 0.07f ? 988f : 1319f;
        return Sine(frequency, t) * 0.45f * Envelope(t, 0.003f, 0.22f);
    });

    /// <summary>A falling buzz over a soft thump.</summary>
    public static AudioClip PlayerDeath() => Render("PlayerDeath", 0.6f, t =>
    {
        var frequency = 420f * MathF.Pow(0.18f, t / 0.6f);
        var buzz = Square(frequency, t, 0.5f) * 0.3f;
        var thump = Sine(70f, t) * MathF.Exp(-t * 9f) * 0.5f;
        return (buzz + thump) * Envelope(t, 0.004f, 0.6f);
    });

    /// <summary>A rising arpeggio for every ten points.</summary>
    public static AudioClip RecordBreak() => Render("RecordBreak", 0.42f, t =>
    {
        ReadOnlySpan<float> notes = [784f, 988f, 1175f, 1568f];
        var step = Math.Min((int)(t / 0.09f), notes.Length - 1);
        var local = t - step * 0.09f;
        return (Sine(notes[step], t) * 0.6f + Sine(notes[step] * 2f, t) * 0.15f) * 0.5f * Envelope(local, 0.003f, 0.16f);
    });

    /// <summary>A shimmering loop while double score runs; whole cycles, so it loops without a click.</summary>
    public static AudioClip DoubleScore() => Render("DoubleScore", 1f, t =>
    {
        var wobble = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 4f * t);
        return (Sine(660f, t) * 0.5f + Sine(990f, t) * 0.3f * wobble) * 0.22f;
    });

    private static AudioClip Render(string name, float seconds, Func<float, float> sample)
    {
        var samples = new short[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var value = Math.Clamp(sample(i / (float)SampleRate), -1f, 1f);
            samples[i] = (short)(value * short.MaxValue);
        }

        return new AudioClip(name, samples, SampleRate);
    }

    private static float Sine(float frequency, float t) => MathF.Sin(MathF.Tau * frequency * t);

    private static float Square(float frequency, float t, float duty)
    {
        var phase = frequency * t % 1f;
        return phase < duty ? 1f : -1f;
    }

    /// <summary>A short attack and a linear fade to silence at <paramref name="length"/>.</summary>
    private static float Envelope(float t, float attack, float length) =>
        t < attack ? t / attack : Math.Max(0f, 1f - (t - attack) / (length - attack));
}
