namespace Tower.Server;

/// <summary>
/// Limits log-in attempts per account name and per client address: a key is limited while its failures
/// younger than the window, plus the attempts on it still being checked, reach <c>maxFailures</c>.
/// Counting attempts in progress keeps a burst of parallel guesses from slipping past the limit before
/// the first of them has failed. Safe to use from several threads.
/// </summary>
public sealed class LoginRateLimiter
{
    // Past this many tracked keys, recording a failure sweeps out the keys that have nothing left to count.
    private const int SweepThreshold = 4096;

    private readonly int _maxFailures;
    private readonly TimeSpan _window;
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private int _sweepAt = SweepThreshold;

    public LoginRateLimiter(int maxFailures, TimeSpan window, TimeProvider clock)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFailures, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(window, TimeSpan.Zero);
        ArgumentNullException.ThrowIfNull(clock);
        _maxFailures = maxFailures;
        _window = window;
        _clock = clock;
    }

    /// <summary>
    /// Starts an attempt on <paramref name="account"/> from <paramref name="address"/>. False (and nothing
    /// counted) when either is limited; otherwise the attempt must be ended with <see cref="Fail"/> or
    /// <see cref="Succeed"/>.
    /// </summary>
    public bool TryBegin(string account, string address)
    {
        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            var a = Get(AccountKey(account), now);
            var c = Get(AddressKey(address), now);
            if (a.Load >= _maxFailures || c.Load >= _maxFailures)
            {
                Forget(AccountKey(account), a);
                Forget(AddressKey(address), c);
                return false;
            }
            a.InFlight++;
            c.InFlight++;
            return true;
        }
    }

    /// <summary>Ends an attempt with a wrong password: it counts against both the account and the address.</summary>
    public void Fail(string account, string address)
    {
        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            foreach (var key in (ReadOnlySpan<string>)[AccountKey(account), AddressKey(address)])
            {
                var entry = Get(key, now);
                entry.InFlight = Math.Max(0, entry.InFlight - 1);
                entry.Failures.Enqueue(now);
                // Only the latest maxFailures failures can decide whether the key is limited.
                while (entry.Failures.Count > _maxFailures) entry.Failures.Dequeue();
            }
            if (_entries.Count >= _sweepAt) Sweep(now);
        }
    }

    /// <summary>Ends an attempt with the right password: the account's failures are forgotten.</summary>
    public void Succeed(string account, string address)
    {
        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            var a = Get(AccountKey(account), now);
            a.InFlight = Math.Max(0, a.InFlight - 1);
            a.Failures.Clear();
            var c = Get(AddressKey(address), now);
            c.InFlight = Math.Max(0, c.InFlight - 1);
            Forget(AccountKey(account), a);
            Forget(AddressKey(address), c);
        }
    }

    private static string AccountKey(string account) => "a:" + account;
    private static string AddressKey(string address) => "c:" + address;

    private Entry Get(string key, DateTimeOffset now)
    {
        if (!_entries.TryGetValue(key, out var entry)) _entries[key] = entry = new Entry();
        Prune(entry, now);
        return entry;
    }

    private void Forget(string key, Entry entry)
    {
        if (entry.InFlight == 0 && entry.Failures.Count == 0) _entries.Remove(key);
    }

    private void Prune(Entry entry, DateTimeOffset now)
    {
        while (entry.Failures.Count > 0 && now - entry.Failures.Peek() >= _window) entry.Failures.Dequeue();
    }

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, entry) in _entries)
        {
            Prune(entry, now);
            Forget(key, entry);
        }
        _sweepAt = Math.Max(SweepThreshold, _entries.Count * 2);
    }

    private sealed class Entry
    {
        public readonly Queue<DateTimeOffset> Failures = new();
        public int InFlight;
        public int Load => Failures.Count + InFlight;
    }
}
