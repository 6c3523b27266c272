namespace Tower.Server;

/// <summary>
/// Slows password guessing down without locking the owner out. Only failed log-ins count, per account
/// name and per client address, for <see cref="LoginLimits.Window"/> each. Up to a free allowance they
/// cost nothing; past it, every further attempt on that name or from that address has to wait a delay
/// after the latest failure, doubling with each failure (1 s, 2 s, 4 s, ... up to
/// <see cref="LoginLimits.MaxDelay"/>). A right password clears the account's failures, and the
/// address's failures on that same name (a player's own typing errors), but not the address's
/// failures on other names: logging in to one's own account must not reset a count of guesses at
/// others. A device
/// already linked to the account is its owner's: it is held by its address's count only, and its
/// failures do not count against the account. Attempts in progress count for nothing, so players
/// behind one address never hold each other up with right passwords. Safe to use from several threads.
/// </summary>
public sealed class LoginRateLimiter : ILoginLimiter
{
    /// <summary>The delay after the first failure past the allowance.</summary>
    public static readonly TimeSpan FirstDelay = TimeSpan.FromSeconds(1);

    // Past this many tracked keys, recording a failure sweeps out the keys that have nothing left to count.
    private const int SweepThreshold = 4096;

    private readonly LoginLimits _limits;
    private readonly TimeProvider _clock;
    // Per key ("a:" account name or "c:" client address): its failures, oldest first, each with the
    // account name it was on.
    private readonly Dictionary<string, List<(DateTimeOffset At, string Account)>> _failures = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private int _sweepAt = SweepThreshold;

    public LoginRateLimiter(LoginLimits limits, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(limits);
        ArgumentNullException.ThrowIfNull(clock);
        limits.Validate();
        _limits = limits;
        _clock = clock;
    }

    /// <summary>
    /// Null when an attempt on <paramref name="account"/> from <paramref name="address"/> may be checked
    /// now; otherwise how long until it may. Nothing is counted here.
    /// </summary>
    public TimeSpan? Wait(string account, string address, bool linked)
    {
        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            var wait = WaitOn(AddressKey(address), _limits.AddressFailures, now);
            if (!linked)
            {
                var onAccount = WaitOn(AccountKey(account), _limits.AccountFailures, now);
                if (onAccount > wait) wait = onAccount;
            }
            return wait > TimeSpan.Zero ? wait : null;
        }
    }

    /// <summary>An attempt with a wrong password (or an unknown name).</summary>
    public void Fail(string account, string address, bool linked)
    {
        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            Record(AddressKey(address), account, _limits.AddressFailures, now);
            if (!linked) Record(AccountKey(account), account, _limits.AccountFailures, now);
            if (_failures.Count >= _sweepAt) Sweep(now);
        }
    }

    /// <summary>A right password: the account's failures are forgotten, and so are the address's
    /// failures on this account.</summary>
    public void Succeed(string account, string address)
    {
        lock (_gate)
        {
            _failures.Remove(AccountKey(account));
            var key = AddressKey(address);
            if (_failures.TryGetValue(key, out var failures))
            {
                failures.RemoveAll(f => f.Account == account);
                if (failures.Count == 0) _failures.Remove(key);
            }
        }
    }

    /// <summary>The delay past the allowance after <paramref name="failures"/> failures in the window.</summary>
    public TimeSpan DelayAfter(int failures, int allowance) => _limits.DelayAfter(failures, allowance);

    // One server: its own queue already takes attempts on a name one at a time.
    ValueTask<IAsyncDisposable?> ILoginLimiter.TakeTurnAsync(string account, TimeSpan timeout, CancellationToken ct) =>
        ValueTask.FromResult<IAsyncDisposable?>(NoTurn.Instance);

    ValueTask<TimeSpan?> ILoginLimiter.WaitAsync(string account, string address, bool linked, CancellationToken ct) =>
        ValueTask.FromResult(Wait(account, address, linked));

    ValueTask ILoginLimiter.FailAsync(string account, string address, bool linked, CancellationToken ct)
    {
        Fail(account, address, linked);
        return ValueTask.CompletedTask;
    }

    ValueTask ILoginLimiter.SucceedAsync(string account, string address, CancellationToken ct)
    {
        Succeed(account, address);
        return ValueTask.CompletedTask;
    }

    private sealed class NoTurn : IAsyncDisposable
    {
        public static readonly NoTurn Instance = new();
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    private static string AccountKey(string account) => "a:" + account;
    private static string AddressKey(string address) => "c:" + address;

    private TimeSpan WaitOn(string key, int allowance, DateTimeOffset now)
    {
        if (!_failures.TryGetValue(key, out var failures)) return TimeSpan.Zero;
        Prune(failures, now);
        if (failures.Count == 0)
        {
            _failures.Remove(key);
            return TimeSpan.Zero;
        }
        return failures[^1].At + DelayAfter(failures.Count, allowance) - now;
    }

    private void Record(string key, string account, int allowance, DateTimeOffset now)
    {
        if (!_failures.TryGetValue(key, out var failures)) _failures[key] = failures = [];
        Prune(failures, now);
        failures.Add((now, account));
        // Past the allowance plus enough doublings to reach the longest delay, older failures change nothing.
        if (failures.Count > allowance + 48) failures.RemoveRange(0, failures.Count - allowance - 48);
    }

    private void Prune(List<(DateTimeOffset At, string Account)> failures, DateTimeOffset now)
    {
        int old = 0;
        while (old < failures.Count && now - failures[old].At >= _limits.Window) old++;
        if (old > 0) failures.RemoveRange(0, old);
    }

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, failures) in _failures)
        {
            Prune(failures, now);
            if (failures.Count == 0) _failures.Remove(key);
        }
        _sweepAt = Math.Max(SweepThreshold, _failures.Count * 2);
    }
}
