/*
 * Checks the replay file format from both sides: a Replay written by ReplayFormat.Write must read
 * back equal, and damaged bytes must be refused with ReplayFormatException and nothing else. Most
 * tests start from the bytes of Sample, change them through With, Mutated or a lambda, and hand
 * the result to ReplayFormat.Read. An edit left alone is meant to be caught at or before the
 * checksum, while one passed through Rechecksummed gets past it to the checks on the fields. Two
 * tests also measure the bytes allocated on the current thread, so that a false length in a file
 * cannot cost much memory.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Replays;

namespace FlumboozleBirds.Game.Tests.Replays;

/// <summary>
/// Classes that name the same xUnit collection do not run in parallel with each other, so the
/// allocation tests here and in RunRecorderTests take turns.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class ReplayFormatTests
{
    /// <summary>
    /// Negative seed and score, two taps in the same frame and an input in the very last frame
    /// (5000) are deliberate edge cases. Inputs must stay in frame order if any are added.
    /// </summary>
    private static readonly Replay Sample = new(
        0x0123456789abcdefUL,
        -7,
        GameModeTypes.Stage,
        4,
        true,
        -3,
        5000,
        [new(0, ReplayInput.Tap), new(0, ReplayInput.Tap), new(130, ReplayInput.PausePress), new(300, ReplayInput.ResumePress),
            new(480, ReplayInput.CountdownEnd), new(481, ReplayInput.AppPaused), new(900, ReplayInput.AppResumed), new(5000, ReplayInput.Tap)]);

    [Fact]
    public void A_written_replay_reads_back_field_for_field()
    {
        var read = ReplayFormat.Read(ReplayFormat.Write(Sample));

        // The inputs are blanked on both sides because a collection member compares by reference,
        // which would make equal replays differ. The next assertion then compares them one by one.
        Assert.Equal(Sample with { Events = [] }, read with { Events = [] });
        Assert.Equal(Sample.Events, read.Events);
    }

    [Fact]
    public void A_minute_of_tapping_takes_a_few_hundred_bytes()
    {
        // Two taps a second at 60 frames a second: 120 taps, 30 frames apart, the last at frame
        // 3570 of 3600.
        var taps = Enumerable.Range(0, 120).Select(i => new ReplayEvent(i * 30, ReplayInput.Tap)).ToArray();

        var file = ReplayFormat.Write(Sample with { Frames = 3600, Events = taps });

        // The lower bound is one byte for each of the 120 taps. At two bytes a tap the inputs
        // would take 240, leaving 60 for the header and checksum.
        Assert.InRange(file.Length, 120, 300);
    }

    /// <summary>
    /// The indexes follow the byte layout: version at 4, mode at 17, flags at 18, a score byte at
    /// 20, and the checksum in the last four bytes. Moving a field means moving its index here. The
    /// mode, flags and added-byte cases need a fresh checksum, or the checksum would be reported
    /// instead of the reason they name. The added-byte case drops the old checksum and appends five
    /// zeros: one stray byte and four places for the new checksum.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => [], "not a replay" },
        { "another magic", b => With(b, 0, (byte)'X'), "not a replay" },
        { "a later version", b => With(b, 4, 2), "version 2" },
        { "one byte of the score flipped", b => With(b, 20, (byte)(b[20] ^ 1)), "checksum" },
        { "the last byte cut", b => b[..^1], "checksum" },
        { "an unknown mode, checksummed", b => Rechecksummed(With(b, 17, 9)), "mode" },
        { "an unknown flag, checksummed", b => Rechecksummed(With(b, 18, 6)), "flags" },
        { "a byte added after the inputs, checksummed", b => Rechecksummed([.. b[..^4], 0, 0, 0, 0, 0]), "after its last input" },
        { "bigger than the limit", _ => new byte[ReplayFormat.MaxBytes + 1], "at most" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_a_reason(string damage, Func<byte[], byte[]> damageFile, string reason)
    {
        var file = damageFile(ReplayFormat.Write(Sample));

        var error = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(file));

        Assert.True(error.Message.Contains(reason, StringComparison.OrdinalIgnoreCase), $"{damage}: {error.Message}");
    }

    [Fact]
    public void A_count_of_inputs_beyond_the_bytes_left_is_refused_before_anything_is_allocated_for_it()
    {
        // A header that claims the most inputs there may be, followed by none.
        var header = ReplayFormat.Write(Sample with { Events = [] })[..^5];
        // The cut of five bytes removed the one-byte count of zero and the checksum. Read as
        // groups of seven bits, lowest first, the three new bytes give 4 << 14 = 65,536 inputs.
        // The four zeros are room for the checksum.
        byte[] lie = [.. header, 0x80, 0x80, 0x04, 0, 0, 0, 0];

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(Rechecksummed(lie)));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // An array for 65,536 inputs would pass this limit even at one byte each, so staying below
        // 4096 shows that the count was checked first.
        Assert.True(allocated < 4096, $"{allocated} bytes allocated for a lie of {ReplayFormat.MaxEvents} inputs");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_and_mutated_bytes_throw_nothing_but_the_format_error_and_allocate_within_bounds(int seed)
    {
        var random = new Random(seed);
        var valid = ReplayFormat.Write(Sample);

        // What the runtime allocates once (for a first exception, a first enum lookup) is not the reader's.
        ReadAnyway(valid);
        ReadAnyway([]);
        // Changes the last byte before the checksum and signs it again, so the code behind the
        // checksum also runs once before anything is measured.
        ReadAnyway(Rechecksummed([.. valid[..^5], 0xFF, 0, 0, 0, 0]));
        // The remainder picks the kind of file, so 3000 rounds give 1000 of pure noise, 1000
        // mutated and 1000 mutated with a fitting checksum.
        for (var i = 0; i < 3000; i++)
        {
            byte[] file;
            switch (i % 3)
            {
                case 0:
                    file = new byte[random.Next(0, 200)];
                    random.NextBytes(file);
                    break;
                case 1:
                    file = Mutated(valid, random);
                    break;
                default:
                    // With a fresh checksum, so the mutation reaches the parts behind it.
                    file = Mutated(valid, random);
                    // Truncation can leave fewer than four bytes, where Rechecksummed has no room
                    // for a checksum and would throw.
                    if (file.Length >= 4)
                    {
                        file = Rechecksummed(file);
                    }

                    break;
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                var read = ReplayFormat.Read(file);
                // An input takes at least one byte, so a successful read cannot hold more inputs
                // than the file has bytes.
                Assert.InRange(read.Events.Count, 0, file.Length);
            }
            catch (ReplayFormatException)
            {
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The allowance grows with the file, not with what the file claims: 200 bytes may cost
            // 3200 + 16,384 = 19,584.
            Assert.True(allocated <= 16L * file.Length + 16_384, $"{allocated} bytes allocated to read {file.Length}");
        }
    }

    /// <summary>
    /// Swallows the format error alone; any other exception escapes and fails the calling test.
    /// </summary>
    private static void ReadAnyway(byte[] file)
    {
        try
        {
            ReplayFormat.Read(file);
        }
        catch (ReplayFormatException)
        {
        }
    }

    private static byte[] Mutated(byte[] valid, Random random)
    {
        var file = (byte[])valid.Clone();
        // The upper bound is exclusive, so this gives one to three changes.
        var changes = random.Next(1, 4);
        for (var c = 0; c < changes; c++)
        {
            switch (random.Next(3))
            {
                case 0:
                    file[random.Next(file.Length)] = (byte)random.Next(256);
                    break;
                case 1:
                    // Cuts to a strictly shorter length, possibly zero. An empty file has no byte
                    // left to overwrite, so it is returned before another change indexes into it.
                    file = file[..random.Next(file.Length)];
                    if (file.Length == 0)
                    {
                        return file;
                    }

                    break;
                default:
                    var at = random.Next(file.Length);
                    file = [.. file[..at], (byte)random.Next(256), .. file[at..]];
                    break;
            }
        }

        return file;
    }

    private static byte[] With(byte[] file, int index, byte value)
    {
        var copy = (byte[])file.Clone();
        copy[index] = value;
        return copy;
    }

    /// <summary>What a forger would do after an edit: write a checksum that fits it.</summary>
    internal static byte[] Rechecksummed(byte[] file)
    {
        // Hashes everything but the last four bytes and overwrites those four, lowest byte first.
        // The file keeps its length, so callers must supply at least four bytes and reserve the
        // last four.
        var copy = (byte[])file.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(copy.Length - 4), Crc32.HashToUInt32(copy.AsSpan(0, copy.Length - 4)));
        return copy;
    }
}
