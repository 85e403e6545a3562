using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.Game.Support.Audio;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Game.Tests.Support;

public class SoundSynthTests
{
    private const string Loop = "DoubleScore";

    public static TheoryData<string> AllClips => ["Jump", "ScorePoint", "PlayerDeath", "RecordBreak", "NewBest", "StarPickup", "DoubleScoreEnd", Loop];

    public static TheoryData<string> OneShots => ["Jump", "ScorePoint", "PlayerDeath", "RecordBreak", "NewBest", "StarPickup", "DoubleScoreEnd"];

    private static AudioClip Make(string name) => name switch
    {
        "Jump" => SoundSynth.Jump(),
        "ScorePoint" => SoundSynth.ScorePoint(),
        "PlayerDeath" => SoundSynth.PlayerDeath(),
        "RecordBreak" => SoundSynth.RecordBreak(),
        "NewBest" => SoundSynth.NewBest(),
        "StarPickup" => SoundSynth.StarPickup(),
        "DoubleScoreEnd" => SoundSynth.DoubleScoreEnd(),
        Loop => SoundSynth.DoubleScore(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>The clip as it sounds: a loop is followed by its own start, since that is what plays next.</summary>
    private static float[] AsHeard(string name)
    {
        var samples = Waveform.FromPcm(Make(name).Samples);
        return name == Loop ? [.. samples, .. samples.AsSpan(0, SoundSynth.SampleRate / 10)] : samples;
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void A_clip_swings_evenly_about_zero(string name)
    {
        var samples = Waveform.FromPcm(Make(name).Samples);

        // An offset is inaudible energy below hearing that only eats headroom and thumps at every start.
        Assert.InRange(Waveform.Mean(samples) / Waveform.Rms(samples), -0.02, 0.02);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_sound_starts_and_ends_at_silence(string name)
    {
        var samples = Waveform.FromPcm(Make(name).Samples);
        var near = 0.01 * Waveform.Peak(samples);

        Assert.InRange(Math.Abs(samples[0]), 0.0, near);
        Assert.InRange(Math.Abs(samples[^1]), 0.0, near);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void The_wave_never_breaks(string name)
    {
        // A break (a jump of level or of phase, a note whose envelope restarts from nothing) is a
        // click: a bend of the wave far sharper than the bends within 10 ms around it.
        var (ratio, at) = Waveform.SharpestBend(AsHeard(name), window: SoundSynth.SampleRate / 100);

        Assert.True(ratio < 6.0, $"{name} breaks at sample {at}: a bend {ratio:F1} times its surroundings");
    }

    [Theory]
    // The chirp rises from 520 Hz to 1420 Hz in 0.14 s: the windows' centres are at 568 Hz and 1372 Hz.
    [InlineData("Jump", 0.000, 0.015, 568.2)]
    [InlineData("Jump", 0.125, 0.140, 1371.8)]
    // The buzz falls from 420 Hz by a factor 0.18 in 0.6 s; the thump under its first tenth hides its start.
    [InlineData("PlayerDeath", 0.100, 0.140, 298.1)]
    [InlineData("PlayerDeath", 0.540, 0.590, 83.5)]
    // The two notes of the ding.
    [InlineData("ScorePoint", 0.010, 0.065, 988.0)]
    [InlineData("ScorePoint", 0.075, 0.210, 1319.0)]
    public void A_sound_is_at_its_designed_pitch(string name, double from, double to, double hertz)
    {
        var samples = Waveform.FromPcm(Make(name).Samples);
        var start = (int)(from * SoundSynth.SampleRate);
        var window = samples.AsSpan(start, (int)(to * SoundSynth.SampleRate) - start);

        Assert.InRange(Waveform.Frequency(window, SoundSynth.SampleRate), hertz * 0.97, hertz * 1.03);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void No_sound_is_louder_than_the_death(string name)
    {
        // The death is the loudest moment of a run; nothing else may peak above it or carry more energy.
        var death = Waveform.FromPcm(SoundSynth.PlayerDeath().Samples);
        var samples = Waveform.FromPcm(Make(name).Samples);

        Assert.True(Waveform.Peak(samples) <= Waveform.Peak(death), $"{name} peaks at {Waveform.Peak(samples):F3}, the death at {Waveform.Peak(death):F3}");
        Assert.True(Waveform.Rms(samples) <= Waveform.Rms(death), $"{name} has an RMS of {Waveform.Rms(samples):F3}, the death {Waveform.Rms(death):F3}");
    }
}
