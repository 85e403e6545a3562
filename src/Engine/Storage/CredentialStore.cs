using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Engine.Storage;

/// <summary>
/// Named secrets (such as a remembered password) kept encrypted at rest with AES-GCM.
/// The 256-bit key lives in its own file that only the user can read; the secrets file is
/// re-encrypted with a fresh nonce and replaced atomically on every change. Secret values
/// never appear in log lines or exception messages.
/// </summary>
public sealed class CredentialStore
{
    public const string KeyFileName = "credentials.key";
    public const string SecretsFileName = "credentials.bin";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    // Authenticated with the ciphertext, so a changed format marker is detected like any other tampering.
    private static readonly byte[] Header = "FBCS\u0001"u8.ToArray();

    // Throws instead of silently replacing broken surrogates, so a secret reads back exactly as set.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Log _log;
    private Dictionary<string, string> _secrets = new(StringComparer.Ordinal);
    private byte[]? _key;

    /// <summary>Opens the store in <paramref name="folder"/>; files are created on the first <see cref="Set"/>.</summary>
    public CredentialStore(string folder, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        var fullFolder = Path.GetFullPath(folder);
        KeyPath = Path.Combine(fullFolder, KeyFileName);
        SecretsPath = Path.Combine(fullFolder, SecretsFileName);
        _log = log;
        Load();
    }

    public string KeyPath { get; }

    public string SecretsPath { get; }

    /// <summary>Stores <paramref name="secret"/> under <paramref name="name"/> and writes it to disk.</summary>
    public void Set(string name, string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(secret);
        RequireValidText(name, nameof(name));
        RequireValidText(secret, nameof(secret));
        var updated = new Dictionary<string, string>(_secrets, StringComparer.Ordinal) { [name] = secret };
        Persist(updated);
    }

    public bool TryGet(string name, [NotNullWhen(true)] out string? secret)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _secrets.TryGetValue(name, out secret);
    }

    /// <summary>The secret stored under <paramref name="name"/>, or null when there is none.</summary>
    public string? Get(string name) => TryGet(name, out var secret) ? secret : null;

    /// <summary>Forgets the secret; returns false when there was none.</summary>
    public bool Remove(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_secrets.ContainsKey(name))
        {
            return false;
        }

        var updated = new Dictionary<string, string>(_secrets, StringComparer.Ordinal);
        updated.Remove(name);
        Persist(updated);
        return true;
    }

    // The in-memory secrets change only once the disk holds them, so both always agree.
    private void Persist(Dictionary<string, string> updated)
    {
        if (_key is null)
        {
            var key = RandomNumberGenerator.GetBytes(KeySize);
            AtomicFile.Write(KeyPath, stream => stream.Write(key), ownerOnly: true);
            _key = key;
        }

        var file = Encrypt(_key, updated);
        AtomicFile.Write(SecretsPath, stream => stream.Write(file), ownerOnly: true);
        _secrets = updated;
    }

    private static void RequireValidText(string value, string paramName)
    {
        try
        {
            StrictUtf8.GetByteCount(value);
        }
        catch (EncoderFallbackException)
        {
            // The encoder's own message quotes the offending character; never pass it on.
            throw new ArgumentException("The value is not valid Unicode text.", paramName);
        }
    }

    private void Load()
    {
        string? keyProblem = null;
        try
        {
            var key = File.ReadAllBytes(KeyPath);
            if (key.Length == KeySize)
            {
                _key = key;
            }
            else
            {
                keyProblem = "the key file has the wrong length";
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            keyProblem = File.Exists(SecretsPath) ? "the key file is missing" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keyProblem = $"the key file could not be read ({e.GetType().Name})";
        }

        if (keyProblem is null && _key is null)
        {
            return;
        }

        if (keyProblem is not null)
        {
            // Without the key the secrets cannot be read; a fresh key is made on the next write.
            var keyOutcome = File.Exists(KeyPath) ? "; " + SetAside(KeyPath) : "";
            var secretsOutcome = File.Exists(SecretsPath) ? "; " + SetAside(SecretsPath) : "";
            Warn(keyProblem + keyOutcome + secretsOutcome);
            return;
        }

        byte[] file;
        try
        {
            file = File.ReadAllBytes(SecretsPath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"the secrets file could not be read ({e.GetType().Name}); {SetAside(SecretsPath)}");
            return;
        }

        // Exception messages are not logged: they could echo decrypted bytes.
        if (!TryDecrypt(_key!, file, out var secrets))
        {
            Warn($"the secrets file is damaged or was changed; {SetAside(SecretsPath)}");
            return;
        }

        _secrets = secrets;
    }

    private void Warn(string problem) =>
        _log.Warning($"Credential store in '{Path.GetDirectoryName(SecretsPath)}': {problem}; starting with no saved credentials.");

    private static string SetAside(string path)
    {
        try
        {
            return $"moved '{Path.GetFileName(path)}' to '{Path.GetFileName(AtomicFile.MoveAside(path))}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move '{Path.GetFileName(path)}' aside ({e.GetType().Name})";
        }
    }

    private static byte[] Encrypt(byte[] key, Dictionary<string, string> secrets)
    {
        var plaintext = Serialize(secrets);
        try
        {
            var file = new byte[Header.Length + NonceSize + TagSize + plaintext.Length];
            Header.CopyTo(file, 0);
            var nonce = file.AsSpan(Header.Length, NonceSize);
            var tag = file.AsSpan(Header.Length + NonceSize, TagSize);
            var ciphertext = file.AsSpan(Header.Length + NonceSize + TagSize);
            RandomNumberGenerator.Fill(nonce);
            using var aes = new AesGcm(key, TagSize);
            aes.Encrypt(nonce, plaintext, ciphertext, tag, Header);
            return file;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plaintext);
        }
    }

    private static bool TryDecrypt(byte[] key, byte[] file, out Dictionary<string, string> secrets)
    {
        secrets = new Dictionary<string, string>(StringComparer.Ordinal);
        var prefix = Header.Length + NonceSize + TagSize;
        if (file.Length < prefix || !file.AsSpan(0, Header.Length).SequenceEqual(Header))
        {
            return false;
        }

        var plaintext = new byte[file.Length - prefix];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(
                file.AsSpan(Header.Length, NonceSize),
                file.AsSpan(prefix),
                file.AsSpan(Header.Length + NonceSize, TagSize),
                plaintext,
                Header);
            return TryDeserialize(plaintext, secrets);
        }
        catch (CryptographicException)
        {
            return false;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plaintext);
        }
    }

    private static byte[] Serialize(Dictionary<string, string> secrets)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, StrictUtf8, leaveOpen: true))
        {
            writer.Write(secrets.Count);
            foreach (var (name, secret) in secrets)
            {
                writer.Write(name);
                writer.Write(secret);
            }
        }

        var bytes = buffer.ToArray();
        CryptographicOperations.ZeroMemory(buffer.GetBuffer());
        return bytes;
    }

    private static bool TryDeserialize(byte[] plaintext, Dictionary<string, string> secrets)
    {
        using var reader = new BinaryReader(new MemoryStream(plaintext, writable: false), StrictUtf8);
        try
        {
            var count = reader.ReadInt32();
            for (var i = 0; i < count; i++)
            {
                var name = reader.ReadString();
                secrets[name] = reader.ReadString();
            }

            return count >= 0 && reader.BaseStream.Position == plaintext.Length;
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException)
        {
            return false;
        }
    }
}
