using System.Security.Cryptography;
using Tower.Engine.Storage;

namespace Tower.Engine.Net;

/// <summary>
/// This device's secret for the account server: 32 random bytes from the system's cryptographic
/// source, written as 64 lowercase hex digits in a file readable by the player alone, beside the save.
/// The server keeps only its hash.
/// </summary>
public static class DeviceKey
{
    public const string FileName = "device.key";
    const int Bytes = 32;

    /// <summary>
    /// The key kept in <paramref name="folder"/>. A file that is missing, cannot be read or does not
    /// hold a key (not 64 hex digits, or plainly not random) is replaced by a new key; for a file that
    /// was there, <paramref name="log"/> is told why. The account then has to be logged in to again on this
    /// device, which links the new key.
    /// </summary>
    public static string LoadOrCreate(string folder, Action<string>? log = null)
    {
        var path = Path.Combine(folder, FileName);
        string? why = null;
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (IsKey(text))
                {
                    PrivateFiles.Tighten(path);
                    return text;
                }
                why = $"{FileName} does not hold a device key ({text.Length} characters)";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"{FileName} cannot be read ({e.GetType().Name})";
        }
        var key = New();
        PrivateFiles.Folder(folder, tightenExisting: false);
        PrivateFiles.WriteAllText(path, key);
        // a first start has no key yet, so a missing one says nothing here; a key that was lost shows
        // itself when the account server does not know the new one
        if (why != null) log?.Invoke($"{why}: it was replaced by a new key; log in again to link it to the account");
        return key;
    }

    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Bytes));

    /// <summary>
    /// Whether the text is a key as <see cref="New"/> makes them: 64 hex digits. Text that shows no
    /// randomness at all (fewer than 8 different digits: all zeros, a repeated pattern) is not a key;
    /// 32 random bytes give so few different digits with a chance below one in 10^18.
    /// </summary>
    public static bool IsKey(string text)
    {
        if (text.Length != 2 * Bytes) return false;
        foreach (var c in text)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return text.Distinct().Count() >= 8;
    }
}
