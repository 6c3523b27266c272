using System.Collections.Concurrent;

namespace Tower.Server;

/// <summary>
/// Devices this server has lately seen linked to an account, by the name (as sent) that reached the
/// account. The server never undoes a link, and a name reaches the same account for as long as the
/// server runs (no account is renamed, and no name can be made that a stored one's look-alike would
/// reach), so a save from a device seen linked needs no look-up in the database (on PostgreSQL, half the
/// round trips of a save). An entry is trusted for a few minutes only, so a link removed by hand in the
/// database stops counting soon after; the set forgets everything at once when it grows too big.
/// </summary>
internal sealed class LinkedDevices(TimeProvider clock)
{
    private const int Capacity = 200_000;
    private static readonly TimeSpan TrustedFor = TimeSpan.FromMinutes(10);

    private readonly ConcurrentDictionary<(string Name, string KeyHash), (string Account, long Until)> _seen = new();
    private int _count;

    /// <summary>The stored name of the account the device was lately seen linked to through this name, or null.</summary>
    public string? AccountOf(string name, string keyHash) =>
        _seen.TryGetValue((name, keyHash), out var seen) && clock.GetUtcNow().UtcTicks < seen.Until ? seen.Account : null;

    public void Add(string name, string keyHash, string account)
    {
        if (Volatile.Read(ref _count) >= Capacity)
        {
            _seen.Clear();
            Volatile.Write(ref _count, 0);
        }
        var entry = (account, (clock.GetUtcNow() + TrustedFor).UtcTicks);
        if (_seen.TryAdd((name, keyHash), entry)) Interlocked.Increment(ref _count);
        else _seen[(name, keyHash)] = entry;
    }
}
