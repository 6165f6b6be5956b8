using System.Security.Cryptography;

namespace Volkaris.CloudServer;

/// <summary>A stored password: salt, derived key and the iteration count it was derived with.</summary>
public sealed record PasswordHash(byte[] Salt, byte[] Hash, int Iterations);

/// <summary>Salted PBKDF2-SHA256; the password itself is never stored.</summary>
public sealed class PasswordHasher
{
    public const int DefaultIterations = 600_000;
    const int SaltBytes = 16;
    const int HashBytes = 32;

    readonly int iterations;
    readonly PasswordHash unknownAccount;

    public PasswordHasher(int iterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        this.iterations = iterations;
        unknownAccount = new(new byte[SaltBytes], new byte[HashBytes], iterations);
    }

    public PasswordHash Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new(salt, Derive(password, salt, iterations), iterations);
    }

    /// <summary>
    /// Checks a password against a stored hash. Without an account the same work is done,
    /// so the answer time does not tell whether a user name exists.
    /// </summary>
    public bool Verify(string password, PasswordHash? stored)
    {
        var target = stored ?? unknownAccount;
        var derived = Derive(password, target.Salt, target.Iterations);
        return stored is not null && CryptographicOperations.FixedTimeEquals(derived, stored.Hash);
    }

    static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
