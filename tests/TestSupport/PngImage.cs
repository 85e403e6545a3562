/*
 * Decodes a PNG into a flat RGBA array that the indexer reads by pixel. Load passes a file's bytes
 * to Read, which checks the signature, walks the chunks for the header and the compressed data,
 * inflates that data and hands it to Unfilter. Unfilter undoes the row filters and widens RGB to
 * RGBA, so the rest of the class deals with four bytes a pixel only. An instance does not change
 * once built.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace FlumboozleBirds.TestSupport;

/// <summary>Reads the 8-bit, non-interlaced RGB or RGBA PNG files the host writes, so tests can look at pixels.</summary>
public sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Pixels lie row by row from the top: (1, 2) in a picture 10 wide starts at byte 84.
            // Keep x below Width, as a larger one lands in a later row.
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Read(File.ReadAllBytes(path), path);

    /// <summary>A PNG file's bytes read from elsewhere (an entry of a container); <paramref name="path"/> names it in errors.</summary>
    public static PngImage Read(byte[] file, string path)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!file.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = 8;
        while (at < file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Unfilter counts on one byte a channel and on rows stored in order, so other
                    // bit depths and interlacing are refused.
                    if (data[8] != 8 || data[12] != 0)
                    {
                        throw new InvalidDataException("Only 8-bit, non-interlaced PNG files are read here.");
                    }

                    channels = data[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"PNG colour type {data[9]} is not read here."),
                    };
                    break;
                case "IDAT":
                    // The IDAT chunks are pieces of one zlib stream, cut anywhere, so they are
                    // joined before inflating.
                    compressed.Write(data);
                    break;
            }

            // The 12 bytes are the length, type and CRC fields around the data: a 13-byte IHDR at
            // 8 puts the next chunk at 33.
            at += 12 + length;
        }

        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each stored row has one filter byte before its pixels: with a stride of 9, rows
            // start at 0, 10 and 20.
            var filter = raw[y * (stride + 1)];
            var source = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // Filters refer to restored bytes, so rows are undone from the top down; the first row
            // sees zeros above it.
            var above = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // The neighbour is the same channel one pixel back, not the previous byte, and
                // counts as 0 for the first pixel.
                int left = i >= channels ? row[i - channels] : 0;
                int up = above[i];
                int upLeft = i >= channels ? above[i - channels] : 0;
                // PNG filters work modulo 256, and the cast keeps the low eight bits: 250 plus a
                // left of 10 gives 4.
                row[i] = (byte)(source[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                });
            }
        }

        if (channels == 4)
        {
            return pixels;
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * 3];
            rgba[p * 4 + 1] = pixels[p * 3 + 1];
            rgba[p * 4 + 2] = pixels[p * 3 + 2];
            rgba[p * 4 + 3] = 255;
        }

        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c; for 100, 50 and 60 that is 90, so a wins. Ties
        // must go to a, then b, as in the encoder, or pixels decode wrongly.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
