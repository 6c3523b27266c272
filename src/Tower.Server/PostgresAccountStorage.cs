using Npgsql;
using NpgsqlTypes;
using Tower.Game.Account;

namespace Tower.Server;

/// <summary>
/// Accounts in a PostgreSQL database, for a hosted server that runs as several instances: table
/// accounts (one row per account), table devices (one row per linked account and device key hash),
/// table name_keys (the keys of the names, see <see cref="NameKeys"/>), and the log-in limit's and the creation limit's tables, so every instance on the database counts
/// the same failures (<see cref="ISharedLimits"/>). The tables are made or brought up to date when the
/// storage opens. Connections come from one pool; every change is one statement.
/// </summary>
public sealed partial class PostgresAccountStorage : IAccountStorage, ISharedLimits
{
    // Log-in turns hold a connection while the password is checked; they have a small pool of their
    // own, so a crowd of log-ins can never take every connection the other statements need.
    private const int TurnPoolSize = 16;

    private readonly NpgsqlDataSource _data;
    private readonly NpgsqlDataSource _turns;
    private int _disposed;

    private PostgresAccountStorage(NpgsqlDataSource data, NpgsqlDataSource turns)
    {
        _data = data;
        _turns = turns;
    }

    /// <summary>
    /// Connects with <paramref name="connectionString"/> (Npgsql's keywords: Host, Port, Database,
    /// Username, Password, ...), then makes or updates the tables.
    /// </summary>
    public static async Task<PostgresAccountStorage> OpenAsync(string connectionString, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { Pooling = true };
        // Statements are few and always the same: prepared once per connection, not parsed each time.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "tower-accounts";
        var data = NpgsqlDataSource.Create(builder.ConnectionString);
        var turnBuilder = new NpgsqlConnectionStringBuilder(builder.ConnectionString)
        {
            MaxPoolSize = TurnPoolSize,
            MinPoolSize = 0,
            ApplicationName = builder.ApplicationName + " (log-in turns)",
        };
        var turns = NpgsqlDataSource.Create(turnBuilder.ConnectionString);
        var storage = new PostgresAccountStorage(data, turns);
        try
        {
            await storage.MigrateAsync(ct).ConfigureAwait(false);
            return storage;
        }
        catch
        {
            storage.Dispose();
            throw;
        }
    }

    /// <summary>The connection string's place, without its password, for a log line.</summary>
    public static string Describe(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        return $"PostgreSQL database {builder.Database ?? builder.Username ?? "(default)"} on {builder.Host}:{builder.Port}";
    }

    public async Task<bool> CreateAsync(StoredAccount account, string deviceKeyHash, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentException.ThrowIfNullOrEmpty(deviceKeyHash);
        // One statement: the account, the keys of its name and its first device, all or nothing. A taken
        // name or key inserts nothing; a key claimed meanwhile by another new account breaks its unique
        // index, and the whole statement with it.
        await using var insert = Command("""
            WITH made AS (
                INSERT INTO accounts (name, password_hash, salt, iterations, snapshot, created, updated)
                SELECT @name, @hash, @salt, @iterations, @snapshot, @created, @updated
                WHERE NOT EXISTS (SELECT 1 FROM name_keys WHERE key = ANY (@keys))
                ON CONFLICT (name) DO NOTHING
                RETURNING name),
            claimed AS (
                INSERT INTO name_keys (key, account) SELECT key, name FROM made, unnest(@keys) AS key)
            INSERT INTO devices (account, key_hash) SELECT name, @key FROM made
            ON CONFLICT DO NOTHING
            RETURNING 1;
            """);
        insert.Parameters.Add(Text("name", account.Name));
        insert.Parameters.Add(new NpgsqlParameter<byte[]>("hash", NpgsqlDbType.Bytea) { TypedValue = account.Password.Hash });
        insert.Parameters.Add(new NpgsqlParameter<byte[]>("salt", NpgsqlDbType.Bytea) { TypedValue = account.Password.Salt });
        insert.Parameters.Add(new NpgsqlParameter<int>("iterations", NpgsqlDbType.Integer) { TypedValue = account.Password.Iterations });
        insert.Parameters.Add(Text("snapshot", account.Snapshot));
        insert.Parameters.Add(Stamp("created", account.Created));
        insert.Parameters.Add(Stamp("updated", account.Updated));
        insert.Parameters.Add(Texts("keys", [.. AccountName.Keys(account.Name)]));
        insert.Parameters.Add(Text("key", deviceKeyHash));
        try
        {
            return await insert.ExecuteScalarAsync(ct).ConfigureAwait(false) is not null;
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation && e.TableName == "name_keys")
        {
            return false;
        }
    }

    public async Task<string?> ResolveAsync(string name, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        var keys = AccountName.Keys(name);
        await using var select = Command("""
            SELECT account FROM (
                SELECT name AS account, 0 AS rank FROM accounts WHERE name = @name
                UNION ALL SELECT account, 1 FROM name_keys WHERE key = @key
                UNION ALL SELECT account, 2 FROM name_keys WHERE key = @shape) AS reached
            ORDER BY rank LIMIT 1;
            """);
        select.Parameters.Add(Text("name", name));
        select.Parameters.Add(Text("key", keys[0]));
        select.Parameters.Add(Text("shape", keys[^1]));
        return await select.ExecuteScalarAsync(ct).ConfigureAwait(false) as string;
    }

    public async Task<StoredAccount?> FindAsync(string name, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        await using var select = Command("""
            SELECT password_hash, salt, iterations, snapshot, created, updated FROM accounts WHERE name = @name;
            """);
        select.Parameters.Add(Text("name", name));
        await using var reader = await select.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await reader.ReadAsync(ct).ConfigureAwait(false)) return null;
        var password = new PasswordHash(reader.GetFieldValue<byte[]>(0), reader.GetFieldValue<byte[]>(1), reader.GetInt32(2));
        return new StoredAccount(name, password, reader.GetString(3),
            reader.GetFieldValue<DateTimeOffset>(4), reader.GetFieldValue<DateTimeOffset>(5));
    }

    public async Task CheckAsync(CancellationToken ct = default)
    {
        await using var select = Command("SELECT count(*) FROM (SELECT 1 FROM accounts LIMIT 1) AS one;");
        await select.ExecuteScalarAsync(ct).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<string>> GetDeviceKeyHashesAsync(string name, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        await using var select = Command("SELECT key_hash FROM devices WHERE account = @name;");
        select.Parameters.Add(Text("name", name));
        await using var reader = await select.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var hashes = new List<string>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false)) hashes.Add(reader.GetString(0));
        return hashes;
    }

    public async Task LinkDeviceAsync(string name, string deviceKeyHash, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentException.ThrowIfNullOrEmpty(deviceKeyHash);
        await using var insert = Command("""
            INSERT INTO devices (account, key_hash) SELECT name, @key FROM accounts WHERE name = @name
            ON CONFLICT DO NOTHING;
            """);
        insert.Parameters.Add(Text("key", deviceKeyHash));
        insert.Parameters.Add(Text("name", name));
        await insert.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public async Task<bool> ReplaceSnapshotIfAsync(string name, string expected, string snapshot, DateTimeOffset updated, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(expected);
        ArgumentNullException.ThrowIfNull(snapshot);
        await using var update = Command("UPDATE accounts SET snapshot = @snapshot, updated = @updated WHERE name = @name AND snapshot = @expected;");
        update.Parameters.Add(Text("snapshot", snapshot));
        update.Parameters.Add(Stamp("updated", updated));
        update.Parameters.Add(Text("name", name));
        update.Parameters.Add(Text("expected", expected));
        return await update.ExecuteNonQueryAsync(ct).ConfigureAwait(false) > 0;
    }

    public async Task<bool> ReplaceSnapshotAsync(string name, string snapshot, DateTimeOffset updated, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(snapshot);
        await using var update = Command("UPDATE accounts SET snapshot = @snapshot, updated = @updated WHERE name = @name;");
        update.Parameters.Add(Text("snapshot", snapshot));
        update.Parameters.Add(Stamp("updated", updated));
        update.Parameters.Add(Text("name", name));
        return await update.ExecuteNonQueryAsync(ct).ConfigureAwait(false) > 0;
    }

    public async Task<bool> ReplacePasswordAsync(string name, PasswordHash password, DateTimeOffset updated, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(password);
        await using var update = Command("""
            UPDATE accounts SET password_hash = @hash, salt = @salt, iterations = @iterations, updated = @updated
            WHERE name = @name;
            """);
        update.Parameters.Add(new NpgsqlParameter<byte[]>("hash", NpgsqlDbType.Bytea) { TypedValue = password.Hash });
        update.Parameters.Add(new NpgsqlParameter<byte[]>("salt", NpgsqlDbType.Bytea) { TypedValue = password.Salt });
        update.Parameters.Add(new NpgsqlParameter<int>("iterations", NpgsqlDbType.Integer) { TypedValue = password.Iterations });
        update.Parameters.Add(Stamp("updated", updated));
        update.Parameters.Add(Text("name", name));
        return await update.ExecuteNonQueryAsync(ct).ConfigureAwait(false) > 0;
    }

    public ILoginLimiter CreateLoginLimiter(LoginLimits limits, TimeProvider clock) => new PostgresLoginLimiter(this, limits, clock);

    public ICreationLimiter CreateCreationLimiter(int max, TimeSpan window, TimeProvider clock) =>
        new PostgresCreationLimiter(this, max, window, clock);

    /// <summary>Closes every pooled connection.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _turns.Dispose();
        _data.Dispose();
    }

    /// <summary>A command on a connection of the pool, given back when the command is disposed.</summary>
    internal NpgsqlCommand Command(string sql)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        return _data.CreateCommand(sql);
    }

    /// <summary>A connection of the log-in turns' own pool.</summary>
    internal async ValueTask<NpgsqlConnection> OpenTurnConnectionAsync(CancellationToken ct)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        return await _turns.OpenConnectionAsync(ct).ConfigureAwait(false);
    }

    internal static NpgsqlParameter<string> Text(string name, string value) =>
        new(name, NpgsqlDbType.Text) { TypedValue = value };

    internal static NpgsqlParameter<string?[]> Texts(string name, string?[] values) =>
        new(name, NpgsqlDbType.Array | NpgsqlDbType.Text) { TypedValue = values };

    internal static NpgsqlParameter<DateTimeOffset> Stamp(string name, DateTimeOffset value) =>
        new(name, NpgsqlDbType.TimestampTz) { TypedValue = value.ToUniversalTime() };
}
