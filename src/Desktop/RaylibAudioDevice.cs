using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.Engine.Logging;
using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// Plays clips through the sound card: one raylib sound per clip, one alias of it per voice. When
/// the machine has no sound device it says so once and keeps time silently instead.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly List<Voice> _voices = [];
    private readonly SilentAudioDevice? _silent;
    private bool _disposed;

    private RaylibAudioDevice(SilentAudioDevice? silent) => _silent = silent;

    /// <summary>False when no sound device could be opened and voices only keep time.</summary>
    public bool IsAudible => _silent is null;

    public static RaylibAudioDevice Open(Log log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioDevice(null);
        }

        log.Warning("No sound device could be opened; the game runs silent.");
        return new RaylibAudioDevice(new SilentAudioDevice());
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_silent is not null)
        {
            return _silent.CreateVoice(clip);
        }

        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var wav = WavFile.Build(clip);
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            if (!Raylib.IsWaveValid(wave))
            {
                throw new InvalidOperationException($"raylib could not decode the sound of clip '{clip.Name}'.");
            }

            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            _sounds.Add(clip, sound);
        }

        var voice = new Voice(this, Raylib.LoadSoundAlias(sound));
        _voices.Add(voice);
        return voice;
    }

    public void Update(float realSeconds)
    {
        if (_silent is not null)
        {
            _silent.Update(realSeconds);
            return;
        }

        for (var i = 0; i < _voices.Count; i++)
        {
            _voices[i].RestartIfLoopEnded();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            _voices[i].Dispose();
        }

        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        if (_silent is null)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private sealed class Voice(RaylibAudioDevice device, Sound alias) : IAudioVoice
    {
        private bool _loop;
        private bool _playing;
        private bool _paused;
        private bool _unloaded;

        // raylib reports a paused sound as not playing, so the voice keeps its own state.
        public bool IsPlaying => _playing && !_paused && (_loop || Raylib.IsSoundPlaying(alias));

        public void Play()
        {
            if (_unloaded)
            {
                return;
            }

            Raylib.StopSound(alias);
            Raylib.PlaySound(alias);
            _playing = true;
            _paused = false;
        }

        public void Pause()
        {
            if (IsPlaying)
            {
                Raylib.PauseSound(alias);
                _paused = true;
            }
        }

        public void Resume()
        {
            if (_playing && _paused && !_unloaded)
            {
                Raylib.ResumeSound(alias);
                _paused = false;
            }
        }

        public void Stop()
        {
            if (!_unloaded)
            {
                Raylib.StopSound(alias);
            }

            _playing = false;
            _paused = false;
        }

        public void SetVolume(float volume)
        {
            if (!_unloaded)
            {
                Raylib.SetSoundVolume(alias, volume);
            }
        }

        public void SetPitch(float pitch)
        {
            if (!_unloaded)
            {
                Raylib.SetSoundPitch(alias, pitch);
            }
        }

        public void SetLoop(bool loop) => _loop = loop;

        public void RestartIfLoopEnded()
        {
            if (!_playing || _paused || Raylib.IsSoundPlaying(alias))
            {
                return;
            }

            if (_loop)
            {
                Raylib.PlaySound(alias);
            }
            else
            {
                _playing = false;
            }
        }

        public void Dispose()
        {
            if (_unloaded)
            {
                return;
            }

            _unloaded = true;
            _playing = false;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            device._voices.Remove(this);
        }
    }
}
