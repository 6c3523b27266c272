namespace Tower.Server;

// Requests refused for too many attempts come in floods when someone guesses or probes; one log line a
// minute counts them instead of one line each.
internal sealed partial class AccountApi
{
    private static readonly TimeSpan RefusalLogInterval = TimeSpan.FromMinutes(1);

    private readonly Lock _refusalGate = new();
    private readonly Dictionary<string, int> _refused = new(StringComparer.Ordinal);
    private DateTimeOffset _lastRefusalLine = DateTimeOffset.MinValue;

    private void CountRefusal(string what)
    {
        lock (_refusalGate)
        {
            _refused[what] = _refused.GetValueOrDefault(what) + 1;
        }
        FlushRefusals();
    }

    /// <summary>Writes the count of refusals since the last line, once a minute at most.</summary>
    private void FlushRefusals()
    {
        string? line;
        lock (_refusalGate)
        {
            var now = _clock.GetUtcNow();
            if (_refused.Count == 0 || now - _lastRefusalLine < RefusalLogInterval) return;
            var total = _refused.Values.Sum();
            var parts = string.Join(", ", _refused.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"));
            var since = _lastRefusalLine == DateTimeOffset.MinValue ? "" : " in the last minute";
            line = $"{total} refused with 429 (too many attempts){since}: {parts}";
            _refused.Clear();
            _lastRefusalLine = now;
        }
        Log("limit", line);
    }
}
