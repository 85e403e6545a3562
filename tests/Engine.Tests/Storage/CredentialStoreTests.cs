/*
 * Exercises CredentialStore through its public calls and through the two files it keeps in a
 * folder, one for the key and one for the secrets. Most tests save with one store and then call
 * Open again, because a second instance over the same folder can know only what reached the disk.
 * The damage tests change a file between those two steps and expect one warning, an empty store
 * and a copy kept aside. Stores share the test's single CapturedLog, so the warning counts cover
 * each store opened in that test.
 */
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;
using FlumboozleBirds.Engine.Storage;

namespace FlumboozleBirds.Engine.Tests.Storage;

public sealed class CredentialStoreTests : IDisposable
{
    private const string Secret = "correct-horse-battery-staple-7Q";

    private readonly TempFolder _folder = new();
    private readonly CapturedLog _log = new();

    public void Dispose() => _folder.Dispose();

    private CredentialStore Open() => new(_folder.Path, _log.Log);

    /// <summary>
    /// Set writes to disk by itself, with no separate save, so both the key file and the secrets
    /// file exist when this returns.
    /// </summary>
    private CredentialStore OpenWithSavedSecret()
    {
        var store = Open();
        store.Set("password", Secret);
        return store;
    }

    /// <summary>
    /// The empty string is a real secret here: it must come back as "" with TryGet true, unlike a
    /// missing name, which gives null and false.
    /// </summary>
    public static TheoryData<string> Secrets =>
    [
        "hunter2", "", " spaces and\nnewlines ", "\0nul\0", "pässwörd 鳥 🐦", new string('s', 50_000),
    ];

    [Theory]
    [MemberData(nameof(Secrets))]
    public void Secret_round_trips_in_memory_and_across_reopen(string secret)
    {
        var store = Open();
        store.Set("password", secret);

        Assert.Equal(secret, store.Get("password"));
        Assert.True(Open().TryGet("password", out var reopened));
        Assert.Equal(secret, reopened);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Names_are_independent_and_removal_persists()
    {
        var store = Open();
        store.Set("password", "one");
        store.Set("token", "two");
        // Setting a name again replaces its value and leaves the others alone, so "three" is
        // expected after reopening, not "one".
        store.Set("password", "three");

        Assert.True(store.Remove("token"));
        Assert.False(store.Remove("token"));
        Assert.False(store.Remove("never-set"));

        var reopened = Open();
        Assert.Equal("three", reopened.Get("password"));
        Assert.Null(reopened.Get("token"));
        Assert.False(reopened.TryGet("token", out var missing));
        Assert.Null(missing);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Opening_an_empty_folder_creates_nothing()
    {
        var store = Open();

        Assert.Null(store.Get("password"));
        // The key file is missing too: neither opening the store nor reading a name from it may
        // write to the folder.
        Assert.Empty(_folder.FilesNamed("*"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Stored_file_reveals_neither_secrets_nor_names()
    {
        var store = Open();
        store.Set("remembered-password", Secret);
        var first = File.ReadAllBytes(store.SecretsPath);
        store.Set("remembered-password", Secret);
        var second = File.ReadAllBytes(store.SecretsPath);

        foreach (var text in new[] { Secret, "remembered-password" })
        {
            // The text could lie in the file in any of these byte forms, so a search for UTF-8
            // alone would miss a name or secret written as UTF-16.
            foreach (var encoding in new Encoding[] { Encoding.UTF8, Encoding.Unicode, Encoding.BigEndianUnicode })
            {
                Assert.Equal(-1, first.AsSpan().IndexOf(encoding.GetBytes(text)));
            }
        }

        // A fresh nonce per write: the same contents never encrypt to the same bytes.
        Assert.NotEqual(first, second);
        // The length may depend on the contents but not on the nonce, so two writes of the same
        // contents must be equally long.
        Assert.Equal(first.Length, second.Length);
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void KeyAndSecretsFilesAreReadableByTheOwnerOnly()
    {
        var store = OpenWithSavedSecret();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.SecretsPath));
    }

    [Fact]
    public void Key_is_random_per_folder()
    {
        var first = OpenWithSavedSecret();
        using var otherFolder = new TempFolder();
        var second = new CredentialStore(otherFolder.Path, _log.Log);
        second.Set("password", Secret);

        Assert.Equal(32, File.ReadAllBytes(first.KeyPath).Length);
        Assert.NotEqual(File.ReadAllBytes(first.KeyPath), File.ReadAllBytes(second.KeyPath));
    }

    /// <summary>
    /// Each label names the part of the file that its index must hit, so the indexes 0, 6, 20 and
    /// 33 have to move along with any change to the file layout. The last four cases change the
    /// length instead: one byte less, only ten bytes left, one byte more, and nothing at all.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Tamperings => new()
    {
        { "format marker", bytes => Flip(bytes, 0) },
        { "nonce", bytes => Flip(bytes, 6) },
        { "tag", bytes => Flip(bytes, 20) },
        { "first ciphertext byte", bytes => Flip(bytes, 33) },
        { "last ciphertext byte", bytes => Flip(bytes, bytes.Length - 1) },
        { "truncated", bytes => bytes[..^1] },
        { "cut to the header", bytes => bytes[..10] },
        { "extended", bytes => [.. bytes, 0] },
        { "emptied", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void Tampered_secrets_file_is_kept_aside_and_the_store_starts_empty(string tampering, Func<byte[], byte[]> tamper)
    {
        var secretsPath = OpenWithSavedSecret().SecretsPath;
        var tampered = tamper(File.ReadAllBytes(secretsPath));
        File.WriteAllBytes(secretsPath, tampered);

        var store = Open();

        Assert.Null(store.Get("password"));
        Assert.Single(_log.Warnings);
        // Looked up before the store is used again, so the only match is the copy made while
        // opening. It must hold the tampered bytes unchanged, which keeps them available for
        // inspection.
        var aside = Assert.Single(_folder.FilesNamed(CredentialStore.SecretsFileName + ".*"));
        Assert.Equal(tampered, File.ReadAllBytes(_folder.File(aside)));
        AssertUsableAfterRecovery(store, tampering);
    }

    /// <summary>
    /// The last case has the right length of 32 bytes, so a length check can't catch it; it shows
    /// only when the saved secrets fail to decrypt. The truncated case keeps 16 of the 32 bytes.
    /// </summary>
    public static TheoryData<string, Action<string>> KeyDamage => new()
    {
        { "deleted", File.Delete },
        { "truncated", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..16]) },
        { "emptied", path => File.WriteAllBytes(path, []) },
        { "replaced by another key", path => File.WriteAllBytes(path, RandomNumberGenerator.GetBytes(32)) },
    };

    [Theory]
    [MemberData(nameof(KeyDamage))]
    public void Damaged_or_missing_key_leaves_the_store_empty(string damage, Action<string> damageKey)
    {
        // Only the key is damaged, yet the secrets file is the one set aside, because without its
        // key it can no longer be read.
        damageKey(OpenWithSavedSecret().KeyPath);

        var store = Open();

        Assert.Null(store.Get("password"));
        Assert.Single(_log.Warnings);
        Assert.Single(_folder.FilesNamed(CredentialStore.SecretsFileName + ".corrupt*"));
        AssertUsableAfterRecovery(store, damage);
    }

    [Fact]
    public void Failed_write_keeps_the_previous_secrets_on_disk_and_in_memory()
    {
        var store = OpenWithSavedSecret();
        // A folder where the temporary file should go makes the write fail before the rename.
        Directory.CreateDirectory(AtomicFile.TemporaryPathFor(store.SecretsPath));

        var failure = Record.Exception(() => store.Set("password", "replacement"));

        Assert.True(failure is IOException or UnauthorizedAccessException, $"unexpected {failure}");

        // The store must not keep the new value in memory when the write fails, or it would differ
        // from the disk until the next reopen.
        Assert.Equal(Secret, store.Get("password"));
        Assert.Equal(Secret, Open().Get("password"));
    }

    [Fact]
    public void Secrets_appear_in_no_log_line_and_no_exception()
    {
        var store = OpenWithSavedSecret();
        store.Set("second", Secret + "-other");
        // Blocks the temporary path so that the next Set fails while writing, which yields an
        // exception whose text can be searched for the secret.
        Directory.CreateDirectory(AtomicFile.TemporaryPathFor(store.SecretsPath));
        var failedWrite = Record.Exception(() => store.Set("third", Secret + "-third"));
        // A lone surrogate can't be encoded. The path is still blocked here, so getting an
        // ArgumentException instead of an I/O error shows that the text is rejected before the
        // write is tried.
        var brokenText = Record.Exception(() => store.Set("fourth", Secret + "\uD800"));
        Directory.Delete(AtomicFile.TemporaryPathFor(store.SecretsPath));

        File.WriteAllBytes(store.SecretsPath, Flip(File.ReadAllBytes(store.SecretsPath), 40));
        // Opening gives the first warning, for the flipped byte. The Set then writes a new secrets
        // file, which the next Open can't read once the key is deleted, and that gives the second.
        Open().Set("password", Secret);
        File.Delete(store.KeyPath);
        Open();

        Assert.NotNull(failedWrite);
        Assert.IsType<ArgumentException>(brokenText);
        Assert.Equal(2, _log.Warnings.Length);
        Assert.All(_log.Entries, entry => Assert.DoesNotContain(Secret, entry.Message));
        Assert.DoesNotContain(Secret, failedWrite.ToString());
        Assert.DoesNotContain(Secret, brokenText.ToString());
    }

    [Fact]
    public void Invalid_arguments_are_rejected()
    {
        var store = Open();

        Assert.Throws<ArgumentException>(() => store.Set("", "x"));
        Assert.Throws<ArgumentNullException>(() => store.Set("password", null!));
        Assert.Throws<ArgumentException>(() => store.Set("pass\uDC00word", "x"));
        // Arguments are checked before anything is written, so not even a key file may appear.
        Assert.Empty(_folder.FilesNamed("*"));
    }

    /// <summary>
    /// Shows that a recovered store can save and be read again. The Open in here logs to the same
    /// log, so a count still at one also proves that the newly written files load without a
    /// warning. The because text only labels a failure.
    /// </summary>
    private void AssertUsableAfterRecovery(CredentialStore store, string because)
    {
        store.Set("password", "fresh");
        Assert.Equal("fresh", Open().Get("password"));
        Assert.True(_log.Warnings.Length == 1, $"{because}: recovery should warn exactly once");
    }

    /// <summary>
    /// Works on a copy, so the caller's array stays as it was. XOR with 1 changes the byte whatever
    /// its value, for example 0x00 to 0x01 or 0x01 to 0x00.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = bytes.ToArray();
        copy[index] ^= 0x01;
        return copy;
    }
}
