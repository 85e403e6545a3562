using System.Buffers.Binary;
using System.IO.Hashing;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// The replay file: "FBRP", a version byte, a fixed header, the inputs as varints of frame deltas
/// and a CRC-32 of all that precedes it (docs/replay-format.md). The reader trusts no length in the
/// file: every count is checked against its limit and against the bytes that are left before
/// anything is allocated for it, and whatever is wrong comes back as one <see cref="ReplayFormatException"/>.
/// </summary>
public static class ReplayFormat
{
    public const byte Version = 1;

    /// <summary>An hour of play at 60 Hz: longer runs are not kept.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    /// <summary>More inputs than a person makes in an hour of play.</summary>
    public const int MaxEvents = 65_536;

    /// <summary>The header, every input at its longest and the checksum.</summary>
    public const int MaxBytes = HeaderBytes + 4 * 5 + MaxEvents * 4 + ChecksumBytes;

    // An input's frame delta is at most MaxFrames, so with its kind it takes at most 3 of a varint's 7-bit groups; 4 are counted.

    private const int HeaderBytes = 4 + 1 + 8 + 4 + 1 + 1;
    private const int ChecksumBytes = 4;
    private const int InputBits = 3;
    private const byte DoubleScoreTurnFlag = 1;

    private static ReadOnlySpan<byte> Magic => "FBRP"u8;

    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var events = replay.Events as ReplayEvent[] ?? [.. replay.Events];
        var file = new byte[MaxBytesOf(events.Length)];
        var length = Write(replay.ContentVersion, replay.Seed, replay.Mode, replay.Stage, replay.DoubleScoreTurn, replay.Score, replay.Frames, events, file);
        return file[..length];
    }

    /// <summary>Writes the run's file into <paramref name="file"/>, at least <see cref="MaxBytesOf"/> its inputs long; returns the file's length.</summary>
    public static int Write(RunSnapshot run, Span<byte> file)
    {
        ArgumentNullException.ThrowIfNull(run);
        return Write(run.ContentVersion, run.Seed, run.Mode, run.Stage, run.DoubleScoreTurn, run.Score, run.Frames, run.Events, file);
    }

    /// <summary>The most bytes the file of a run with this many inputs takes.</summary>
    public static int MaxBytesOf(int events) => HeaderBytes + 4 * 5 + events * 4 + ChecksumBytes;

    private static int Write(ulong contentVersion, int seed, GameModeTypes mode, int stage, bool doubleScoreTurn, int score, int frames, ReadOnlySpan<ReplayEvent> events, Span<byte> file)
    {
        if (frames is < 0 or > MaxFrames || events.Length > MaxEvents || stage < 0)
        {
            throw new ArgumentException("The run is longer than a replay file holds.");
        }

        if (file.Length < MaxBytesOf(events.Length))
        {
            throw new ArgumentException("The buffer is too short for the run's file.", nameof(file));
        }

        Magic.CopyTo(file);
        file[4] = Version;
        BinaryPrimitives.WriteUInt64LittleEndian(file[5..], contentVersion);
        BinaryPrimitives.WriteInt32LittleEndian(file[13..], seed);
        file[17] = (byte)mode;
        file[18] = doubleScoreTurn ? DoubleScoreTurnFlag : (byte)0;
        var at = HeaderBytes;
        WriteVarint(file, ref at, (uint)stage);
        WriteVarint(file, ref at, ZigZag(score));
        WriteVarint(file, ref at, (uint)frames);
        WriteVarint(file, ref at, (uint)events.Length);
        var previous = 0;
        foreach (var e in events)
        {
            if (e.Frame < previous || e.Frame > frames || !Enum.IsDefined(e.Input))
            {
                throw new ArgumentException($"The input at frame {e.Frame} is out of order or unknown.");
            }

            WriteVarint(file, ref at, ((uint)(e.Frame - previous) << InputBits) | (uint)e.Input);
            previous = e.Frame;
        }

        BinaryPrimitives.WriteUInt32LittleEndian(file[at..], Crc32.HashToUInt32(file[..at]));
        return at + ChecksumBytes;
    }

    /// <summary>Reads a replay file; anything that is not a whole, sound one throws <see cref="ReplayFormatException"/>.</summary>
    public static Replay Read(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxBytes)
        {
            throw new ReplayFormatException($"The replay is {file.Length} bytes; at most {MaxBytes} are read.");
        }

        if (file.Length < HeaderBytes + 4 + ChecksumBytes || !file[..4].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("This is not a replay file.");
        }

        if (file[4] != Version)
        {
            throw new ReplayFormatException($"The replay file is of version {file[4]}; this game reads version {Version}.");
        }

        var body = file[..^ChecksumBytes];
        if (BinaryPrimitives.ReadUInt32LittleEndian(file[^ChecksumBytes..]) != Crc32.HashToUInt32(body))
        {
            throw new ReplayFormatException("The replay file is damaged: its checksum does not match.");
        }

        var contentVersion = BinaryPrimitives.ReadUInt64LittleEndian(body[5..]);
        var seed = BinaryPrimitives.ReadInt32LittleEndian(body[13..]);
        var mode = (GameModeTypes)body[17];
        if (mode is not (GameModeTypes.Arcade or GameModeTypes.Stage))
        {
            throw new ReplayFormatException($"The replay's game mode {body[17]} is not one that is played.");
        }

        var flags = body[18];
        if ((flags & ~DoubleScoreTurnFlag) != 0)
        {
            throw new ReplayFormatException("The replay's header has flags this game does not know.");
        }

        var at = HeaderBytes;
        var stage = ReadVarint(body, ref at);
        var score = UnZigZag(ReadVarint(body, ref at));
        var frames = ReadVarint(body, ref at);
        var count = ReadVarint(body, ref at);
        if (stage > int.MaxValue)
        {
            throw new ReplayFormatException("The replay's stage number is out of range.");
        }

        if (frames > MaxFrames)
        {
            throw new ReplayFormatException($"The replay is {frames} frames long; at most {MaxFrames} are played.");
        }

        // Every input takes at least one byte: a count beyond the bytes left is a lie, found before anything is allocated.
        if (count > MaxEvents || count > (uint)(body.Length - at))
        {
            throw new ReplayFormatException($"The replay claims {count} inputs, more than it holds or than are read.");
        }

        var events = new ReplayEvent[count];
        var frame = 0L;
        for (var i = 0; i < events.Length; i++)
        {
            var packed = ReadVarint(body, ref at);
            var input = (ReplayInput)(packed & ((1u << InputBits) - 1));
            frame += packed >> InputBits;
            if (!Enum.IsDefined(input))
            {
                throw new ReplayFormatException($"The replay's input {i} is of an unknown kind.");
            }

            if (frame > frames)
            {
                throw new ReplayFormatException($"The replay's input {i} lies past the run's end.");
            }

            events[i] = new ReplayEvent((int)frame, input);
        }

        if (at != body.Length)
        {
            throw new ReplayFormatException("The replay file has bytes after its last input.");
        }

        return new Replay(contentVersion, seed, mode, (int)stage, flags == DoubleScoreTurnFlag, score, (int)frames, events);
    }

    private static void WriteVarint(Span<byte> file, ref int at, uint value)
    {
        while (value >= 0x80)
        {
            file[at++] = (byte)(value | 0x80);
            value >>= 7;
        }

        file[at++] = (byte)value;
    }

    private static uint ReadVarint(ReadOnlySpan<byte> body, ref int at)
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (at >= body.Length)
            {
                throw new ReplayFormatException("The replay file ends in the middle of a number.");
            }

            var b = body[at++];
            if (shift == 28 && b > 0x0F)
            {
                throw new ReplayFormatException("The replay file holds a number that is too large.");
            }

            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }

        throw new ReplayFormatException("The replay file holds a number that is too large.");
    }

    private static uint ZigZag(int value) => (uint)((value << 1) ^ (value >> 31));

    private static int UnZigZag(uint value) => (int)(value >> 1) ^ -(int)(value & 1);
}
