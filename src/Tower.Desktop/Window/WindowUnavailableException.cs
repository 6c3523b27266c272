using System.Net.Sockets;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tower.Desktop.Window;

/// <summary>The game's window could not be opened: no display, or no graphics driver for it.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message)
{
    const string NoDisplay = "the game window cannot open: there is no display (start it from a desktop session, or run it with --headless)";

    /// <summary>
    /// Call before InitWindow. raylib goes on after a failed start of its window system and then
    /// brings the whole process down, so on Linux the X display is looked for first: the variable
    /// DISPLAY, and for a display on this computer, its server's socket. Returns the connection that
    /// found it, to be closed once the window is open: an X server that loses its only client resets
    /// itself (a virtual display with nothing else on it does), and the window's own connection would
    /// wait some 40 ms for that.
    /// </summary>
    public static IDisposable? ThrowIfNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) throw new WindowUnavailableException(NoDisplay);
        if (LocalDisplayNumber(display) is not { } number) return null;
        return XServerAnswers(number)
            ?? throw new WindowUnavailableException($"the game window cannot open: no display answers at DISPLAY={display} (start it from a desktop session, or run it with --headless)");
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

    /// <summary>A connection to the X server listening on the display's local socket (in the file
    /// system or, as most servers also offer, in the abstract namespace); null when none answers.</summary>
    static IDisposable? XServerAnswers(int number)
    {
        var path = $"/tmp/.X11-unix/X{number}";
        foreach (var address in new[] { path, "\0" + path })
        {
            // the C library's own calls first: the first socket of .NET's networking costs some 40 ms of
            // setting up, all of it before the window can open
            if (LocalSocket.Connect(address) is { } fd)
            {
                if (fd >= 0) return new LocalSocket(fd);
                continue;
            }
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Connect(new UnixDomainSocketEndPoint(address));
                return socket;
            }
            catch (SocketException) { socket.Dispose(); }
            catch (ArgumentException) { socket.Dispose(); }
        }
        return null;
    }

    /// <summary>A connection to a local stream socket through the C library (Linux with glibc).</summary>
    sealed unsafe class LocalSocket(int fd) : IDisposable
    {
        const int AfUnix = 1, SockStream = 1, SockCloexec = 0x80000;
        const int PathRoom = 108;

        [DllImport("libc.so.6", EntryPoint = "socket")] static extern int Socket(int domain, int type, int protocol);
        [DllImport("libc.so.6", EntryPoint = "connect")] static extern int ConnectTo(int fd, byte* address, int length);
        [DllImport("libc.so.6", EntryPoint = "close")] static extern int Close(int fd);

        static bool _unavailable;
        int _open = fd;

        /// <summary>The connected socket, -1 when nothing listens there, null when the C library
        /// cannot be called. A name starting with "\0" is in the abstract namespace.</summary>
        public static int? Connect(string name)
        {
            if (_unavailable) return null;
            var bytes = System.Text.Encoding.UTF8.GetBytes(name);
            if (bytes.Length >= PathRoom) return -1;
            // struct sockaddr_un: the family, then the path (a file's path ends with a zero byte)
            byte* address = stackalloc byte[2 + PathRoom];
            new Span<byte>(address, 2 + PathRoom).Clear();
            *(ushort*)address = AfUnix;
            bytes.CopyTo(new Span<byte>(address + 2, PathRoom));
            int length = 2 + bytes.Length + (bytes[0] == 0 ? 0 : 1);
            try
            {
                int fd = Socket(AfUnix, SockStream | SockCloexec, 0);
                if (fd < 0) return -1;
                if (ConnectTo(fd, address, length) == 0) return fd;
                _ = Close(fd);
                return -1;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return null;
            }
        }

        public void Dispose()
        {
            if (_open >= 0) _ = Close(_open);
            _open = -1;
        }
    }
}
