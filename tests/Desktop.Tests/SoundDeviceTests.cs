using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>Sounds played through the sound card's device into a null sink, and what came out of it.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class SoundDeviceTests
{
    // raylib plays a centred sound at this share of its level.
    private const float CentrePan = 0.6875f;

    private const int Rate = NullSink.SampleRate;

    // 1 kHz at half scale: the tone's own steps are small, while a cut of it steps by up to its level.
    private static readonly AudioClip Beep = Tone("beep", 0.3f, fade: true);
    private static readonly AudioClip Hum = Tone("hum", 0.5f, fade: false);

    /// <summary>The largest step of the tone as it is recorded.</summary>
    private static readonly double ToneStep = 0.5 * 2.0 * Math.Sin(Math.PI * 1000.0 / Rate) * CentrePan;

    private static readonly Dictionary<string, Action<Session>> Cuts = new()
    {
        ["a loop stopped"] = s =>
        {
            var hum = s.Voice(Hum, loop: true);
            for (var i = 0; i < 5; i++)
            {
                hum.Play();
                s.Wait(150 + 17 * i);
                hum.StopPlaying();
                s.Wait(100);
            }
        },
        ["a loop paused and resumed"] = s =>
        {
            var hum = s.Voice(Hum, loop: true);
            hum.Play();
            for (var i = 0; i < 5; i++)
            {
                s.Wait(150 + 17 * i);
                hum.Pause();
                s.Wait(100);
                hum.UnPause();
            }

            s.Wait(150);
            hum.StopPlaying();
        },
        ["a sound restarted while it plays"] = s =>
        {
            var beep = s.Voice(Beep);
            for (var i = 0; i < 6; i++)
            {
                beep.Play();
                s.Wait(70 + 13 * i);
            }
        },
        ["a sound stopped while it plays, as when its source takes another clip"] = s =>
        {
            for (var i = 0; i < 5; i++)
            {
                using var beep = s.Voice(Beep);
                beep.Play();
                s.Wait(80 + 13 * i);
                beep.StopPlaying();
                s.Wait(50);
            }
        },
        ["the device closed while a loop plays, as when the window closes"] = s =>
        {
            s.Voice(Hum, loop: true).Play();
            s.Wait(300);
            s.Close();
        },
    };

    public static TheoryData<string> CutNames => [.. Cuts.Keys];

    [SkippableTheory]
    [MemberData(nameof(CutNames))]
    public void A_cut_never_clicks(string cut) => AssertHeardClean(Cuts[cut], recording =>
    {
        if (Waveform.Peak(recording) <= 0.2)
        {
            return "nothing was heard";
        }

        // Two tones may overlap while one fades out under the other; a click steps by far more.
        var (step, at) = Waveform.LargestStep(recording);
        return step < 2.2 * ToneStep ? null : $"{cut}: a step of {step:F3} at {at / (double)Rate:F3} s (the tone's own are {ToneStep:F3})";
    });

    [SkippableFact]
    public void A_loop_plays_on_without_a_seam() => AssertHeardClean(
        s =>
        {
            var hum = s.Voice(Hum, loop: true);
            hum.Play();
            s.Wait(2600);
        },
        recording =>
        {
            var start = Waveform.FirstAbove(recording, 0.05f);
            if (start < 0)
            {
                return "nothing was heard";
            }

            // Five times round the loop, all of it sounding, none of it breaking.
            var played = recording.AsSpan(start, (int)(2.4 * Rate));
            var quiet = Waveform.LongestQuiet(played, 2f / 32768f);
            var step = Waveform.LargestStep(played).Step;
            return quiet <= 4 && step <= 1.2 * ToneStep ? null : $"the loop broke: {quiet} quiet samples in a row, a step of {step:F3} (the tone's own are {ToneStep:F3})";
        });

    /// <summary>
    /// Plays the script and judges what was recorded. A busy machine can starve the sound server
    /// for a moment and spoil one recording; a fault of the device spoils every one, so the script
    /// is played up to three times and fails only when no recording is clean.
    /// </summary>
    private static void AssertHeardClean(Action<Session> script, Func<float[], string?> problemIn)
    {
        string? problem = null;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            problem = problemIn(Session.Record(script));
            if (problem is null)
            {
                return;
            }
        }

        Assert.Fail(problem);
    }

    private static AudioClip Tone(string name, float seconds, bool fade)
    {
        var samples = new short[(int)(seconds * Rate)];
        var edge = Rate / 100;
        for (var i = 0; i < samples.Length; i++)
        {
            var level = fade ? Math.Min(1.0, Math.Min(i, samples.Length - 1 - i) / (double)edge) : 1.0;
            samples[i] = (short)Math.Round(0.5 * level * Math.Sin(2.0 * Math.PI * 1000.0 * i / Rate) * short.MaxValue);
        }

        return new AudioClip(name, samples, Rate);
    }

    /// <summary>A device open on a private null sink, driven by a script that waits in real time as frames would.</summary>
    private sealed class Session(RaylibAudioDevice device)
    {
        public static float[] Record(Action<Session> script)
        {
            Skip.IfNot(NullSink.IsInstalled, NullSink.NotInstalledReason);
            using var sink = new NullSink();
            var log = new Log();
            using var device = RaylibAudioDevice.Open(log);
            Assert.True(device.IsAudible, "the device did not open on the null sink");

            var recorder = sink.Record();
            script(new Session(device));
            return recorder.Stop();
        }

        public IAudioVoice Voice(AudioClip clip, bool loop = false)
        {
            var voice = device.CreateVoice(clip);
            voice.SetLoop(loop);
            return voice;
        }

        public void Close() => device.Dispose();

        /// <summary>Waits about <paramref name="milliseconds"/>, updating the device once a frame.</summary>
        public void Wait(int milliseconds)
        {
            for (var waited = 0; waited < milliseconds; waited += 16)
            {
                device.Update(1f / 60f);
                Thread.Sleep(16);
            }
        }
    }
}
