using System.Globalization;
using Microsoft.Data.Sqlite;
using Tower.Engine.Storage;

namespace Tower.Server;

/// <summary>
/// Accounts in one SQLite file: table accounts (one row per account) and table devices (one row per
/// linked account and device key hash). Each call opens its own pooled connection, so calls from
/// several request threads run side by side; writes take the write lock up front (BEGIN IMMEDIATE)
/// and wait for one another through the busy timeout.
/// </summary>
public sealed class SqliteAccountStorage : IAccountStorage
{
    private readonly string _connectionString;
    private int _disposed;

    /// <summary>Opens (or creates) the file at <paramref name="path"/>, creating its folder if needed.</summary>
    public SqliteAccountStorage(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        // accounts.db and its journal are readable by the server's user alone (a new folder too)
        PrivateFiles.Database(Path);

        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 15,
            ForeignKeys = true,
        }.ToString();

        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS accounts (
                name          TEXT PRIMARY KEY NOT NULL,
                password_hash BLOB NOT NULL,
                salt          BLOB NOT NULL,
                iterations    INTEGER NOT NULL,
                snapshot      TEXT NOT NULL,
                created       TEXT NOT NULL,
                updated       TEXT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS devices (
                account  TEXT NOT NULL REFERENCES accounts (name) ON DELETE CASCADE,
                key_hash TEXT NOT NULL,
                PRIMARY KEY (account, key_hash)
            );
            """;
        command.ExecuteNonQuery();
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    public Task<bool> CreateAsync(StoredAccount account, string deviceKeyHash, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        ArgumentNullException.ThrowIfNull(account);
        ArgumentException.ThrowIfNullOrEmpty(deviceKeyHash);
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = """
                INSERT INTO accounts (name, password_hash, salt, iterations, snapshot, created, updated)
                VALUES ($name, $hash, $salt, $iterations, $snapshot, $created, $updated)
                ON CONFLICT (name) DO NOTHING;
                """;
            insert.Parameters.Add("$name", SqliteType.Text).Value = account.Name;
            insert.Parameters.Add("$hash", SqliteType.Blob).Value = account.Password.Hash;
            insert.Parameters.Add("$salt", SqliteType.Blob).Value = account.Password.Salt;
            insert.Parameters.Add("$iterations", SqliteType.Integer).Value = account.Password.Iterations;
            insert.Parameters.Add("$snapshot", SqliteType.Text).Value = account.Snapshot;
            insert.Parameters.Add("$created", SqliteType.Text).Value = Stamp(account.Created);
            insert.Parameters.Add("$updated", SqliteType.Text).Value = Stamp(account.Updated);
            if (insert.ExecuteNonQuery() == 0) return Task.FromResult(false);
        }
        InsertDevice(connection, transaction, account.Name, deviceKeyHash);
        transaction.Commit();
        return Task.FromResult(true);
    }

    public Task<StoredAccount?> FindAsync(string name, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        ArgumentNullException.ThrowIfNull(name);
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = """
            SELECT password_hash, salt, iterations, snapshot, created, updated
            FROM accounts WHERE name = $name;
            """;
        select.Parameters.Add("$name", SqliteType.Text).Value = name;
        using var reader = select.ExecuteReader();
        if (!reader.Read()) return Task.FromResult<StoredAccount?>(null);
        var password = new PasswordHash((byte[])reader.GetValue(0), (byte[])reader.GetValue(1), reader.GetInt32(2));
        return Task.FromResult<StoredAccount?>(new StoredAccount(
            name, password, reader.GetString(3), ParseStamp(reader.GetString(4)), ParseStamp(reader.GetString(5))));
    }

    public Task<IReadOnlyList<string>> GetDeviceKeyHashesAsync(string name, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        ArgumentNullException.ThrowIfNull(name);
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key_hash FROM devices WHERE account = $name;";
        select.Parameters.Add("$name", SqliteType.Text).Value = name;
        using var reader = select.ExecuteReader();
        var hashes = new List<string>();
        while (reader.Read()) hashes.Add(reader.GetString(0));
        return Task.FromResult<IReadOnlyList<string>>(hashes);
    }

    public Task LinkDeviceAsync(string name, string deviceKeyHash, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentException.ThrowIfNullOrEmpty(deviceKeyHash);
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        using (var exists = connection.CreateCommand())
        {
            exists.Transaction = transaction;
            exists.CommandText = "SELECT 1 FROM accounts WHERE name = $name;";
            exists.Parameters.Add("$name", SqliteType.Text).Value = name;
            if (exists.ExecuteScalar() is null) return Task.CompletedTask;
        }
        InsertDevice(connection, transaction, name, deviceKeyHash);
        transaction.Commit();
        return Task.CompletedTask;
    }

    public Task<bool> ReplaceSnapshotAsync(string name, string snapshot, DateTimeOffset updated, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(snapshot);
        using var connection = Open();
        using var update = connection.CreateCommand();
        update.CommandText = "UPDATE accounts SET snapshot = $snapshot, updated = $updated WHERE name = $name;";
        update.Parameters.Add("$snapshot", SqliteType.Text).Value = snapshot;
        update.Parameters.Add("$updated", SqliteType.Text).Value = Stamp(updated);
        update.Parameters.Add("$name", SqliteType.Text).Value = name;
        return Task.FromResult(update.ExecuteNonQuery() > 0);
    }

    public Task<bool> ReplacePasswordAsync(string name, PasswordHash password, DateTimeOffset updated, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(password);
        using var connection = Open();
        using var update = connection.CreateCommand();
        update.CommandText = """
            UPDATE accounts SET password_hash = $hash, salt = $salt, iterations = $iterations, updated = $updated
            WHERE name = $name;
            """;
        update.Parameters.Add("$hash", SqliteType.Blob).Value = password.Hash;
        update.Parameters.Add("$salt", SqliteType.Blob).Value = password.Salt;
        update.Parameters.Add("$iterations", SqliteType.Integer).Value = password.Iterations;
        update.Parameters.Add("$updated", SqliteType.Text).Value = Stamp(updated);
        update.Parameters.Add("$name", SqliteType.Text).Value = name;
        return Task.FromResult(update.ExecuteNonQuery() > 0);
    }

    /// <summary>Closes the pooled connections, so the file is really closed once this returns.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private SqliteConnection Open()
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        var connection = new SqliteConnection(_connectionString);
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void InsertDevice(SqliteConnection connection, SqliteTransaction transaction, string name, string keyHash)
    {
        using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO devices (account, key_hash) VALUES ($name, $key) ON CONFLICT DO NOTHING;";
        insert.Parameters.Add("$name", SqliteType.Text).Value = name;
        insert.Parameters.Add("$key", SqliteType.Text).Value = keyHash;
        insert.ExecuteNonQuery();
    }

    private static string Stamp(DateTimeOffset time) => time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset ParseStamp(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
}
