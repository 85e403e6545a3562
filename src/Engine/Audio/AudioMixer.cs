namespace FlumboozleBirds.Engine.Audio;

/// <summary>
/// Mixes every playing voice into one interleaved stereo stream, for a sound card that asks for
/// samples on its own thread. Every start, stop, pause, resume and restart fades over a few
/// milliseconds, so the wave never jumps (a jump is a click); a loop runs on from its last sample
/// to its first, so it has no seam. A restarted voice fades its previous sound out under the new one.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>How long every fade takes.</summary>
    public const float FadeSeconds = 0.004f;

    private readonly object _lock = new();
    private readonly List<Playback> _sounding = new(32);
    private readonly Stack<Playback> _spare = new();
    private readonly double _fadeStep;
    private long _silentFrames;

    public AudioMixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        _fadeStep = 1.0 / Math.Max(1f, FadeSeconds * sampleRate);
    }

    public int SampleRate { get; }

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(this, clip);

    /// <summary>How long the mix has been silent, fades included, as far as the sound card has asked for it.</summary>
    public float SilentSeconds
    {
        get
        {
            lock (_lock)
            {
                return _silentFrames / (float)SampleRate;
            }
        }
    }

    /// <summary>Fades out everything that sounds, as when the sound card is about to close; voices stay usable.</summary>
    public void FadeOutAll()
    {
        lock (_lock)
        {
            foreach (var playback in _sounding)
            {
                playback.Pause();
            }
        }
    }

    /// <summary>Fills <paramref name="stereo"/> (left and right samples in turn) with the next stretch of the mix.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        lock (_lock)
        {
            _silentFrames = _sounding.Count == 0 ? _silentFrames + stereo.Length / 2 : 0;
            for (var i = _sounding.Count - 1; i >= 0; i--)
            {
                var playback = _sounding[i];
                playback.MixInto(stereo, _fadeStep);
                if (playback.State is PlaybackState.Sounding or PlaybackState.FadingToPause)
                {
                    continue;
                }

                // Silent now: ended, paused (its voice keeps it) or faded out after it was let go.
                _sounding.RemoveAt(i);
                if (playback.State == PlaybackState.Done)
                {
                    _spare.Push(playback);
                }
            }
        }
    }

    private Playback Start(AudioClip clip, float volume, double step, bool loop)
    {
        var playback = _spare.Count > 0 ? _spare.Pop() : new Playback();
        playback.Begin(clip, volume, step, loop);
        _sounding.Add(playback);
        return playback;
    }

    private double StepFor(AudioClip clip, float pitch) => Math.Abs(pitch) * clip.SampleRate / SampleRate;

    private enum PlaybackState
    {
        /// <summary>Playing, fading in, or fading out after its voice let it go.</summary>
        Sounding,

        /// <summary>Fading out, to be held where the fade ends.</summary>
        FadingToPause,

        /// <summary>Held silent; its voice may resume it.</summary>
        Paused,

        /// <summary>Played to its end; its voice still holds it.</summary>
        Ended,

        /// <summary>Let go and silent: ready to be used again.</summary>
        Done,
    }

    /// <summary>One sounding of a clip: where it is, how loud, and where its fade is heading.</summary>
    private sealed class Playback
    {
        private AudioClip _clip = null!;
        private double _position;
        private double _fade;
        private double _fadeTarget;
        private double _volume;

        // Its voice let it go: once silent it is done.
        private bool _released;

        public PlaybackState State { get; private set; }

        public float Volume { get; set; }

        public double Step { get; set; }

        public bool Loop { get; set; }

        public void Begin(AudioClip clip, float volume, double step, bool loop)
        {
            _clip = clip;
            _position = 0;
            _fade = 0;
            _fadeTarget = 1;
            _volume = volume;
            Volume = volume;
            Step = step;
            Loop = loop;
            _released = false;
            State = PlaybackState.Sounding;
        }

        public void Pause()
        {
            _fadeTarget = 0;
            State = PlaybackState.FadingToPause;
        }

        /// <summary>Fades back in from where it was held; true when it must be mixed again.</summary>
        public bool Resume()
        {
            var held = State == PlaybackState.Paused;
            _fadeTarget = 1;
            State = PlaybackState.Sounding;
            return held;
        }

        /// <summary>Lets it go; true when it is already silent and can be reused at once.</summary>
        public bool Release()
        {
            _released = true;
            _fadeTarget = 0;
            if (State is PlaybackState.Paused or PlaybackState.Ended)
            {
                State = PlaybackState.Done;
                return true;
            }

            return false;
        }

        public void MixInto(Span<float> stereo, double fadeStep)
        {
            var frames = _clip.FrameCount;
            if (frames == 0)
            {
                State = _released ? PlaybackState.Done : PlaybackState.Ended;
                return;
            }

            var frameCount = stereo.Length / 2;
            for (var f = 0; f < frameCount; f++)
            {
                if (_fade != _fadeTarget)
                {
                    _fade = _fade < _fadeTarget ? Math.Min(_fadeTarget, _fade + fadeStep) : Math.Max(_fadeTarget, _fade - fadeStep);
                }
                else if (_fade == 0)
                {
                    State = _released ? PlaybackState.Done : PlaybackState.Paused;
                    return;
                }

                // A change of volume glides at the pace of a fade.
                if (_volume != Volume)
                {
                    _volume = _volume < Volume ? Math.Min(Volume, _volume + fadeStep) : Math.Max(Volume, _volume - fadeStep);
                }

                var gain = (float)(_fade * _volume);
                stereo[2 * f] += Sample(0, frames) * gain;
                stereo[2 * f + 1] += Sample(1, frames) * gain;

                _position += Step;
                if (_position >= frames)
                {
                    if (!Loop)
                    {
                        State = _released ? PlaybackState.Done : PlaybackState.Ended;
                        return;
                    }

                    _position %= frames;
                }
            }
        }

        /// <summary>The clip's wave at the current position, between samples by a straight line; past the end comes its start when looping, else silence.</summary>
        private float Sample(int side, int frames)
        {
            var channels = _clip.Channels;
            var channel = Math.Min(side, channels - 1);
            var index = (int)_position;
            var between = (float)(_position - index);
            var here = _clip.Samples[index * channels + channel];
            if (between == 0f)
            {
                return here / 32768f;
            }

            var nextIndex = index + 1 < frames ? index + 1 : Loop ? 0 : -1;
            var next = nextIndex < 0 ? 0 : _clip.Samples[nextIndex * channels + channel];
            return (here + (next - here) * between) / 32768f;
        }
    }

    /// <summary>A source's handle on the mixer: its settings and the playback it is sounding now.</summary>
    private sealed class Voice(AudioMixer mixer, AudioClip clip) : IAudioVoice
    {
        private Playback? _current;
        private float _volume = 1f;
        private float _pitch = 1f;
        private bool _loop;
        private bool _disposed;

        public bool IsPlaying
        {
            get
            {
                lock (mixer._lock)
                {
                    return _current is { State: PlaybackState.Sounding };
                }
            }
        }

        public void Play()
        {
            lock (mixer._lock)
            {
                if (_disposed)
                {
                    return;
                }

                LetGo();
                _current = mixer.Start(clip, _volume, mixer.StepFor(clip, _pitch), _loop);
            }
        }

        public void Pause()
        {
            lock (mixer._lock)
            {
                if (_current is { State: PlaybackState.Sounding })
                {
                    _current.Pause();
                }
            }
        }

        public void UnPause()
        {
            lock (mixer._lock)
            {
                if (_current is { State: PlaybackState.FadingToPause or PlaybackState.Paused } && _current.Resume())
                {
                    mixer._sounding.Add(_current);
                }
            }
        }

        public void StopPlaying()
        {
            lock (mixer._lock)
            {
                LetGo();
            }
        }

        public void SetVolume(float volume)
        {
            lock (mixer._lock)
            {
                _volume = volume;
                if (_current is not null)
                {
                    _current.Volume = volume;
                }
            }
        }

        public void SetPitch(float pitch)
        {
            lock (mixer._lock)
            {
                _pitch = pitch;
                if (_current is not null)
                {
                    _current.Step = mixer.StepFor(clip, pitch);
                }
            }
        }

        public void SetLoop(bool looping)
        {
            lock (mixer._lock)
            {
                _loop = looping;
                if (_current is not null)
                {
                    _current.Loop = looping;
                }
            }
        }

        public void Dispose()
        {
            lock (mixer._lock)
            {
                LetGo();
                _disposed = true;
            }
        }

        /// <summary>The current playback fades out on its own, or goes back to the spares when it is silent already.</summary>
        private void LetGo()
        {
            if (_current is not null && _current.Release())
            {
                mixer._spare.Push(_current);
            }

            _current = null;
        }
    }
}
