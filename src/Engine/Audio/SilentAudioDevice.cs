namespace FlumboozleBirds.Engine.Audio;

/// <summary>Plays nothing but keeps each voice's play state over real time, as a sound card would.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SilentVoice> _voices = [];

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new SilentVoice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float realSeconds)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            _voices[i].Advance(realSeconds);
        }
    }

    private sealed class SilentVoice(SilentAudioDevice device, AudioClip clip) : IAudioVoice
    {
        private float _position;
        private float _pitch = 1f;
        private bool _loop;
        private bool _paused;

        public bool IsPlaying { get; private set; }

        public void Play()
        {
            _position = 0f;
            _paused = false;
            IsPlaying = true;
        }

        public void Pause()
        {
            if (IsPlaying)
            {
                _paused = true;
                IsPlaying = false;
            }
        }

        public void UnPause()
        {
            if (_paused)
            {
                _paused = false;
                IsPlaying = true;
            }
        }

        public void StopPlaying()
        {
            _paused = false;
            IsPlaying = false;
        }

        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float pitch) => _pitch = pitch;

        public void SetLoop(bool looping) => _loop = looping;

        public void Advance(float seconds)
        {
            if (!IsPlaying)
            {
                return;
            }

            _position += seconds * MathF.Abs(_pitch);
            if (_position >= clip.LengthSeconds)
            {
                if (_loop && clip.LengthSeconds > 0f)
                {
                    _position %= clip.LengthSeconds;
                }
                else
                {
                    IsPlaying = false;
                }
            }
        }

        public void Dispose() => device._voices.Remove(this);
    }
}
