namespace Tower.Server;

/// <summary>How hard failed log-ins are slowed down.</summary>
public sealed record LoginLimits
{
    /// <summary>Failures per account name within the window that cost no delay.</summary>
    public int AccountFailures { get; init; } = 5;

    /// <summary>Failures per client address within the window that cost no delay; higher than the
    /// account's, since one address may carry many players (a home network, a school).</summary>
    public int AddressFailures { get; init; } = 20;

    /// <summary>How long a failure counts.</summary>
    public TimeSpan Window { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>The longest delay a run of failures can build up.</summary>
    public TimeSpan MaxDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>The delay past the allowance after <paramref name="failures"/> failures in the window:
    /// none up to the allowance, then 1 s doubling with each failure, up to <see cref="MaxDelay"/>.</summary>
    public TimeSpan DelayAfter(int failures, int allowance)
    {
        if (failures < allowance) return TimeSpan.Zero;
        var steps = failures - allowance;
        if (steps >= 40) return MaxDelay;
        var delay = LoginRateLimiter.FirstDelay * Math.Pow(2, steps);
        return delay < MaxDelay ? delay : MaxDelay;
    }

    internal void Validate()
    {
        if (AccountFailures < 1) throw new ArgumentOutOfRangeException(nameof(AccountFailures), AccountFailures, "must be at least 1");
        if (AddressFailures < 1) throw new ArgumentOutOfRangeException(nameof(AddressFailures), AddressFailures, "must be at least 1");
        if (Window <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(Window), Window, "must be positive");
        if (MaxDelay < LoginRateLimiter.FirstDelay) throw new ArgumentOutOfRangeException(nameof(MaxDelay), MaxDelay, "must be at least a second");
    }
}
