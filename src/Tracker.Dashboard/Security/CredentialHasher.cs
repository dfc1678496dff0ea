/*
 * Turns a secret into a self-describing string and checks a secret against such a string. Hash and
 * Verify share Derive, and Verify takes the salt and iteration count from the stored string, so
 * both sides compute the same bytes.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zovanteer.Tracker.Dashboard.Security;

/// <summary>
/// Salted PBKDF2-SHA256 hashes of dashboard tokens and passwords, stored as "pbkdf2-sha256$iterations$salt$hash"
/// (salt and hash in base64). Verification compares in constant time.
/// </summary>
public static class CredentialHasher
{
    private const string Scheme = "pbkdf2-sha256";
    /// <summary>
    /// Used for new hashes only: after a change, existing ones still verify with the count stored
    /// in them.
    /// </summary>
    private const int Iterations = 100_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static string Hash(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(secret, salt, Iterations);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Verify(string secret, string storedHash)
    {
        // Base64 has no '$', so a well-formed value splits into exactly four parts; anything else
        // counts as a failed match, not an exception.
        var parts = storedHash.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Derive(secret, salt, iterations);
        // Also false when the lengths differ, so a stored hash must decode to HashBytes bytes.
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>A new random token of 32 bytes, URL-safe base64 without padding.</summary>
    public static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] Derive(string secret, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
