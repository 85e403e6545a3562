using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace FlumboozleBirds.Server.Limits;

/// <summary>
/// The key a limiter files an attempt under: a digest of its parts, so every entry has the same small size
/// whatever a client sends, and secrets such as a custom id never sit in a limiter's table.
/// </summary>
internal static class LimitKey
{
    public static UInt128 Of(params ReadOnlySpan<string> parts)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[sizeof(int)];
        foreach (var part in parts)
        {
            // Each part is prefixed with its length, so ("ab", "c") and ("a", "bc") differ.
            var bytes = Encoding.UTF8.GetBytes(part);
            BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }
        Span<byte> digest = stackalloc byte[32];
        hash.GetHashAndReset(digest);
        return BinaryPrimitives.ReadUInt128LittleEndian(digest);
    }
}
