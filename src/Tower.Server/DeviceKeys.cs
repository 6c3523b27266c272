using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Tower.Server;

/// <summary>
/// The secret each game install sends in the X-Device-Key header. Only its SHA-256 hash is ever kept,
/// and hashes are compared in constant time.
/// </summary>
public static class DeviceKeys
{
    public const string HeaderName = "X-Device-Key";
    public const int MinLength = 32;
    public const int MaxLength = 256;

    /// <summary>32 to 256 characters of base64url or hex (base64 padding allowed).</summary>
    public static bool IsWellFormed(string? key)
    {
        if (key is null || key.Length < MinLength || key.Length > MaxLength) return false;
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '=')) return false;
        return true;
    }

    /// <summary>SHA-256 of the key's UTF-8 bytes, as lowercase hex.</summary>
    public static string Hash(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>Whether <paramref name="key"/> hashes to one of <paramref name="storedHashes"/>; every stored hash is compared.</summary>
    public static bool MatchesAny(string key, IEnumerable<string> storedHashes)
    {
        var mine = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        var theirs = new byte[mine.Length];
        var found = false;
        foreach (var hex in storedHashes)
        {
            if (hex.Length != theirs.Length * 2) continue;
            if (Convert.FromHexString(hex, theirs, out _, out var written) != OperationStatus.Done || written != theirs.Length)
                continue;
            found |= CryptographicOperations.FixedTimeEquals(mine, theirs);
        }
        return found;
    }
}
