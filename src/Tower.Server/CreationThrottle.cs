namespace Tower.Server;

/// <summary>
/// Limits account creation per client address: at most <c>max</c> attempts (accounts made and names
/// found taken alike, so names cannot be probed through creation either) within the window. Safe to use
/// from several threads.
/// </summary>
public sealed class CreationThrottle : ICreationLimiter
{
    private const int SweepThreshold = 4096;

    private readonly int _max;
    private readonly TimeSpan _window;
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, Queue<DateTimeOffset>> _attempts = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private int _sweepAt = SweepThreshold;

    public CreationThrottle(int max, TimeSpan window, TimeProvider clock)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(max, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(window, TimeSpan.Zero);
        ArgumentNullException.ThrowIfNull(clock);
        _max = max;
        _window = window;
        _clock = clock;
    }

    /// <summary>Counts an attempt from <paramref name="address"/> and returns null, or, when the address
    /// has used its attempts, counts nothing and returns how long until the oldest one ages out.</summary>
    public TimeSpan? TryBegin(string address)
    {
        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            if (!_attempts.TryGetValue(address, out var attempts)) _attempts[address] = attempts = new Queue<DateTimeOffset>();
            Prune(attempts, now);
            if (attempts.Count >= _max) return attempts.Peek() + _window - now;
            attempts.Enqueue(now);
            if (_attempts.Count >= _sweepAt) Sweep(now);
            return null;
        }
    }

    ValueTask<TimeSpan?> ICreationLimiter.TryBeginAsync(string address, CancellationToken ct) => ValueTask.FromResult(TryBegin(address));

    private void Prune(Queue<DateTimeOffset> attempts, DateTimeOffset now)
    {
        while (attempts.Count > 0 && now - attempts.Peek() >= _window) attempts.Dequeue();
    }

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, attempts) in _attempts)
        {
            Prune(attempts, now);
            if (attempts.Count == 0) _attempts.Remove(key);
        }
        _sweepAt = Math.Max(SweepThreshold, _attempts.Count * 2);
    }
}
