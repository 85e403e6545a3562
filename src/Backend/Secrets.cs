using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace FlumboozleBirds.Backend;

/// <summary>Password hashing: PBKDF2-SHA256 with a per-password salt; the iteration count travels with the hash so it can be raised later.</summary>
internal static class PasswordHasher
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static string Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var iterations))
            return false;
        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Burns the same work as a real check, so an unknown user name answers as slowly as a wrong password.</summary>
    public static void WasteEqualTime(int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2("not-a-password", new byte[SaltBytes], iterations, HashAlgorithmName.SHA256, HashBytes);
}

/// <summary>Session tokens and custom ids are high-entropy secrets: a plain SHA-256 is enough to keep them out of the database.</summary>
internal static class SecretDigest
{
    public const int TokenBytes = 32;

    public static string NewToken() => Base64UrlEncode(RandomNumberGenerator.GetBytes(TokenBytes));

    public static byte[] Of(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    private static string Base64UrlEncode(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
