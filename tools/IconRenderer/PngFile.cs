using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.IconRenderer;

/// <summary>Saves a <see cref="PixelCanvas"/> as an 8-bit RGBA PNG file, the format icon themes take.</summary>
public static class PngFile
{
    public static void Save(PixelCanvas canvas, string path) => File.WriteAllBytes(path, Encode(canvas));

    /// <summary>The PNG file's bytes.</summary>
    public static byte[] Encode(PixelCanvas canvas)
    {
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var pixels = canvas.ToRgba();
            var rowLength = canvas.Width * 4;
            for (var y = 0; y < canvas.Height; y++)
            {
                // Filter type 0: the row as it is.
                zlib.WriteByte(0);
                zlib.Write(pixels, y * rowLength, rowLength);
            }
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), canvas.Height);
        header[8] = 8;
        header[9] = 6;

        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, ChunkCrc(typeBytes, data));
        file.Write(number);
    }

    // A chunk's check covers its type and its data: the usual CRC-32, as zlib computes it.
    private static uint ChunkCrc(byte[] type, byte[] data)
    {
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        return crc.GetCurrentHashAsUInt32();
    }
}
