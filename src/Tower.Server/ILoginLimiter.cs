namespace Tower.Server;

/// <summary>
/// The log-in limit as the account endpoints use it (see <see cref="LoginRateLimiter"/> for the rules).
/// <see cref="LoginRateLimiter"/> keeps it in memory for one server; <see cref="PostgresLoginLimiter"/>
/// keeps it in the database, so every server on that database counts the same failures.
/// </summary>
public interface ILoginLimiter
{
    /// <summary>
    /// The turn of one log-in attempt on <paramref name="account"/> among every server sharing the
    /// limit, taken after this server's own queue; null when it did not come within
    /// <paramref name="timeout"/>. Dispose it when the attempt has been counted.
    /// </summary>
    ValueTask<IAsyncDisposable?> TakeTurnAsync(string account, TimeSpan timeout, CancellationToken ct);

    /// <summary>Null when the attempt may be checked now, otherwise how long until it may. Counts nothing.</summary>
    ValueTask<TimeSpan?> WaitAsync(string account, string address, bool linked, CancellationToken ct);

    /// <summary>An attempt with a wrong password (or an unknown name).</summary>
    ValueTask FailAsync(string account, string address, bool linked, CancellationToken ct);

    /// <summary>A right password: the account's failures are forgotten, and the address's failures on it.</summary>
    ValueTask SucceedAsync(string account, string address, CancellationToken ct);
}
