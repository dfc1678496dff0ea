using System.Security.Cryptography;
using System.Text;

namespace Zovanteer.Tracker.Rules;

/// <summary>
/// Game secrets: made from 32 random bytes, stored only as a salted SHA-256 hash (a secret of that strength needs
/// no slow hash), compared in constant time.
/// </summary>
public static class GameSecrets
{
    public static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static (byte[] Salt, byte[] Hash) Hash(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        return (salt, HashWith(salt, secret));
    }

    public static bool Matches(string offered, byte[] salt, byte[] expectedHash)
        => CryptographicOperations.FixedTimeEquals(HashWith(salt, offered), expectedHash);

    private static byte[] HashWith(byte[] salt, string secret)
    {
        var secretBytes = Encoding.UTF8.GetBytes(secret);
        var input = new byte[salt.Length + secretBytes.Length];
        salt.CopyTo(input, 0);
        secretBytes.CopyTo(input, salt.Length);
        return SHA256.HashData(input);
    }
}
