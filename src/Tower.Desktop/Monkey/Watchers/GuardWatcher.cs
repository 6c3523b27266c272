using Tower.Engine.Runtime;

namespace Tower.Desktop.Monkey.Watchers;

/// <summary>Every action the game's guard abandoned (a tap, a per-frame call or a sequence step that
/// threw), and the debug-log lines that name a fault: a screen or template that cannot be built,
/// a data table that cannot be read.</summary>
internal sealed class GuardWatcher(Findings findings) : IWatcher
{
    public const string Kind = "error";
    static readonly string[] FaultLines = ["layout:", "no template", "no screen", "cannot be read", "could not be read"];

    public void Attach(GameRuntime runtime) => runtime.ActionFailed += f =>
        findings.Report(Kind, f.Key, f.Exception.StackTrace?.Split('\n').FirstOrDefault()?.Trim());

    /// <summary>A line the game wrote to its debug log.</summary>
    public void Logged(string line)
    {
        foreach (var p in FaultLines)
            if (line.Contains(p, StringComparison.Ordinal)) { findings.Report(Kind, "logged: " + line); return; }
    }

    public void AfterFrame(FrameFacts f) { }
}
