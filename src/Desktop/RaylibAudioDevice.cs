using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.Engine.Logging;
using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Plays clips through the sound card: one raylib stream that asks the game's own mixer for its
/// samples, so fades and loops are exact to the sample. When the machine has no sound device it
/// says so once and keeps time silently instead.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const int SampleRate = 44100;

    // More than the sound card holds ahead of what is heard (a few periods of some 75 ms with PulseAudio).
    private const float HeldSeconds = 0.3f;

    // raylib's stream callback carries no state of its own, and there is one sound device per process.
    private static AudioMixer? _callbackMixer;
    private static Exception? _callbackFailure;

    private readonly Log _log;
    private readonly AudioMixer? _mixer;
    private readonly AudioStream _stream;
    private readonly SilentAudioDevice? _silent;
    private bool _disposed;

    private RaylibAudioDevice(Log log, AudioMixer mixer, AudioStream stream)
    {
        _log = log;
        _mixer = mixer;
        _stream = stream;
    }

    private RaylibAudioDevice(Log log, SilentAudioDevice silent)
    {
        _log = log;
        _silent = silent;
    }

    /// <summary>False when no sound device could be opened and voices only keep time.</summary>
    public bool IsAudible => _silent is null;

    public static RaylibAudioDevice Open(Log log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (Raylib.IsAudioStreamValid(stream))
            {
                var mixer = new AudioMixer(SampleRate);
                _callbackFailure = null;
                _callbackMixer = mixer;
                Raylib.SetAudioStreamCallback(stream, &Fill);
                Raylib.PlayAudioStream(stream);
                return new RaylibAudioDevice(log, mixer, stream);
            }

            Raylib.CloseAudioDevice();
        }

        log.Warning("No sound device could be opened; the game runs silent.");
        return new RaylibAudioDevice(log, new SilentAudioDevice());
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _silent?.CreateVoice(clip) ?? _mixer!.CreateVoice(clip);
    }

    public void Update(float realSeconds)
    {
        _silent?.Update(realSeconds);
        if (Interlocked.Exchange(ref _callbackFailure, null) is { } failure)
        {
            _log.Error($"The sound mixer failed and was silenced for a moment: {failure}");
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_mixer is not null)
        {
            // Closing drops what the sound card still holds, so a sound playing now would be cut:
            // fade it out and wait until the card has asked for silence for longer than it holds.
            _mixer.FadeOutAll();
            for (var waited = 0; waited < 120 && _mixer.SilentSeconds < HeldSeconds; waited++)
            {
                Thread.Sleep(5);
            }

            // Once the stream is unloaded the sound card's thread no longer calls the mixer.
            Raylib.UnloadAudioStream(_stream);
            _callbackMixer = null;
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>Called on the sound card's thread for the next samples: 32-bit floats, left and right in turn.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (_callbackMixer is { } mixer)
            {
                mixer.Mix(output);
            }
            else
            {
                output.Clear();
            }
        }
        catch (Exception ex)
        {
            // Nothing may escape into native code: this stretch stays silent and the game logs why.
            output.Clear();
            _callbackFailure = ex;
        }
    }
}
