using Npgsql;
using NpgsqlTypes;

namespace Tower.Server;

/// <summary>
/// The log-in limit of <see cref="LoginRateLimiter"/>, kept in the table login_failures so that every
/// server on the database sees the same failures: one row per failure and key ("a:" account name,
/// "c:" client address) with the account it was on. Times come from the server's clock, as in memory.
/// Attempts on one name are checked one at a time across all servers: a turn is an advisory lock held
/// in a transaction on a connection of its own while the password is checked.
/// </summary>
public sealed class PostgresLoginLimiter : ILoginLimiter
{
    private static readonly TimeSpan SweepInterval = TimeSpan.FromMinutes(1);

    private readonly PostgresAccountStorage _storage;
    private readonly LoginLimits _limits;
    private readonly TimeProvider _clock;
    private long _nextSweepTicks;

    internal PostgresLoginLimiter(PostgresAccountStorage storage, LoginLimits limits, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(limits);
        ArgumentNullException.ThrowIfNull(clock);
        limits.Validate();
        _storage = storage;
        _limits = limits;
        _clock = clock;
    }

    public async ValueTask<IAsyncDisposable?> TakeTurnAsync(string account, TimeSpan timeout, CancellationToken ct)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(timeout);
        NpgsqlConnection? connection = null;
        NpgsqlTransaction? transaction = null;
        try
        {
            connection = await _storage.OpenTurnConnectionAsync(limit.Token).ConfigureAwait(false);
            transaction = await connection.BeginTransactionAsync(limit.Token).ConfigureAwait(false);
            await using var take = connection.CreateCommand();
            take.Transaction = transaction;
            take.CommandText = """
                SELECT set_config('lock_timeout', @wait, true);
                SELECT pg_advisory_xact_lock(hashtextextended('tower.login:' || @name, 0));
                """;
            take.Parameters.Add(PostgresAccountStorage.Text("wait", $"{Math.Max(1, (long)timeout.TotalMilliseconds)}ms"));
            take.Parameters.Add(PostgresAccountStorage.Text("name", account));
            await take.ExecuteNonQueryAsync(limit.Token).ConfigureAwait(false);
            var turn = new Turn(connection, transaction);
            connection = null;
            transaction = null;
            return turn;
        }
        catch (Exception e) when (!ct.IsCancellationRequested && IsNoTurn(e))
        {
            return null;
        }
        finally
        {
            if (transaction is not null) await transaction.DisposeAsync().ConfigureAwait(false);
            if (connection is not null) await connection.DisposeAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask<TimeSpan?> WaitAsync(string account, string address, bool linked, CancellationToken ct)
    {
        var now = _clock.GetUtcNow();
        await using var select = _storage.Command("""
            SELECT key, count(*)::integer, max(at) FROM login_failures
            WHERE key = ANY(@keys) AND at > @since GROUP BY key;
            """);
        string[] keys = linked ? [AddressKey(address)] : [AddressKey(address), AccountKey(account)];
        select.Parameters.Add(new NpgsqlParameter<string[]>("keys", NpgsqlDbType.Array | NpgsqlDbType.Text) { TypedValue = keys });
        select.Parameters.Add(PostgresAccountStorage.Stamp("since", now - _limits.Window));
        var wait = TimeSpan.Zero;
        await using var reader = await select.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            var allowance = reader.GetString(0) == keys[0] ? _limits.AddressFailures : _limits.AccountFailures;
            var onKey = reader.GetFieldValue<DateTimeOffset>(2) + _limits.DelayAfter(reader.GetInt32(1), allowance) - now;
            if (onKey > wait) wait = onKey;
        }
        return wait > TimeSpan.Zero ? wait : null;
    }

    public async ValueTask FailAsync(string account, string address, bool linked, CancellationToken ct)
    {
        var now = _clock.GetUtcNow();
        await using (var insert = _storage.Command(linked
            ? "INSERT INTO login_failures (key, account, at) VALUES (@address, @account, @now);"
            : "INSERT INTO login_failures (key, account, at) VALUES (@address, @account, @now), (@accountKey, @account, @now);"))
        {
            insert.Parameters.Add(PostgresAccountStorage.Text("address", AddressKey(address)));
            insert.Parameters.Add(PostgresAccountStorage.Text("account", account));
            insert.Parameters.Add(PostgresAccountStorage.Stamp("now", now));
            if (!linked) insert.Parameters.Add(PostgresAccountStorage.Text("accountKey", AccountKey(account)));
            await insert.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await SweepAsync(now, ct).ConfigureAwait(false);
    }

    public async ValueTask SucceedAsync(string account, string address, CancellationToken ct)
    {
        await using var delete = _storage.Command("""
            DELETE FROM login_failures WHERE key = @accountKey OR (key = @address AND account = @account);
            """);
        delete.Parameters.Add(PostgresAccountStorage.Text("accountKey", AccountKey(account)));
        delete.Parameters.Add(PostgresAccountStorage.Text("address", AddressKey(address)));
        delete.Parameters.Add(PostgresAccountStorage.Text("account", account));
        await delete.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    private static string AccountKey(string account) => "a:" + account;
    private static string AddressKey(string address) => "c:" + address;

    /// <summary>Failures past the window count for nothing: once a minute they are deleted.</summary>
    private async ValueTask SweepAsync(DateTimeOffset now, CancellationToken ct)
    {
        var next = Interlocked.Read(ref _nextSweepTicks);
        if (now.UtcTicks < next || Interlocked.CompareExchange(ref _nextSweepTicks, (now + SweepInterval).UtcTicks, next) != next) return;
        await using var delete = _storage.Command("DELETE FROM login_failures WHERE at <= @since;");
        delete.Parameters.Add(PostgresAccountStorage.Stamp("since", now - _limits.Window));
        await delete.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    /// <summary>No turn to be had in time: the lock or a connection of the turns' pool did not come.</summary>
    private static bool IsNoTurn(Exception e) =>
        e is OperationCanceledException
        || e is PostgresException { SqlState: PostgresErrorCodes.LockNotAvailable }
        || (e is NpgsqlException && e.InnerException is TimeoutException);

    private sealed class Turn(NpgsqlConnection connection, NpgsqlTransaction transaction) : IAsyncDisposable
    {
        private int _done;

        public async ValueTask DisposeAsync()
        {
            if (Interlocked.Exchange(ref _done, 1) != 0) return;
            try
            {
                // Nothing was written in it: ending the transaction gives the lock back.
                await transaction.RollbackAsync(CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
            {
                // A broken connection ends the transaction, and so the lock, on the server's side.
            }
            finally
            {
                await transaction.DisposeAsync().ConfigureAwait(false);
                await connection.DisposeAsync().ConfigureAwait(false);
            }
        }
    }
}
