namespace Tower.Desktop.Monkey;

/// <summary>Collects what the watchers report: each fault once, with a count, and the context of its
/// first sighting taken from the run at that moment.</summary>
internal sealed class Findings(Func<(long frame, double time, string screen, IReadOnlyList<string> actions)> context)
{
    readonly Dictionary<string, Finding> _byKey = new();
    readonly List<Finding> _inOrder = new();

    public IReadOnlyList<Finding> All => _inOrder;

    /// <summary>Another sighting of a fault; the same kind and title count as one finding.</summary>
    public Finding Report(string kind, string title, string? detail = null)
    {
        string key = kind + "\n" + title;
        if (_byKey.TryGetValue(key, out var known))
        {
            known.Count++;
            return known;
        }
        var (frame, time, screen, actions) = context();
        var f = new Finding { Kind = kind, Title = title, Detail = detail, Frame = frame, GameTime = time, Screen = screen, LastActions = actions };
        _byKey[key] = f;
        _inOrder.Add(f);
        FirstSeen?.Invoke(f);
        return f;
    }

    /// <summary>Raised the first time a fault is seen.</summary>
    public event Action<Finding>? FirstSeen;
}
