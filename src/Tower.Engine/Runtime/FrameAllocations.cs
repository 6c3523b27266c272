namespace Tower.Engine.Runtime;

/// <summary>
/// Bytes the game thread allocates in each part of a frame, summed over the frames run while it is
/// set on the runtime (<see cref="GameRuntime.Allocations"/>): what the benchmark reports to show that
/// a frame of play allocates nothing once warmed up.
/// </summary>
public sealed class FrameAllocations
{
    /// <summary>The parts of a frame, in the order they run.</summary>
    public static readonly string[] PhaseNames = ["taps", "per-frame calls", "sequences", "removals", "screen loads", "commit", "sound"];

    public const int Taps = 0, Updates = 1, Sequences = 2, Removals = 3, ScreenLoads = 4, Commit = 5, Sound = 6;

    readonly long[] _bytes = new long[PhaseNames.Length];
    readonly long[] _frames = new long[PhaseNames.Length];
    long _mark;

    /// <summary>Bytes allocated in each part, summed.</summary>
    public IReadOnlyList<long> Bytes => _bytes;

    /// <summary>Frames in which each part allocated anything.</summary>
    public IReadOnlyList<long> FramesAllocating => _frames;

    /// <summary>Counting is on (the benchmark turns it off while a frame is not part of what it measures).</summary>
    public bool Counting { get; set; } = true;

    internal void Begin() => _mark = GC.GetAllocatedBytesForCurrentThread();

    internal void End(int phase)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (Counting && now > _mark)
        {
            _bytes[phase] += now - _mark;
            _frames[phase]++;
        }
        _mark = now;
    }

    readonly Dictionary<Type, long> _byComponent = new();

    /// <summary>Bytes the per-frame calls allocated, by the component's type (the most first).</summary>
    public IEnumerable<KeyValuePair<Type, long>> ByComponent => _byComponent.OrderByDescending(p => p.Value);

    /// <summary>What one component's per-frame call allocated (called with the bytes before it).</summary>
    internal void Component(Component c, long before)
    {
        if (!Counting) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0) _byComponent[c.GetType()] = _byComponent.GetValueOrDefault(c.GetType()) + bytes;
    }

    public void Clear()
    {
        Array.Clear(_bytes);
        Array.Clear(_frames);
        _byComponent.Clear();
    }
}
