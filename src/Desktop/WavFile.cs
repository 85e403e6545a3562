/*
 * Lays out a 44-byte header and then the clip's samples in one array, with every number
 * little-endian as RIFF requires, whatever the machine's own byte order.
 */
using System.Buffers.Binary;
using FlumboozleBirds.Engine.Audio;

namespace FlumboozleBirds.Desktop;

/// <summary>Wraps a clip's 16-bit PCM in a RIFF/WAVE file image, which raylib decodes from memory.</summary>
public static class WavFile
{
    public const int HeaderSize = 44;

    public static byte[] Build(AudioClip clip)
    {
        const int bytesPerSample = 2;
        var dataSize = clip.Samples.Length * bytesPerSample;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();

        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes, the tag and this field itself: 100 mono
        // samples give 200 data bytes and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: 44100 Hz in stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * bytesPerSample);
        // Bytes in one frame, over all channels: 4 for stereo.
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        var data = span[HeaderSize..];
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * bytesPerSample)..], clip.Samples[i]);
        }

        return bytes;
    }
}
