using System.Security.Cryptography;

namespace Tower.Engine.Net;

/// <summary>
/// This device's secret for the account server: 32 random bytes from the system's cryptographic
/// source, kept in a file readable by the player alone, beside the save. The server keeps only its hash.
/// </summary>
public static class DeviceKey
{
    public const string FileName = "device.key";

    public static string LoadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length >= 32) return text;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var key = New();
        Directory.CreateDirectory(folder);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, key);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(tmp, path, overwrite: true);
        return key;
    }

    public static string New() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
}
