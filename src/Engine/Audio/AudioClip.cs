/*
 * Holds a sound's samples with their rate and channel count, checked at construction so that the
 * frame count and length never divide by zero.
 */
namespace FlumboozleBirds.Engine.Audio;

/// <summary>A sound as 16-bit PCM samples, interleaved when it has more than one channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0 || channels <= 0 || samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}' has an invalid sample layout.");
        }

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>
    /// A frame is one sample per channel: 88200 stereo samples make 44100 frames, 1 second at 44100
    /// Hz.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;

    public float LengthSeconds => FrameCount / (float)SampleRate;
}
