/*
 * Stands in for a sound card by counting time. Update moves each live voice along its clip, and a
 * voice that isn't looping stops reporting IsPlaying once it reaches the clip's length.
 * CreateVoice takes a voice from the free stack or makes one, and disposing that voice moves it
 * from the live list back to the stack. A holder must not use a voice after disposing it, since
 * the same object may by then be playing another clip.
 */
namespace FlumboozleBirds.Engine.Audio;

/// <summary>
/// Plays nothing but keeps each voice's play state over real time, as a sound card would. A
/// disposed voice is kept for the next one, since a source makes a new voice for every clip it
/// changes to and the headless game would make garbage on every sound.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SilentVoice> _voices = [];
    private readonly Stack<SilentVoice> _free = new();

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = _free.TryPop(out var free) ? free : new SilentVoice(this);
        voice.Begin(clip);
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

    private void Release(SilentVoice voice)
    {
        // Remove succeeds only for a live voice, so disposing twice in a row pushes it once; a
        // double push would hand one object to two sources.
        if (_voices.Remove(voice))
        {
            _free.Push(voice);
        }
    }

    private sealed class SilentVoice(SilentAudioDevice device) : IAudioVoice
    {
        private AudioClip _clip = null!;
        private float _position;
        private float _pitch = 1f;
        private bool _loop;
        private bool _paused;

        public bool IsPlaying { get; private set; }

        /// <summary>
        /// Resets every field, because a reused voice still carries the pitch, loop and pause state
        /// of its last clip.
        /// </summary>
        public void Begin(AudioClip clip)
        {
            _clip = clip;
            _position = 0f;
            _pitch = 1f;
            _loop = false;
            _paused = false;
            IsPlaying = false;
        }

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
            // Resumes only what Pause halted: after StopPlaying or a clip's natural end the flag
            // is false, so nothing restarts.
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

            // Pitch scales speed, so 0.5 seconds at pitch 2 moves 1 second through the clip; a
            // negative pitch also counts forward.
            _position += seconds * MathF.Abs(_pitch);
            if (_position >= _clip.LengthSeconds)
            {
                if (_loop && _clip.LengthSeconds > 0f)
                {
                    // Keeps the overshoot: a 2 second clip at 2.3 goes on from 0.3. A zero-length
                    // clip takes the other branch, as a remainder by zero would be NaN.
                    _position %= _clip.LengthSeconds;
                }
                else
                {
                    IsPlaying = false;
                }
            }
        }

        public void Dispose() => device.Release(this);
    }
}
