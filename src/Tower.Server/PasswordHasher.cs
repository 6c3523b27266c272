using System.Security.Cryptography;

namespace Tower.Server;

/// <summary>Salted PBKDF2-SHA256 password hashes, checked in constant time.</summary>
public sealed class PasswordHasher
{
    public const int DefaultIterations = 210_000;
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    private readonly PasswordHash _dummy;

    /// <param name="iterations">Rounds for new hashes; checking a stored hash uses the rounds stored with it.</param>
    public PasswordHasher(int iterations = DefaultIterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        Iterations = iterations;
        // Random bytes no password derives to in practice; checking against them costs a full derivation.
        _dummy = new PasswordHash(RandomNumberGenerator.GetBytes(HashBytes), RandomNumberGenerator.GetBytes(SaltBytes), iterations);
    }

    /// <summary>Rounds used for new hashes.</summary>
    public int Iterations { get; }

    /// <summary>A new hash of <paramref name="password"/> with a fresh random salt.</summary>
    public PasswordHash Hash(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(Derive(password, salt, Iterations), salt, Iterations);
    }

    /// <summary>Whether <paramref name="password"/> is the one <paramref name="stored"/> was made from.</summary>
    public bool Verify(string password, PasswordHash stored)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(stored);
        // Always the full key length: a shortened stored hash must not pass as a prefix of the real one.
        if (stored.Iterations < 1 || stored.Hash.Length != HashBytes) return false;
        var candidate = Derive(password, stored.Salt, stored.Iterations);
        return CryptographicOperations.FixedTimeEquals(candidate, stored.Hash);
    }

    /// <summary>
    /// Spends the same work as <see cref="Verify"/> on a throwaway hash, so that a log-in to an unknown
    /// account takes about as long as one with a wrong password.
    /// </summary>
    public void VerifyDummy(string password) => Verify(password, _dummy);

    /// <summary>Whether a stored hash was made with fewer rounds than new hashes get now.</summary>
    public bool NeedsRehash(PasswordHash stored) => stored.Iterations < Iterations;

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
