using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;

namespace FlumboozleBirds.Backend.Ranking;

/// <summary>
/// The boards as a server left them, in one file beside the database, so the next start reads them back instead of
/// sorting and indexing every row again. Only a cache: it is used when the database file is exactly as it was when the
/// snapshot was written and the snapshot itself is whole; otherwise the boards are rebuilt from the database.
/// Numbers are in this machine's byte order: the file is never read anywhere else, the stamp would not match.
/// </summary>
internal static class BoardSnapshot
{
    // "FBBS", and the layout of this file and of the slots it keeps (see RowsByPlayer). The check is XxHash64: the
    // faster XxHash3 runs its first tens of megabytes unoptimised, which cost a start more than reading the file.
    private const uint Magic = 0x53424246;
    private const int FormatVersion = 1;
    private const int MaxBoards = 1024;
    private const int MaxNameBytes = 1024;

    /// <summary>Writes the boards beside a fresh name first, so a stop half-way through leaves the old file or none, never half a file.</summary>
    public static void Write(string path, DatabaseStamp stamp, IReadOnlyList<(string Statistic, DateTimeOffset PeriodStart, Board Board)> boards)
    {
        var temporary = path + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1 << 16))
            {
                var hash = new XxHash64();
                void Put(ReadOnlySpan<byte> bytes)
                {
                    hash.Append(bytes);
                    file.Write(bytes);
                }
                void PutValue<T>(T value) where T : unmanaged => Put(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

                PutValue(Magic);
                PutValue(FormatVersion);
                PutValue(stamp);
                PutValue(boards.Count);
                foreach (var (statistic, periodStart, board) in boards)
                {
                    var name = Encoding.UTF8.GetBytes(statistic);
                    var (slots, order) = board.Kept();
                    PutValue(name.Length);
                    Put(name);
                    PutValue(periodStart.ToUnixTimeMilliseconds());
                    PutValue(order.Length);
                    PutValue(slots.Length);
                    Put(MemoryMarshal.AsBytes(slots.AsSpan()));
                    Put(MemoryMarshal.AsBytes(order.AsSpan()));
                }
                file.Write(hash.GetCurrentHash());
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>
    /// The boards kept at <paramref name="path"/>, by statistic and period; null when there is no such file, or it is
    /// damaged, of another format, or of the database as it lay at another time than <paramref name="foundAs"/>.
    /// </summary>
    public static Dictionary<(string Statistic, DateTimeOffset PeriodStart), Board>? Read(string path, DatabaseStamp foundAs)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1 << 16);
            var hash = new XxHash64();
            void Take(Span<byte> bytes)
            {
                file.ReadExactly(bytes);
                hash.Append(bytes);
            }
            T Value<T>() where T : unmanaged
            {
                T value = default;
                Take(MemoryMarshal.AsBytes(new Span<T>(ref value)));
                return value;
            }
            // What is left to read: no count taken from the file may ask for more than that.
            long Left() => file.Length - file.Position;

            if (Value<uint>() != Magic || Value<int>() != FormatVersion || Value<DatabaseStamp>() != foundAs)
                return null;
            var count = Value<int>();
            if (count is < 0 or > MaxBoards)
                return null;
            var boards = new Dictionary<(string, DateTimeOffset), Board>(count);
            for (var b = 0; b < count; b++)
            {
                var nameLength = Value<int>();
                if (nameLength is < 0 or > MaxNameBytes)
                    return null;
                var name = new byte[nameLength];
                Take(name);
                var periodStart = DateTimeOffset.FromUnixTimeMilliseconds(Value<long>());
                var rows = Value<int>();
                var slotCount = Value<int>();
                // A row table always has a free slot, where a search for a missing player ends.
                if (rows < 0 || slotCount <= rows || (long)slotCount * Marshal.SizeOf<RankedValue>() + (long)rows * sizeof(long) > Left())
                    return null;
                var slots = new RankedValue[slotCount];
                var order = new long[rows];
                Take(MemoryMarshal.AsBytes(slots.AsSpan()));
                Take(MemoryMarshal.AsBytes(order.AsSpan()));
                boards[(Encoding.UTF8.GetString(name), periodStart)] = Board.Restore(slots, order);
            }
            Span<byte> kept = stackalloc byte[sizeof(ulong)];
            file.ReadExactly(kept);
            return Left() == 0 && kept.SequenceEqual(hash.GetCurrentHash()) ? boards : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }
}
