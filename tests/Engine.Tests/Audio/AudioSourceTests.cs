/*
 * Checks how an audio source plays, pauses, stops and lets go of its sound as the frames of a
 * scene run. The constructor puts one source with a half-second clip into the rig's scene, and the
 * tests steer it and then count frames with FramesPlaying. Running the rig is what moves playback
 * on, so expected positions are whole frames. The last two tests need no scene and check the
 * clip's own length and layout rules.
 */
using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.Engine.Tests.Scenes;

namespace FlumboozleBirds.Engine.Tests.Audio;

public class AudioSourceTests
{
    private readonly Rig _rig = new();
    private readonly AudioSource _source;

    // Half a second: eight frames of the rig.
    private static readonly AudioClip HalfSecond = new("beep", new short[800], 1600);

    public AudioSourceTests()
    {
        _source = _rig.Scene.CreateObject("speaker").AddComponent<AudioSource>();
        _source.Clip = HalfSecond;
    }

    /// <summary>How many frames the source keeps playing, up to a limit.</summary>
    private int FramesPlaying(int limit = 100)
    {
        // IsPlaying is read before the frame is run, so a source that is already silent gives 0. A
        // result equal to the limit means it was still going: the looping case expects 100 for
        // that reason.
        for (var frames = 0; frames < limit; frames++)
        {
            if (!_source.IsPlaying)
            {
                return frames;
            }

            _rig.RunFrame();
        }

        return limit;
    }

    [Theory]
    [InlineData(false, 1f, 8)]
    [InlineData(false, 2f, 4)]
    [InlineData(true, 1f, 100)]
    public void A_source_plays_for_the_clip_length_or_on_and_on_when_looping(bool loop, float pitch, int frames)
    {
        _source.Loop = loop;
        _source.Pitch = pitch;

        _source.Play();

        Assert.Equal(frames, FramesPlaying());
    }

    /// <summary>
    /// With a time scale of 0 the game's clock stands still, yet the clip must still end after its
    /// eight frames.
    /// </summary>
    [Fact]
    public void Sound_runs_on_real_time_through_a_pause_of_the_game()
    {
        _rig.Scene.Clock.TimeScale = 0f;
        _source.Play();

        Assert.Equal(8, FramesPlaying());
    }

    [Fact]
    public void Pausing_holds_the_position_and_resuming_plays_the_rest()
    {
        _source.Play();
        _rig.RunFrames(5);

        // Five of eight frames are used up; the 20 frames spent paused must not count, which
        // leaves the 3 expected below.
        _source.Pause();
        _rig.RunFrames(20);
        Assert.False(_source.IsPlaying);

        _source.UnPause();
        Assert.Equal(3, FramesPlaying());
    }

    [Fact]
    public void A_stopped_source_does_not_resume_and_plays_from_the_start_again()
    {
        _source.Play();
        _rig.RunFrames(5);

        // UnPause after Stop must have no effect, and the next Play gives the full 8 frames, not
        // the 3 left over.
        _source.Stop();
        _source.UnPause();
        Assert.False(_source.IsPlaying);

        _source.Play();
        Assert.Equal(8, FramesPlaying());
    }

    [Fact]
    public void Changing_the_clip_or_destroying_the_source_stops_the_sound()
    {
        // Looping rules out a natural end. The second clip lasts just 100 / 1600 s, one frame, so
        // without the loop it could run out by itself before the last check.
        _source.Loop = true;
        _source.Play();
        _source.Clip = new AudioClip("other", new short[100], 1600);
        Assert.False(_source.IsPlaying);

        _source.Play();
        // The check comes after a frame has run, so the test does not demand that the sound end
        // inside Destroy.
        _source.SceneObject.Destroy();
        _rig.RunFrame();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_does_nothing()
    {
        _source.Clip = null;

        _source.Play();
        _source.Pause();
        _source.UnPause();

        Assert.False(_source.IsPlaying);
    }

    /// <summary>
    /// The length is samples / channels / rate, so 1000 samples in two channels at 1000 Hz last 0.5
    /// s; an empty clip is allowed and lasts 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 1, 1f)]
    [InlineData(1000, 1000, 2, 0.5f)]
    [InlineData(0, 1000, 1, 0f)]
    public void A_clip_length_counts_frames_of_all_channels(int samples, int rate, int channels, float seconds)
    {
        Assert.Equal(seconds, new AudioClip("c", new short[samples], rate, channels).LengthSeconds);
    }

    /// <summary>
    /// Refused are a rate of 0, no channels, and 9 samples that do not divide into two channels.
    /// Assert.Throws wants exactly ArgumentException; a derived type would fail.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1)]
    [InlineData(10, 1000, 0)]
    [InlineData(9, 1000, 2)]
    public void A_clip_with_an_impossible_layout_is_refused(int samples, int rate, int channels)
    {
        Assert.Throws<ArgumentException>(() => new AudioClip("bad", new short[samples], rate, channels));
    }
}
