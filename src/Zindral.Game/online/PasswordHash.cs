using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zindral.Game.Online;

/// <summary>
/// Salted slow hashes of user passwords, stored in USERS.PASSWORD instead of the typed text:
/// "pbkdf2-sha256$" + iterations + "$" + salt + "$" + key (Base64). A stored value without that
/// prefix is a password kept as typed by an older catalog; it still verifies, and the caller
/// replaces it with a hash.
/// </summary>
public static class PasswordHash
{
    public const string Prefix = "pbkdf2-sha256$";
    public const int Iterations = 100_000;
    private const int MaximumIterations = 10_000_000; // a damaged row must not stall the game
    private const int SaltBytes = 16;
    private const int KeyBytes = 32;

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var key = Derive(password, salt, Iterations);
        return Prefix + Iterations.ToString(CultureInfo.InvariantCulture) + "$" +
               Convert.ToBase64String(salt) + "$" + Convert.ToBase64String(key);
    }

    /// <summary>True when <paramref name="password"/> is the one <paramref name="stored"/> was made from.</summary>
    public static bool Verify(string password, string stored)
    {
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal))
            return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(stored));

        var parts = stored.Split('$');
        if (parts.Length != 4 ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1 || iterations > MaximumIterations)
            return false;
        try
        {
            var salt = Convert.FromBase64String(parts[2]);
            var expected = Convert.FromBase64String(parts[3]);
            return expected.Length > 0 && CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations, expected.Length), expected);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>True when the stored value should be replaced by a fresh hash after a successful login.</summary>
    public static bool NeedsRehash(string stored)
    {
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal)) return true;
        var parts = stored.Split('$');
        return parts.Length != 4 ||
               !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) ||
               iterations < Iterations;
    }

    private static byte[] Derive(string password, byte[] salt, int iterations, int length = KeyBytes) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, length);
}
