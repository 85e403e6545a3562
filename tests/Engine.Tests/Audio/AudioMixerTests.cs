/*
 * Checks the audio mixer by the samples it puts out rather than by its state. A test makes voices
 * from clips, drives them with Play, Pause and the like, and pulls sound through the helper Mix,
 * which moves the shared mixer's time on. xUnit builds a new instance of the class for a test, so
 * each starts with a fresh mixer, while the clips' data is static. Exact samples are compared only
 * after FadeFrames, because starts, stops and resumes are ramped.
 */
using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Rounded up, so a fade that ends partway through a frame is over by this index.
    /// </summary>
    private static readonly int FadeFrames = (int)Math.Ceiling(AudioMixer.FadeSeconds * Rate);

    // A full-scale 1 kHz tone of 0.2 s, whole cycles: a cut of it steps by up to 1, its own steps are 0.14.
    private static readonly AudioClip Tone = Clip("tone", 8820, i => Math.Sin(2 * Math.PI * 1000.0 * i / Rate));

    /// <summary>
    /// The largest gap between neighbouring samples of the tone: a unit sine moves by at most
    /// 2·sin(w/2) a frame, here about 0.142 with w = 2π·1000/44100.
    /// </summary>
    private static readonly double ToneStep = 2 * Math.Sin(Math.PI * 1000.0 / Rate);

    private readonly AudioMixer _mixer = new(Rate);

    /// <summary>
    /// The wave must stay within -1 to 1, as the cast to short does not clamp. Samples are scaled
    /// by 32767 but heard divided by 32768, which is why the tests compare with Samples[i] /
    /// 32768f.
    /// </summary>
    private static AudioClip Clip(string name, int frames, Func<int, double> wave)
    {
        var samples = new short[frames];
        for (var i = 0; i < frames; i++)
        {
            samples[i] = (short)Math.Round(wave(i) * short.MaxValue);
        }

        return new AudioClip(name, samples, Rate);
    }

    /// <summary>The next <paramref name="frames"/> of the mix's left side, asked for in uneven pieces as a sound card does.</summary>
    private float[] Mix(int frames)
    {
        var left = new float[frames];
        var stereo = new float[2 * 331];
        // Pieces of 331 frames do not line up with round lengths: 1000 frames are asked for as
        // 331, 331, 331 and 7. State that the mixer lost between calls would show up in the joined
        // result.
        for (var done = 0; done < frames;)
        {
            var piece = Math.Min(331, frames - done);
            _mixer.Mix(stereo.AsSpan(0, 2 * piece));
            for (var i = 0; i < piece; i++)
            {
                // Left and right samples alternate, so the left one of frame i is at 2 * i.
                left[done + i] = stereo[2 * i];
            }

            done += piece;
        }

        return left;
    }

    [Fact]
    public void A_loop_runs_on_from_its_last_sample_to_its_first()
    {
        var voice = _mixer.CreateVoice(Tone);
        voice.SetLoop(true);
        voice.Play();

        // Three and a half rounds of the clip, 30870 frames, so the seam is crossed three times;
        // frame 8820 must be sample 0 again.
        var heard = Mix(Tone.FrameCount * 7 / 2);

        for (var i = FadeFrames; i < heard.Length; i++)
        {
            Assert.Equal(Tone.Samples[i % Tone.FrameCount] / 32768f, heard[i]);
        }

        Assert.True(voice.IsPlaying);
    }

    /// <summary>
    /// These names must match the cases of the switch below; an unknown one would cut nothing and
    /// fail the silence check.
    /// </summary>
    public static TheoryData<string> Cuts => ["stop", "pause", "let go", "silence the volume", "fade out all"];

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_fades_out_within_a_few_milliseconds_without_a_step(string cut)
    {
        var voice = _mixer.CreateVoice(Tone);
        voice.Play();
        // The last frame heard here, 1233, stands at about -0.25, so an abrupt silence would step
        // by more than the 0.15 allowed below.
        var before = Mix(1234);

        switch (cut)
        {
            case "stop": voice.StopPlaying(); break;
            case "pause": voice.Pause(); break;
            case "let go": voice.Dispose(); break;
            case "silence the volume": voice.SetVolume(0f); break;
            case "fade out all": _mixer.FadeOutAll(); break;
        }

        // 1234 + 3000 frames are fewer than the tone's 8820, so the silence comes from the cut and
        // not from the clip's end.
        var after = Mix(3000);

        // Before and after are joined so that the step across the cut itself is measured too. The
        // 5 % on top leaves room for the slope of the fade.
        Assert.InRange(Waveform.LargestStep([.. before, .. after]).Step, 0.0, 1.05 * ToneStep);
        Assert.Equal(0.0, Waveform.Peak(after.AsSpan(FadeFrames + 1)));
    }

    [Fact]
    public void A_sound_played_again_starts_over_while_the_old_one_fades_out_under_it()
    {
        var voice = _mixer.CreateVoice(Tone);
        voice.Play();
        var before = Mix(1000);

        voice.Play();
        // One frame short of the whole clip, so the new sound must still be playing; the two
        // frames mixed at the end carry it past its last sample.
        var after = Mix(Tone.FrameCount - 1);

        // Two tones overlap for one fade: their steps add up, nothing more.
        Assert.InRange(Waveform.LargestStep([.. before, .. after]).Step, 0.0, 2.0 * ToneStep);
        for (var i = FadeFrames + 1; i < after.Length; i++)
        {
            Assert.Equal(Tone.Samples[i] / 32768f, after[i]);
        }

        Assert.True(voice.IsPlaying);
        Mix(2);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void A_resumed_sound_fades_in_where_it_was_held()
    {
        // A rising ramp: its level tells where in the clip the mix is.
        var ramp = Clip("ramp", 20000, i => i / 20000.0);
        var voice = _mixer.CreateVoice(ramp);
        voice.Play();
        Mix(5000);
        voice.Pause();
        // Long enough for the fade out to finish, and the position then has to hold still for the
        // rest.
        Mix(2000);
        Assert.False(voice.IsPlaying);

        voice.UnPause();
        Assert.True(voice.IsPlaying);
        var heard = Mix(1000);

        // Held after its fade out, it goes on from there: 5000 frames and one fade into the clip.
        var position = heard[FadeFrames + 100] * 32768.0 / short.MaxValue * 20000.0;
        // The first fade comes from the pause, which moves on through the clip while fading, and
        // the second from the resume. A hold at the moment of Pause would read one fade less. The
        // ramp rises about 1.6 sample units a frame, so rounding costs under a frame of the three
        // allowed.
        Assert.InRange(position, 5000 + 2 * FadeFrames + 100 - 3, 5000 + 2 * FadeFrames + 100 + 3);
    }

    [Theory]
    [InlineData(1f, 8820)]
    [InlineData(2f, 4410)]
    [InlineData(0.5f, 17640)]
    public void A_sound_lasts_its_length_over_its_pitch(float pitch, int frames)
    {
        var voice = _mixer.CreateVoice(Tone);
        voice.SetPitch(pitch);
        voice.Play();

        // Stops one frame before the expected end, then goes one past it, which pins the length to
        // within a frame: 8820 / 2 = 4410 at double pitch.
        Mix(frames - 1);
        Assert.True(voice.IsPlaying);
        Mix(2);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_sides_and_a_mono_clip_sounds_on_both()
    {
        _mixer.CreateVoice(new AudioClip("sides", [16384, -16384, 16384, -16384], Rate, channels: 2)).Play();
        _mixer.CreateVoice(new AudioClip("middle", [8192, 8192], Rate)).Play();
        var output = new float[4];

        // Calls the mixer directly, since the helper keeps only the left side. Dividing left by
        // right cancels the common fade gain: 0.75 / -0.25 = -3.
        _mixer.Mix(output);

        // Both fade in alike, so the second frame's sides stand as 0.5 + 0.25 to -0.5 + 0.25.
        Assert.Equal(-3.0, output[2] / (double)output[3], 3);
    }

    [Fact]
    public void Mixing_reuses_the_sounds_that_ended_and_allocates_nothing()
    {
        var voices = new[] { _mixer.CreateVoice(Tone), _mixer.CreateVoice(Tone), _mixer.CreateVoice(Tone) };
        var stereo = new float[2 * 512];
        void Play(int rounds)
        {
            for (var round = 0; round < rounds; round++)
            {
                // A voice started in round 0 is stopped in round 2 and started again in round 3.
                // It sounds for 1024 frames, far less than the clip, so stopping and restarting
                // are what is exercised.
                voices[round % 3].Play();
                voices[(round + 1) % 3].StopPlaying();
                _mixer.Mix(stereo);
            }
        }

        // Warm-up: one-time allocations happen here, before the count is read.
        Play(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
