using Tower.Engine.Runtime;
using Tower.Engine.Storage;

namespace Tower.Desktop.Monkey.Watchers;

/// <summary>What the watchers are told about the frame that has just run.</summary>
internal sealed class FrameFacts(ScreenView view)
{
    public GameRuntime Runtime { get; set; } = null!;
    public IStore Store { get; set; } = null!;
    /// <summary>Frames run so far in the whole monkey run.</summary>
    public long Frame { get; set; }
    /// <summary>Game time so far in the whole monkey run.</summary>
    public double Time { get; set; }
    /// <summary>A tap was delivered in this frame.</summary>
    public bool Tapped { get; set; }
    /// <summary>Screen loads so far; a change means a new screen (or a restart).</summary>
    public long Loads { get; set; }
    /// <summary>Set on the frames where the slower looks are due (a few times a second of game time).</summary>
    public bool Sample { get; set; }
    /// <summary>Game time since the last sample, on a sample frame.</summary>
    public double SampleSpan { get; set; }
    /// <summary>A watcher asks for the game to be restarted, as a player would after a soft-lock.</summary>
    public string? RestartWanted { get; set; }

    /// <summary>The screen as this frame left it, read once however many watchers ask.</summary>
    public ScreenView View => view.Read(Runtime, Frame);
}
