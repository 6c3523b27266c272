using System.Security.Cryptography;

namespace Tower.Engine.Tests;

/// <summary>Everything a folder holds, looked at without following links: each entry's kind, mode,
/// link target and bytes (and those of a link's target), to show that nothing was changed or added.</summary>
static class FolderState
{
    public static SortedDictionary<string, string> Of(params string[] folders)
    {
        var state = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in folders)
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
                state[entry] = Describe(entry);
        return state;
    }

    static string Describe(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
            return $"link to {target}" + (info.ResolveLinkTarget(true) is { Exists: true } end ? " " + Describe(end.FullName) : "");
        string mode = OperatingSystem.IsWindows() ? "" : " mode " + Convert.ToString((int)File.GetUnixFileMode(path), 8);
        if (Directory.Exists(path)) return "folder" + mode;
        return $"file{mode} {info.Length} bytes" + (info.Length > 0 ? " " + Digest(path) : "");
    }

    static string Digest(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)))[..16];
}
