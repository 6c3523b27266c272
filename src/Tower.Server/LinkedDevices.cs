using System.Collections.Concurrent;

namespace Tower.Server;

/// <summary>
/// Devices this server has lately seen linked to an account. The server never undoes a link, so a
/// save from a device seen linked needs no look-up in the database (on PostgreSQL, half the round
/// trips of a save). An entry is trusted for a few minutes only, so a link removed by hand in the
/// database stops counting soon after; the set forgets everything at once when it grows too big.
/// </summary>
internal sealed class LinkedDevices(TimeProvider clock)
{
    private const int Capacity = 200_000;
    private static readonly TimeSpan TrustedFor = TimeSpan.FromMinutes(10);

    private readonly ConcurrentDictionary<(string Account, string KeyHash), long> _seen = new();
    private int _count;

    public bool Contains(string account, string keyHash) =>
        _seen.TryGetValue((account, keyHash), out var until) && clock.GetUtcNow().UtcTicks < until;

    public void Add(string account, string keyHash)
    {
        if (Volatile.Read(ref _count) >= Capacity)
        {
            _seen.Clear();
            Volatile.Write(ref _count, 0);
        }
        var until = (clock.GetUtcNow() + TrustedFor).UtcTicks;
        if (_seen.TryAdd((account, keyHash), until)) Interlocked.Increment(ref _count);
        else _seen[(account, keyHash)] = until;
    }
}
