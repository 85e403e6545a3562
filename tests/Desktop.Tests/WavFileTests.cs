/*
 * Checks the bytes WavFile.Build makes from a clip: a 44-byte header read field by field at fixed
 * offsets, then the samples as 16-bit little-endian values. One test covers mono and stereo, the
 * other a clip with no samples.
 */
using System.Buffers.Binary;
using System.Text;
using FlumboozleBirds.Engine.Audio;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class WavFileTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void Header_describes_the_clip_and_samples_follow_little_endian(int channels, int sampleRate)
    {
        // Six values divide evenly into one or two channels, and they include both ends of the
        // 16-bit range and a negative number.
        short[] samples = [0, 1, -2, short.MaxValue, short.MinValue, 300];
        var clip = new AudioClip("beep", samples, sampleRate, channels);

        var wav = WavFile.Build(clip);
        var span = wav.AsSpan();

        var dataBytes = samples.Length * 2;
        Assert.Equal(44 + dataBytes, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the tag and the size field itself: 44 + 12 - 8 = 48 here.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
        Assert.Equal(sampleRate, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        // Bytes per second; both rows come to 88200, so the separate rate and channel checks are
        // what tell them apart.
        Assert.Equal(sampleRate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(dataBytes, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));

        for (var i = 0; i < samples.Length; i++)
        {
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(span[(44 + i * 2)..]));
        }

        // The third sample, -2, starts at 44 + 2 * 2 = 48 and is 0xFFFE, low byte first. This pins
        // the byte order without the reader used above.
        Assert.Equal(new byte[] { 0xFE, 0xFF }, wav[48..50]);
    }

    [Fact]
    public void Empty_clip_is_a_header_with_no_data()
    {
        var wav = WavFile.Build(new AudioClip("silence", [], 8000));

        Assert.Equal(44, wav.Length);
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }
}
