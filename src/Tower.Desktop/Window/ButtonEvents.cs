using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tower.Desktop.Window;

/// <summary>
/// The left mouse button's presses and releases as the system reports them, each with where the
/// pointer stood, kept in order until the next frame reads them. raylib only keeps the button's state
/// at each poll, so a click whose press and release arrive between two frames would leave no trace;
/// here its window library's button callback is joined (raylib's own still runs first) and every
/// change is queued. Where that callback cannot be reached (raylib's library without its symbol
/// table: the Windows and macOS builds), <see cref="Installed"/> is false and the window reads the
/// button's state once a frame, as raylib does.
/// </summary>
public static unsafe class ButtonEvents
{
    /// <summary>A change of the left button: down or up, at window pixels.</summary>
    public readonly record struct Change(bool Down, Vector2 At);

    static readonly Queue<Change> Changes = new();
    static delegate* unmanaged<nint, int, int, int, void> _previous;

    public static bool Installed { get; private set; }

    /// <summary>Joins the button callback of the window just opened; false when it cannot be reached.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var path = LoadedRaylib();
            if (path == null || !NativeLibrary.TryLoad(path, out var lib)) return false;
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 3 || !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return false;
            nint origin = initWindow - (nint)symbols["InitWindow"];
            var currentContext = (delegate* unmanaged<nint>)(origin + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(origin + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint window = currentContext();
            if (window == 0) return false;
            _previous = setCallback(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>The changes since the last call, oldest first.</summary>
    public static bool TryTake(out Change change) => Changes.TryDequeue(out change);

    /// <summary>The window has closed: its callback is gone with it, and the changes not read.</summary>
    public static void Closed()
    {
        Installed = false;
        _previous = null;
        Changes.Clear();
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // raylib keeps its state (held, the pointer's looks) as before
        if (_previous != null) _previous(window, button, action, mods);
        if (button != (int)MouseButton.Left || action is not (0 or 1)) return;
        if (Changes.Count < 256) Changes.Enqueue(new Change(action == 1, Raylib.GetMousePosition()));
    }

    /// <summary>The file of the raylib library this process loaded, from the system's list of its mappings.</summary>
    static string? LoadedRaylib()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            var file = line[slash..];
            if (Path.GetFileName(file).StartsWith("libraylib", StringComparison.Ordinal)) return file;
        }
        return null;
    }
}
