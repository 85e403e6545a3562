/*
 * Checks that the silent device can reuse disposed voices without leaking old settings, handing
 * one voice out twice or allocating. Tests create a voice for a clip, dispose it and create the
 * next, and call Update with seconds to move playback on by hand. The two clips last 1 s and 0.1
 * s, so the expected ends follow from the times passed in.
 */
using FlumboozleBirds.Engine.Audio;

namespace FlumboozleBirds.Engine.Tests.Audio;

/// <summary>The headless device keeps the voices a source lets go for the next clip.</summary>
public class SilentAudioDeviceTests
{
    private static readonly AudioClip Long = new("long", new short[1600], 1600);
    private static readonly AudioClip Short = new("short", new short[160], 1600);

    [Fact]
    public void A_voice_made_again_from_a_let_go_one_starts_fresh_for_its_clip()
    {
        var device = new SilentAudioDevice();
        var first = device.CreateVoice(Long);
        // Settings that would show if they survived: a loop would never end, and a pitch of 0.25
        // would stretch the short clip to 0.4 s.
        first.SetLoop(true);
        first.SetPitch(0.25f);
        first.Play();
        first.Dispose();

        var second = device.CreateVoice(Short);
        Assert.False(second.IsPlaying);
        second.Play();
        device.Update(0.05f);
        Assert.True(second.IsPlaying);
        // 0.05 + 0.06 = 0.11 s, just past the short clip's 0.1 s.
        device.Update(0.06f);
        Assert.False(second.IsPlaying);
    }

    [Fact]
    public void A_voice_let_go_twice_is_kept_once()
    {
        var device = new SilentAudioDevice();
        var voice = device.CreateVoice(Long);
        voice.Dispose();
        voice.Dispose();

        // Had the second Dispose stored the voice again, these two calls would return the same
        // object and two sounds would share one state.
        var a = device.CreateVoice(Long);
        var b = device.CreateVoice(Short);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Changing_clips_over_and_over_allocates_nothing()
    {
        var device = new SilentAudioDevice();
        // Leaves one voice ready for reuse, so the loop needs no new one. Its updates of 0.01 s
        // are shorter than both clips, so voices are disposed while still playing.
        device.CreateVoice(Long).Dispose();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            var voice = device.CreateVoice(i % 2 == 0 ? Long : Short);
            voice.Play();
            device.Update(0.01f);
            voice.Dispose();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
