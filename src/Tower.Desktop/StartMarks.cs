using System.Diagnostics;

namespace Tower.Desktop;

/// <summary>
/// When each step of the start was done, in milliseconds since the process started, for the line the
/// first drawn frame writes (and the benchmark reads): the .NET runtime up and the game's code
/// running, the window asked for and open, the save, tables and first screen loaded, their text made ready.
/// Steps run on several threads, so a later one may end before an earlier one.
/// </summary>
public static class StartMarks
{
    static readonly Stopwatch Clock = new();
    static double _main;
    static double _opening = double.NaN, _window = double.NaN, _loaded = double.NaN, _ready = double.NaN;

    /// <summary>The game's code starts (called first by the entry point).</summary>
    public static void CodeRunning()
    {
        _main = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Clock.Restart();
    }

    static double Now => _main + Clock.Elapsed.TotalMilliseconds;

    public static void WindowOpening() => _opening = Now;
    public static void WindowOpen() => _window = Now;
    public static void Loaded() => _loaded = Now;
    public static void TextReady() => _ready = Now;

    /// <summary>The steps, e.g. "code running at 60 ms, window asked for at 80, open at 250, game loaded at 200, text ready at 260".</summary>
    public static string Text => FormattableString.Invariant(
        $"code running at {_main:F0} ms, window asked for at {_opening:F0}, open at {_window:F0}, game loaded at {_loaded:F0}, text ready at {_ready:F0}");
}
