namespace FlumboozleBirds.Engine.Audio;

/// <summary>A source's hold on one clip at the device. Playing again starts the clip over; a device that sounds fades every cut.</summary>
public interface IAudioVoice : IDisposable
{
    bool IsPlaying { get; }

    void Play();

    void Pause();

    void UnPause();

    void StopPlaying();

    void SetVolume(float volume);

    void SetPitch(float pitch);

    void SetLoop(bool looping);
}

/// <summary>The sound output. The desktop plays through the sound card; headless hosts only keep time.</summary>
public interface IAudioDevice
{
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Called once a frame with the real time that passed (a silent device keeps its voices' time by it).</summary>
    void Update(float realSeconds);
}
