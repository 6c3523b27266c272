namespace Tower.Server;

/// <summary>
/// The creation limit of <see cref="CreationThrottle"/> in the table creation_attempts, one row per
/// attempt, shared by every server on the database. Counting and checking an address is one batch
/// under an advisory lock on that address, so two servers cannot both let the last attempt through.
/// </summary>
public sealed class PostgresCreationLimiter : ICreationLimiter
{
    private static readonly TimeSpan SweepInterval = TimeSpan.FromMinutes(1);

    private readonly PostgresAccountStorage _storage;
    private readonly int _max;
    private readonly TimeSpan _window;
    private readonly TimeProvider _clock;
    private long _nextSweepTicks;

    internal PostgresCreationLimiter(PostgresAccountStorage storage, int max, TimeSpan window, TimeProvider clock)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(max, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(window, TimeSpan.Zero);
        ArgumentNullException.ThrowIfNull(clock);
        _storage = storage;
        _max = max;
        _window = window;
        _clock = clock;
    }

    public async ValueTask<TimeSpan?> TryBeginAsync(string address, CancellationToken ct)
    {
        var now = _clock.GetUtcNow();
        TimeSpan? wait = null;
        // One batch is one transaction: the lock is held until the attempt is counted.
        await using (var count = _storage.Command("""
            SELECT pg_advisory_xact_lock(hashtextextended('tower.create:' || @address, 0));
            WITH recent AS (
                SELECT count(*)::integer AS n, min(at) AS oldest FROM creation_attempts
                WHERE address = @address AND at > @since),
            counted AS (
                INSERT INTO creation_attempts (address, at) SELECT @address, @now FROM recent WHERE n < @max
                RETURNING 1)
            SELECT n, oldest FROM recent;
            """))
        {
            count.Parameters.Add(PostgresAccountStorage.Text("address", address));
            count.Parameters.Add(PostgresAccountStorage.Stamp("since", now - _window));
            count.Parameters.Add(PostgresAccountStorage.Stamp("now", now));
            count.Parameters.AddWithValue("max", _max);
            await using var reader = await count.ExecuteReaderAsync(ct).ConfigureAwait(false);
            // the first result is the lock's
            await reader.NextResultAsync(ct).ConfigureAwait(false);
            if (await reader.ReadAsync(ct).ConfigureAwait(false) && reader.GetInt32(0) >= _max)
                wait = reader.GetFieldValue<DateTimeOffset>(1) + _window - now;
        }
        if (wait is null) await SweepAsync(now, ct).ConfigureAwait(false);
        return wait;
    }

    /// <summary>Attempts past the window count for nothing: once a minute they are deleted.</summary>
    private async ValueTask SweepAsync(DateTimeOffset now, CancellationToken ct)
    {
        var next = Interlocked.Read(ref _nextSweepTicks);
        if (now.UtcTicks < next || Interlocked.CompareExchange(ref _nextSweepTicks, (now + SweepInterval).UtcTicks, next) != next) return;
        await using var delete = _storage.Command("DELETE FROM creation_attempts WHERE at <= @since;");
        delete.Parameters.Add(PostgresAccountStorage.Stamp("since", now - _window));
        await delete.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }
}
