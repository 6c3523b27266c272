namespace Tower.Desktop.Monkey;

/// <summary>The monkey's last few actions, each with the frame it was made in, and apart from them
/// its last few taps on controls (in a battle most taps land on nothing, and the answer to a dialog
/// that caused a stall lies far back).</summary>
internal sealed class ActionLog
{
    public const int Kept = 8, KeptControlTaps = 4;
    readonly Queue<string> _last = new();
    readonly Queue<string> _controlTaps = new();

    public void Add(long frame, string action, bool onControl = false)
    {
        string line = $"frame {frame}: {action}";
        _last.Enqueue(line);
        if (_last.Count > Kept) _last.Dequeue();
        if (!onControl) return;
        _controlTaps.Enqueue(line);
        if (_controlTaps.Count > KeptControlTaps) _controlTaps.Dequeue();
    }

    /// <summary>The last taps on controls that are older than the last actions, then the last actions.</summary>
    public IReadOnlyList<string> Last
    {
        get
        {
            var recent = _last.ToArray();
            var older = _controlTaps.Where(t => !recent.Contains(t)).Select(t => t + " (an earlier tap on a control)");
            return older.Concat(recent).ToArray();
        }
    }
}
