/*
 * Keeps volume, pitch and loop in its own fields and passes them on to a voice that exists only
 * from the first Play after a clip is set. Setters therefore work before there is a voice, and
 * Play hands the stored values to a new one. Changing the clip or destroying the component stops
 * and disposes the voice.
 */
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Audio;

/// <summary>Plays one clip at a time on the scene's audio device.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            // Assigning the same clip again leaves it sounding.
            if (_clip == value)
            {
                return;
            }

            // A voice is created for one clip, so a new clip needs a new voice, made by the next
            // Play.
            _voice?.StopPlaying();
            _voice?.Dispose();
            _voice = null;
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(_volume);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            _voice?.SetPitch(value);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice?.SetLoop(value);
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Plays the clip from its start; nothing happens without a clip.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            return;
        }

        // Later plays reuse the voice, which the setters have kept up to date.
        if (_voice is null)
        {
            _voice = Scene.Audio.CreateVoice(_clip);
            _voice.SetVolume(_volume);
            _voice.SetPitch(_pitch);
            _voice.SetLoop(_loop);
        }

        _voice.Play();
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.UnPause();

    public void Stop() => _voice?.StopPlaying();

    protected internal override void OnDestroy()
    {
        _voice?.StopPlaying();
        _voice?.Dispose();
        _voice = null;
    }
}
