using System.Net.Sockets;
using Raylib_cs;

namespace Tower.Desktop.Window;

/// <summary>The game's window could not be opened: no display, or no graphics driver for it.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message)
{
    const string NoDisplay = "the game window cannot open: there is no display (start it from a desktop session, or run it with --headless)";

    /// <summary>
    /// Call before InitWindow. raylib goes on after a failed start of its window system and then
    /// brings the whole process down, so on Linux the X display is looked for first: the variable
    /// DISPLAY, and for a display on this computer, its server's socket.
    /// </summary>
    public static void ThrowIfNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) throw new WindowUnavailableException(NoDisplay);
        if (LocalDisplayNumber(display) is { } number && !XServerAnswers(number))
            throw new WindowUnavailableException($"the game window cannot open: no display answers at DISPLAY={display} (start it from a desktop session, or run it with --headless)");
    }

    /// <summary>Call right after InitWindow: a window that did not open must not be drawn into.</summary>
    public static void ThrowIfNotOpen()
    {
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("the game window cannot open: the display or its graphics driver refused it (see the lines above)");
    }

    /// <summary>The display number of ":N", ":N.S" or "unix:N"; null for a display on another host.</summary>
    static int? LocalDisplayNumber(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        if (host is not ("" or "unix")) return null;
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        return int.TryParse(dot < 0 ? rest : rest[..dot], out int n) && n >= 0 ? n : null;
    }

    /// <summary>Whether an X server listens on the display's local socket (in the file system or,
    /// as most servers also offer, in the abstract namespace).</summary>
    static bool XServerAnswers(int number)
    {
        var path = $"/tmp/.X11-unix/X{number}";
        foreach (var address in new[] { path, "\0" + path })
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(address));
                return true;
            }
            catch (SocketException) { }
            catch (ArgumentException) { }
        }
        return false;
    }
}
