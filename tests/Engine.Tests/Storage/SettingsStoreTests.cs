/*
 * Checks that SettingsStore returns ints, floats and strings as they were set, both from memory
 * and after a save and reopen, and that a bad file never stops it from opening. Open gives a new
 * store on the test's one path, and SaveAndReopen saves first, so its result comes from the disk
 * alone. Changes stay in memory until Save, which several tests rely on to compare a store with
 * the file behind it. Stores in a test share one CapturedLog, and an empty log is part of what
 * normal use must give.
 */
using System.Text;
using FlumboozleBirds.Engine.Storage;

namespace FlumboozleBirds.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturedLog _log = new();
    private readonly string _path;

    public SettingsStoreTests()
    {
        _path = _folder.File("settings.json");
    }

    public void Dispose() => _folder.Dispose();

    private SettingsStore Open() => new(_path, _log.Log);

    /// <summary>
    /// Returns a different store; the one passed in stays usable but is not updated by later
    /// changes to the new one.
    /// </summary>
    private SettingsStore SaveAndReopen(SettingsStore store)
    {
        store.Save();
        return Open();
    }

    public static TheoryData<int> Ints => [0, 1, -1, 42, int.MinValue, int.MaxValue];

    /// <summary>
    /// Holds the values a text format most easily loses: the sign of -0f, the smallest subnormal
    /// and normal numbers, and NaN and the infinities, which JSON numbers can't express. The
    /// literal 16777217f is one past 2^24 and has no exact float, so the value tested is 16777216.
    /// </summary>
    public static TheoryData<float> Floats =>
    [
        0f, -0f, 0.1f, 1f / 3f, -2.5e-7f, 16777217f, float.Epsilon, -float.Epsilon,
        float.MinValue, float.MaxValue, 1.17549435e-38f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    public static TheoryData<string> Strings =>
    [
        "", "plain", "quote \" backslash \\ slash /", "line\nbreak\ttab\r\n", "\0nul", "ünïcødé 鳥 🐦",
        "{\"looks\": \"like json\"}", new string('x', 100_000),
    ];

    [Theory]
    [MemberData(nameof(Ints))]
    public void Int_round_trips(int value)
    {
        var store = Open();
        store.SetInt("k", value);
        // The default 7 is none of the tested values, so a lost or unreadable entry can't pass for
        // a correct one.
        Assert.Equal(value, store.GetInt("k", 7));
        Assert.Equal(value, SaveAndReopen(store).GetInt("k", 7));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_round_trips_bit_for_bit(float value)
    {
        var store = Open();
        store.SetFloat("k", value);
        AssertSameFloat(value, store.GetFloat("k", 7f));
        AssertSameFloat(value, SaveAndReopen(store).GetFloat("k", 7f));
    }

    [Fact]
    public void Thousands_of_arbitrary_floats_round_trip_bit_for_bit()
    {
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var random = new Random(20240611);
        var values = new float[5000];
        var store = Open();
        for (var i = 0; i < values.Length; i++)
        {
            // Turns random bits into floats instead of scaling a random number, which spreads the
            // values over the whole range of exponents and includes subnormals and NaNs.
            values[i] = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
            store.SetFloat($"f{i}", values[i]);
        }

        var reopened = SaveAndReopen(store);

        for (var i = 0; i < values.Length; i++)
        {
            AssertSameFloat(values[i], reopened.GetFloat($"f{i}"));
        }
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void String_round_trips(string value)
    {
        var store = Open();
        store.SetString("k", value);
        Assert.Equal(value, store.GetString("k", "default"));
        Assert.Equal(value, SaveAndReopen(store).GetString("k", "default"));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void A_text_set_from_characters_reads_and_saves_as_the_same_text_set_as_a_string(string value)
    {
        var fromString = Open();
        fromString.SetString("k", value);
        fromString.Save();
        var asString = File.ReadAllBytes(_path);

        var fromCharacters = Open();
        // Open has just loaded the "k" saved above. Clearing it makes the character overload
        // create the entry itself, so the test can't pass on the value already there.
        fromCharacters.DeleteAll();
        fromCharacters.SetString("k", value.AsSpan());

        Assert.Equal(value, fromCharacters.GetString("k"));
        fromCharacters.Save();
        Assert.Equal(asString, File.ReadAllBytes(_path));
        Assert.Equal(value, Open().GetString("k"));
    }

    /// <summary>
    /// The new text is shorter, longer, equally long or empty, so neither a leftover tail nor a
    /// comparison of lengths alone can go unnoticed.
    /// </summary>
    [Theory]
    [InlineData("a longer text first", "short")]
    [InlineData("short", "a longer text after")]
    [InlineData("same length", "SAME LENGTH")]
    [InlineData("something", "")]
    public void A_text_set_again_from_characters_is_exactly_the_new_text(string first, string second)
    {
        var store = Open();
        store.SetString("k", first.AsSpan());
        // This read comes between the two sets on purpose: a store that kept the string made for
        // it would return the first text again below.
        Assert.Equal(first, store.GetString("k"));

        store.SetString("k", second.AsSpan());

        Assert.Equal(second, store.GetString("k"));
        Assert.Equal(second, SaveAndReopen(store).GetString("k"));
    }

    [Fact]
    public void A_text_set_from_characters_replaces_a_value_of_another_type_or_a_string()
    {
        var store = Open();
        store.SetInt("number", 3);
        store.SetString("text", "old");

        store.SetString("number", "now text".AsSpan());
        store.SetString("text", "new".AsSpan());

        var reopened = SaveAndReopen(store);
        // GetInt gives 0, its default, because "number" now holds text: the new type replaces the
        // old one instead of standing beside it.
        Assert.Equal((0, "now text", "new"), (reopened.GetInt("number"), reopened.GetString("number"), reopened.GetString("text")));
    }

    [Theory]
    [InlineData("key with spaces")]
    [InlineData("\"quoted\\key\"")]
    [InlineData("鳥.volume")]
    public void Keys_round_trip_whatever_their_characters(string key)
    {
        var store = Open();
        store.SetInt(key, 5);
        Assert.Equal(5, SaveAndReopen(store).GetInt(key));
    }

    [Fact]
    public void Empty_keys_and_null_text_are_rejected()
    {
        var store = Open();
        Assert.Throws<ArgumentException>(() => store.SetInt("", 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        // The rejected call must not leave an entry behind.
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void Many_keys_of_mixed_types_survive_reopen_together()
    {
        var store = Open();
        store.SetInt("best", 31);
        store.SetFloat("volume", 0.8f);
        store.SetString("name", "Ada");
        store.SetInt("overwritten", 1);
        store.SetInt("overwritten", 2);

        var reopened = SaveAndReopen(store);

        Assert.Equal(31, reopened.GetInt("best"));
        Assert.Equal(0.8f, reopened.GetFloat("volume"));
        Assert.Equal("Ada", reopened.GetString("name"));
        Assert.Equal(2, reopened.GetInt("overwritten"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Missing_values_return_the_default()
    {
        var store = Open();

        Assert.False(store.HasKey("absent"));
        Assert.Equal(9, store.GetInt("absent", 9));
        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal(2.5f, store.GetFloat("absent", 2.5f));
        Assert.Equal("fallback", store.GetString("absent", "fallback"));
        Assert.Null(store.GetString("absent"));
        Assert.Empty(_log.Entries);
        // Looking up missing keys must not create the file.
        Assert.False(File.Exists(_path));
    }

    [Theory]
    [InlineData("int", false)]
    [InlineData("int", true)]
    [InlineData("float", false)]
    [InlineData("float", true)]
    [InlineData("string", false)]
    [InlineData("string", true)]
    public void Reading_another_type_returns_the_default(string storedType, bool reopen)
    {
        var settings = Open();
        switch (storedType)
        {
            case "int": settings.SetInt("k", 5); break;
            case "float": settings.SetFloat("k", 5f); break;
            default: settings.SetString("k", "5"); break;
        }

        if (reopen)
        {
            settings = SaveAndReopen(settings);
        }

        // The key counts as present whatever type is asked for; only the getter of the stored type
        // returns the value. Nothing is converted: an int 5 read as a float gives -1f, and the
        // text "5" read as an int gives -1.
        Assert.True(settings.HasKey("k"));
        Assert.Equal(storedType == "int" ? 5 : -1, settings.GetInt("k", -1));
        Assert.Equal(storedType == "float" ? 5f : -1f, settings.GetFloat("k", -1f));
        Assert.Equal(storedType == "string" ? "5" : "none", settings.GetString("k", "none"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Setting_another_type_replaces_the_type()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetString("k", "five");

        var reopened = SaveAndReopen(store);

        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Equal("five", reopened.GetString("k"));
    }

    [Fact]
    public void Deletions_apply_at_once_and_persist_on_save()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.DeleteKey("a");
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("never-set");

        Assert.False(store.HasKey("a"));
        Assert.Equal(0, store.GetInt("a"));
        var reopened = SaveAndReopen(store);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));

        reopened.DeleteAll();
        Assert.False(reopened.HasKey("b") || reopened.HasKey("c"));
        // Saving with no keys left must still replace the file, or "b" and "c" would come back
        // from the earlier save.
        var emptied = SaveAndReopen(reopened);
        Assert.False(emptied.HasKey("b") || emptied.HasKey("c"));
    }

    [Fact]
    public void Deleting_all_but_some_keys_keeps_those_with_their_values_and_types()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetFloat("c", 3.5f);
        store.SetInt("d", 4);
        store.Save();

        // The list only names what to keep, so "never-set" must not turn into an entry.
        store.DeleteAllExcept(["b", "c", "never-set"]);

        var reopened = SaveAndReopen(store);
        Assert.False(reopened.HasKey("a") || reopened.HasKey("d") || reopened.HasKey("never-set"));
        Assert.Equal("two", reopened.GetString("b"));
        Assert.Equal(3.5f, reopened.GetFloat("c"));
    }

    [Fact]
    public void Changes_reach_the_disk_only_on_save()
    {
        var store = Open();
        store.SetInt("saved", 1);
        Assert.False(File.Exists(_path));
        store.Save();

        store.SetInt("saved", 2);
        store.SetString("unsaved", "x");
        store.DeleteKey("saved");
        // This store reads the file, which still holds the 1 from the only save. The later 2, the
        // new key and the deletion exist only in the first store's memory.
        var other = Open();

        Assert.Equal(1, other.GetInt("saved"));
        Assert.False(other.HasKey("unsaved"));
    }

    [Fact]
    public void Save_creates_a_missing_folder()
    {
        var path = Path.Combine(_folder.Path, "config", "flumboozle", "settings.json");
        var store = new SettingsStore(path, _log.Log);
        store.SetInt("k", 3);

        store.Save();

        Assert.Equal(3, new SettingsStore(path, _log.Log).GetInt("k"));
    }

    [Fact]
    public void Leftover_temporary_file_from_a_crash_is_ignored_and_replaced()
    {
        var store = Open();
        store.SetInt("k", 1);
        store.Save();
        // The text breaks off inside an entry, so a store that read this file would log a warning
        // and lose "k"; the empty log at the end shows that it was left unread.
        File.WriteAllText(AtomicFile.TemporaryPathFor(_path), "{\"k\": {\"type\": \"int\", \"va");

        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("k"));
        reopened.SetInt("k", 2);
        reopened.Save();

        Assert.Equal(2, Open().GetInt("k"));
        Assert.False(File.Exists(AtomicFile.TemporaryPathFor(_path)));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Failed_save_leaves_the_previous_file_loadable()
    {
        var store = Open();
        store.SetInt("k", 1);
        store.Save();
        // A folder where the temporary file should go makes the write fail before the rename.
        Directory.CreateDirectory(AtomicFile.TemporaryPathFor(_path));

        store.SetInt("k", 2);
        var failure = Record.Exception(store.Save);

        Assert.True(failure is IOException or UnauthorizedAccessException, $"unexpected {failure}");

        // The failed save must leave the file at 1, although the first store had already been set
        // to 2.
        Assert.Equal(1, Open().GetInt("k"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_save_while_another_writer_holds_the_temporary_file_fails_and_leaves_the_saved_file_as_it_was()
    {
        var store = Open();
        store.SetInt("k", 1);
        store.Save();
        var temporary = AtomicFile.TemporaryPathFor(_path);
        File.WriteAllText(temporary, "another writer's half");

        store.SetInt("k", 2);
        Exception? failure;
        // Opened without sharing, so Save can't open the temporary file while this handle lives.
        // The block closes it before the saved file is checked.
        using (new FileStream(temporary, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            failure = Record.Exception(store.Save);
        }

        Assert.IsAssignableFrom<IOException>(failure);
        Assert.Equal(1, Open().GetInt("k"));
        Assert.Empty(_log.Entries);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // A well-formed file to cut from, so that the cut is the only thing wrong with it. It is
        // 75 bytes long, and half of it, 37 bytes, ends just after the whole "k" entry: a reader
        // that kept what it had parsed so far would wrongly report "k". Cutting one byte removes
        // only the last brace.
        var valid = Encoding.UTF8.GetBytes("{\"k\": {\"type\": \"int\", \"value\": 1}, \"s\": {\"type\": \"string\", \"value\": \"abc\"}}");
        // Some cases are valid JSON and fail only on their meaning: an array or null at the top, a
        // missing value, an unknown type, or 3000000000, which is above the int limit of
        // 2147483647. In the UTF-8 case 0xC3 starts a two-byte character, but 0x28 can't continue
        // one.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut short", valid[..(valid.Length / 2)] },
            { "cut by one byte", valid[..^1] },
            { "not json", "volume=0.5"u8.ToArray() },
            { "binary noise", [0xFF, 0x00, 0xFE, 0x13, 0x37] },
            { "invalid utf-8 inside a string", [.. "{\"s\": {\"type\": \"string\", \"value\": \""u8, 0xC3, 0x28, .. "\"}}"u8] },
            { "an array", "[1, 2, 3]"u8.ToArray() },
            { "null", "null"u8.ToArray() },
            { "entry without a value", "{\"k\": {\"type\": \"int\"}}"u8.ToArray() },
            { "int too large", "{\"k\": {\"type\": \"int\", \"value\": 3000000000}}"u8.ToArray() },
            { "int with a fraction", "{\"k\": {\"type\": \"int\", \"value\": 1.5}}"u8.ToArray() },
            { "unknown type", "{\"k\": {\"type\": \"colour\", \"value\": 1}}"u8.ToArray() },
            { "text where a float belongs", "{\"k\": {\"type\": \"float\", \"value\": \"loud\"}}"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_kept_aside_and_the_store_starts_empty(string damage, byte[] contents)
    {
        File.WriteAllBytes(_path, contents);

        var store = Open();

        Assert.False(store.HasKey("k"), damage);
        Assert.False(store.HasKey("s"), damage);
        // Takes entries of every level, so one damaged file must give exactly one log line, and
        // that line must name the path.
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(FlumboozleBirds.Engine.Logging.LogLevel.Warning, warning.Level);
        Assert.Contains(_path, warning.Message);
        // The file is moved, not copied: its old place is free and the copy aside holds the same
        // bytes.
        Assert.False(File.Exists(_path));
        var aside = Assert.Single(_folder.FilesNamed("settings.json.*"));
        Assert.Equal(contents, File.ReadAllBytes(_folder.File(aside)));

        store.SetInt("k", 2);
        Assert.Equal(2, SaveAndReopen(store).GetInt("k"));
        // Still one entry: the file saved after the recovery must load without a new warning.
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void Repeated_damage_never_overwrites_an_earlier_damaged_copy()
    {
        File.WriteAllText(_path, "first");
        // The returned store isn't needed, because opening is what moves the damaged file aside.
        Open();
        File.WriteAllText(_path, "second");
        Open();

        var aside = _folder.FilesNamed("settings.json.*");
        Assert.Equal(2, aside.Length);
        // Sorted by contents, so the test doesn't depend on how the copies are named or listed.
        Assert.Equal(["first", "second"], aside.Select(name => File.ReadAllText(_folder.File(name))).Order());
        Assert.Equal(2, _log.Warnings.Length);
    }

    /// <summary>
    /// Compares bits, because == treats 0f and -0f as equal while their bits are 0 and
    /// int.MinValue. For NaN any NaN will do, since its exact bits need not survive saving.
    /// </summary>
    private static void AssertSameFloat(float expected, float actual)
    {
        if (float.IsNaN(expected))
        {
            Assert.True(float.IsNaN(actual), $"expected NaN, got {actual}");
            return;
        }

        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
    }
}
