/*
 * Follows a tap from the window's input to the sound device and checks that what is heard is the
 * jump chirp. The null sink is opened before the window, so the game plays into it and the test
 * can record it. The recording is then matched against the chirp synthesised afresh, for shape,
 * loudness, pitch and the silence before it.
 */
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Support.Audio;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Desktop.Tests;

[Collection(OneWindowAtATime.Name)]
public sealed class GameSoundEndToEndTests
{
    private const int Rate = NullSink.SampleRate;

    [SkippableFact]
    public void A_tap_in_the_window_plays_the_jump_chirp()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        Skip.IfNot(NullSink.IsInstalled, NullSink.NotInstalledReason);
        using var sink = new NullSink();
        var taps = new TapDriver();

        float[] recording;
        var windowGame = new WindowGame(input: taps);
        using (windowGame)
        {
            var (host, game) = (windowGame.Host, windowGame.Game);
            Assert.True(host.Audio.IsAudible, "the window's sound device did not open on the null sink");
            NewPlayerProfile.Load(host, game);
            host.RunFrames(10);

            var recorder = sink.Record();
            // These frames record the silence before the tap, which is checked later.
            host.RunFrames(30);
            Assert.False(game.Events.OnGameRun, "the tutorial waits for the first tap");
            taps.TapNext = true;
            host.RunFrames(30);
            Assert.True(game.Events.OnGameRun, "the tap started the game");
            recording = recorder.Stop();
        }

        var chirp = Waveform.FromPcm(SoundSynth.Jump().Samples);
        var onset = Waveform.FirstAbove(recording, 0.01f);
        Assert.True(onset > 0, "nothing was heard after the tap");
        // The onset is where the sound first passes 0.01, which can lie after its true start, so
        // the search reaches 1000 samples back but only 100 forward.
        var (start, correlation, gain) = Waveform.Find(recording, chirp, onset - 1000, onset + 100);

        Assert.True(correlation > 0.95, $"what played after the tap is not the jump chirp (correlation {correlation:F3})");
        Assert.True(Waveform.Peak(recording.AsSpan(0, start)) < 0.002, "something sounded before the tap");

        // raylib plays a centred sound at 0.6875 of its level.
        Assert.InRange(gain, 0.6875 * 0.95, 0.6875 * 1.05);

        // As heard, the chirp still rises from 520 Hz to 1420 Hz: 568 Hz and 1372 Hz at the centres of its first and last 15 ms.
        var window = (int)(0.015 * Rate);
        // Throws if the recording ends before the chirp does, so the frames run after the tap must
        // cover its whole length.
        var played = recording.AsSpan(start, chirp.Length);
        // The 3 percent tolerance allows about 551 to 585 Hz here and 1331 to 1413 Hz at the end.
        Assert.InRange(Waveform.Frequency(played[..window], Rate), 568.2 * 0.97, 568.2 * 1.03);
        Assert.InRange(Waveform.Frequency(played[^window..], Rate), 1371.8 * 0.97, 1371.8 * 1.03);
        Assert.DoesNotContain(windowGame.Logged.Entries, e => e.Level >= LogLevel.Error);
    }
}
