/*
 * Plays the game's sounds through separately assigned sources and keeps them at one master volume.
 * Callers pass a source, usually with a clip, to the play methods, which work on that argument and
 * not on a lookup by name. SetAllVolume is the path for a volume change: it stores the value,
 * copies it to the sources, switches the two volume buttons and then tells listeners. At start the
 * class also hooks the end of the game to silence the double-score source.
 */
using System.Diagnostics.CodeAnalysis;
using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Support.Audio;

public enum AudioClipNames
{
    PlayerDeath = 0,
    ScorePoint = 1,
    Jump = 2,
}

public enum AudioSourceNames
{
    GameScore = 0,
    PlayerAction = 1,
    RecordBreak = 2,
}

/// <summary>The game's sources, one per kind of sound so none cuts another off, and the master volume.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public Dictionary<AudioClip, AudioClipNames> AudioClips { get; } = [];

    public AudioSource? Source_GameScore { get; set; }

    public AudioSource? Source_PlayerAction { get; set; }

    public AudioSource? Source_RecordBreak { get; set; }

    public AudioSource? Source_DoubleScore { get; set; }

    /// <summary>Plays the feedback sounds of the run: the new best, the Star's pickup, the double score's end.</summary>
    public AudioSource? Source_Feedback { get; set; }

    public AudioClip? PlayerDeath { get; set; }

    public AudioClip? ScorePoint { get; set; }

    public AudioClip? Jump { get; set; }

    public AudioClip? DoubleScore { get; set; }

    public AudioClip? NewBest { get; set; }

    public AudioClip? StarPickup { get; set; }

    public AudioClip? DoubleScoreEnd { get; set; }

    public SceneObject? Btn_Volume_On { get; set; }

    public SceneObject? Btn_Volume_Off { get; set; }

    /// <summary>
    /// Setting this alone leaves the sources as they are; SetAllVolume is what carries the value to
    /// them.
    /// </summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Raised after the master volume changed, so it can be stored.</summary>
    public event Action? VolumeChanged;

    /// <summary>
    /// The clip stays on the source afterwards, so a later Play on that source starts from the same
    /// assignment. A missing source is logged here, while Play, Pause, Stop and SetPitch pass over
    /// it silently.
    /// </summary>
    public void PlayClip(AudioSource? source, AudioClip? clip)
    {
        if (source is null)
        {
            Log.Error($"{nameof(AudioManager)}: a source is not assigned.");
            return;
        }

        source.Clip = clip;
        source.Play();
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Part of the audio manager's API, called through its singleton.")]
    public void Play(AudioSource? source) => source?.Play();

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Part of the audio manager's API, called through its singleton.")]
    public void Pause(AudioSource? source) => source?.Pause();

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Part of the audio manager's API, called through its singleton.")]
    public void Stop(AudioSource? source) => source?.Stop();

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Part of the audio manager's API, called through its singleton.")]
    public void SetPitch(AudioSource? source, float pitch)
    {
        if (source is not null)
        {
            source.Pitch = pitch;
        }
    }

    public void SetAllVolume(float volume)
    {
        MasterVolume = volume;
        SetVolume(Source_GameScore);
        SetVolume(Source_PlayerAction);
        SetVolume(Source_RecordBreak);
        SetVolume(Source_DoubleScore);
        SetVolume(Source_Feedback);
        // Exactly one button is active: at 0 the On button shows and Off hides, at 0.5 the
        // reverse.
        Btn_Volume_On?.SetActive(MasterVolume <= 0f);
        Btn_Volume_Off?.SetActive(MasterVolume > 0f);
        // Raised last, so a listener that reads MasterVolume gets the new value.
        VolumeChanged?.Invoke();
    }

    protected override void OnStart()
    {
        // The source is looked up when the event fires, so one assigned after start is still
        // stopped. Without an event manager at this point, no listener is added.
        EventStateManager.Instance?.AddListener(GameEvents.OnGameEnd, () => Source_DoubleScore?.Stop());
    }

    private void SetVolume(AudioSource? source)
    {
        if (source is not null)
        {
            source.Volume = MasterVolume;
        }
    }
}
