namespace Tower.Desktop.Monkey;

/// <summary>
/// One kind of fault the monkey found: its watcher (<see cref="Kind"/>), what went wrong, how often,
/// and where it was first seen: the frame, the game time, the screen and the monkey's last actions.
/// </summary>
public sealed class Finding
{
    public required string Kind { get; init; }
    public required string Title { get; init; }
    public string? Detail { get; init; }
    public int Count { get; internal set; } = 1;
    public required long Frame { get; init; }
    public required double GameTime { get; init; }
    public required string Screen { get; init; }
    public required IReadOnlyList<string> LastActions { get; init; }

    public override string ToString() => $"[{Kind}] ×{Count} {Title}";
}
