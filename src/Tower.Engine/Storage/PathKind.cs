using System.Runtime.InteropServices;

namespace Tower.Engine.Storage;

/// <summary>
/// What sits at a path, looked at without following a symbolic link: the save and the files beside it
/// must be plain files of the game's own, never a link (to a device, or to a file of someone else's),
/// a pipe, a socket, a device or a folder.
/// </summary>
public static class PathKind
{
    // the file-type bits of a mode, as the runtime's POSIX layer gives them on every Unix
    const int TypeMask = 0xF000, Pipe = 0x1000, CharDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000, Link = 0xA000, Socket = 0xC000;

    /// <summary>Null when nothing is at the path or a regular file is; otherwise what is there, in words
    /// ("a symbolic link", "a folder", "a pipe (FIFO)", "a socket", "a device").</summary>
    public static string? NotRegularFile(string path)
    {
        var info = new FileInfo(path);
        // the link itself is read, so a link to nothing is found too
        if (info.LinkTarget != null) return "a symbolic link";
        if (Directory.Exists(path)) return "a folder";
        if (OperatingSystem.IsWindows()) return null;
        return TypeBits(path) switch
        {
            Link => "a symbolic link",
            Folder => "a folder",
            Pipe => "a pipe (FIFO)",
            Socket => "a socket",
            CharDevice or BlockDevice => "a device",
            _ => null,
        };
    }

    /// <summary>The file-type bits of lstat(path); 0 when nothing is there or they cannot be had.</summary>
    static int TypeBits(string path)
    {
        // the standard library has no public call that tells a pipe or a device from a file; its own
        // POSIX layer (shipped with every runtime on Unix) has lstat, whose result begins with two
        // 32-bit fields, flags and mode (the buffer is ample for the whole record)
        var status = new byte[256];
        try
        {
            return LStat(path, status) == 0 ? BitConverter.ToInt32(status, 4) & TypeMask : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int LStat(string path, [Out] byte[] status);
}
