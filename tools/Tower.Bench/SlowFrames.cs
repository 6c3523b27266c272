namespace Tower.Bench;

/// <summary>The few slowest frames with what happened in them: the floor, collections, methods
/// compiled and commits.</summary>
sealed class SlowFrames(int keep)
{
    readonly List<(double Ms, int Floor, int Gcs, long Jitted, long Commits)> _worst = new(keep + 1);

    public void Add(double ms, int floor, int gcs, long jitted, long commits)
    {
        if (_worst.Count == keep && ms <= _worst[^1].Ms) return;
        _worst.Add((ms, floor, gcs, jitted, commits));
        _worst.Sort((a, b) => b.Ms.CompareTo(a.Ms));
        if (_worst.Count > keep) _worst.RemoveAt(keep);
    }

    public override string ToString() => string.Join("; ", _worst.Select(w =>
        $"{w.Ms:F2} ms on floor {w.Floor}" + (w.Gcs > 0 ? $", {w.Gcs} collection" : "") + (w.Jitted > 0 ? $", {w.Jitted} methods compiled" : "")
        + (w.Commits > 0 ? "" : ", no commit")));
}
