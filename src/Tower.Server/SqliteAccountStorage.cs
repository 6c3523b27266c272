using System.Globalization;
using Microsoft.Data.Sqlite;
using Tower.Engine.Storage;
using Tower.Game.Account;

namespace Tower.Server;

/// <summary>
/// Accounts in one SQLite file: table accounts (one row per account), table devices (one row per
/// linked account and device key hash) and table name_keys (the keys of the names, see
/// <see cref="NameKeys"/>; the version of the Unicode tables that made them in name_tables). Reads run
/// on the caller's thread, each on a pooled connection of its own, side by side (the WAL journal lets
/// them read while a write goes on). Writes never wait for the file's write lock on a request thread:
/// they queue for one writer thread, which commits whatever has queued up meanwhile in one transaction
/// (see <c>SqliteAccountStorage.Writer.cs</c>).
/// A write's task completes once its transaction is committed.
/// </summary>
public sealed partial class SqliteAccountStorage : IAccountStorage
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

        var writer = Open();
        try
        {
            Migrate(writer);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
        _writer = new Writer(writer);
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    public Task<bool> CreateAsync(StoredAccount account, string deviceKeyHash, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentException.ThrowIfNullOrEmpty(deviceKeyHash);
        var keys = AccountName.Keys(account.Name);
        // one writer: nothing can claim these keys between the check and the insert
        return WriteAsync(statements =>
        {
            var taken = statements.NameTaken;
            taken.Parameters["$name"].Value = account.Name;
            taken.Parameters["$key"].Value = keys[0];
            taken.Parameters["$shape"].Value = keys[^1];
            if (taken.ExecuteScalar() is not null) return false;
            var insert = statements.InsertAccount;
            insert.Parameters["$name"].Value = account.Name;
            insert.Parameters["$hash"].Value = account.Password.Hash;
            insert.Parameters["$salt"].Value = account.Password.Salt;
            insert.Parameters["$iterations"].Value = account.Password.Iterations;
            insert.Parameters["$snapshot"].Value = account.Snapshot;
            insert.Parameters["$created"].Value = Stamp(account.Created);
            insert.Parameters["$updated"].Value = Stamp(account.Updated);
            if (insert.ExecuteNonQuery() == 0) return false;
            foreach (var key in keys) statements.ClaimKey(key, account.Name);
            statements.LinkDevice(account.Name, deviceKeyHash);
            return true;
        }, ct);
    }

    public Task<string?> ResolveAsync(string name, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        ArgumentNullException.ThrowIfNull(name);
        var keys = AccountName.Keys(name);
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = """
            SELECT account FROM (
                SELECT name AS account, 0 AS rank FROM accounts WHERE name = $name
                UNION ALL SELECT account, 1 FROM name_keys WHERE key = $key
                UNION ALL SELECT account, 2 FROM name_keys WHERE key = $shape)
            ORDER BY rank LIMIT 1;
            """;
        select.Parameters.Add("$name", SqliteType.Text).Value = name;
        select.Parameters.Add("$key", SqliteType.Text).Value = keys[0];
        select.Parameters.Add("$shape", SqliteType.Text).Value = keys[^1];
        return Task.FromResult(select.ExecuteScalar() as string);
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

    public Task CheckAsync(CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT count(*) FROM (SELECT 1 FROM accounts LIMIT 1);";
        select.ExecuteScalar();
        return Task.CompletedTask;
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
        ArgumentNullException.ThrowIfNull(name);
        ArgumentException.ThrowIfNullOrEmpty(deviceKeyHash);
        return WriteAsync(statements =>
        {
            var exists = statements.AccountExists;
            exists.Parameters["$name"].Value = name;
            if (exists.ExecuteScalar() is not null) statements.LinkDevice(name, deviceKeyHash);
            return true;
        }, ct);
    }

    public Task<bool> ReplaceSnapshotAsync(string name, string snapshot, DateTimeOffset updated, CancellationToken ct = default) =>
        ReplaceSnapshot(name, null, snapshot, updated, ct);

    public Task<bool> ReplaceSnapshotIfAsync(string name, string expected, string snapshot, DateTimeOffset updated, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(expected);
        return ReplaceSnapshot(name, expected, snapshot, updated, ct);
    }

    /// <summary>Replaces the account's snapshot; with <paramref name="expected"/>, only while it is still that one.</summary>
    private Task<bool> ReplaceSnapshot(string name, string? expected, string snapshot, DateTimeOffset updated, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(snapshot);
        var stamp = Stamp(updated);
        return WriteAsync(statements =>
        {
            var update = expected is null ? statements.ReplaceSnapshot : statements.ReplaceSnapshotIf;
            update.Parameters["$snapshot"].Value = snapshot;
            update.Parameters["$updated"].Value = stamp;
            update.Parameters["$name"].Value = name;
            if (expected is not null) update.Parameters["$expected"].Value = expected;
            return update.ExecuteNonQuery() > 0;
        }, ct);
    }

    public Task<bool> ReplacePasswordAsync(string name, PasswordHash password, DateTimeOffset updated, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(password);
        var stamp = Stamp(updated);
        return WriteAsync(statements =>
        {
            var update = statements.ReplacePassword;
            update.Parameters["$hash"].Value = password.Hash;
            update.Parameters["$salt"].Value = password.Salt;
            update.Parameters["$iterations"].Value = password.Iterations;
            update.Parameters["$updated"].Value = stamp;
            update.Parameters["$name"].Value = name;
            return update.ExecuteNonQuery() > 0;
        }, ct);
    }

    /// <summary>
    /// Lets the writes already queued finish, then closes the writer and the pooled connections, so
    /// the file is really closed once this returns.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _writer.Dispose();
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

    // The file's tables, made or brought up to date at opening; the number of the last step done is
    // the file's user_version. A file made before steps were numbered has the tables of step 1 already.
    private static readonly string[] Steps =
    [
        """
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
        """,
        // 2: the keys names are compared by; their rows are made by MakeNameKeys
        """
        CREATE TABLE name_keys (
            key     TEXT PRIMARY KEY NOT NULL,
            account TEXT REFERENCES accounts (name) ON DELETE CASCADE
        );
        CREATE TABLE name_tables (version TEXT NOT NULL);
        """,
    ];

    private static void Migrate(SqliteConnection connection)
    {
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        using var transaction = connection.BeginTransaction(deferred: false);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "PRAGMA user_version;";
        var version = Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (version > Steps.Length)
            throw new InvalidOperationException(
                $"the accounts file is at schema version {version}, newer than this server's {Steps.Length}: run a newer server");
        for (var step = version; step < Steps.Length; step++)
        {
            command.CommandText = Steps[step];
            command.ExecuteNonQuery();
        }
        if (version < Steps.Length)
        {
            command.CommandText = $"PRAGMA user_version = {Steps.Length.ToString(CultureInfo.InvariantCulture)};";
            command.ExecuteNonQuery();
        }
        command.CommandText = "SELECT version FROM name_tables;";
        if (command.ExecuteScalar() as string != AccountName.TablesVersion) MakeNameKeys(command);
        transaction.Commit();
    }

    /// <summary>Makes the rows of name_keys again from every stored name, with this server's tables.</summary>
    private static void MakeNameKeys(SqliteCommand command)
    {
        command.CommandText = "SELECT name FROM accounts;";
        var names = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) names.Add(reader.GetString(0));
        command.CommandText = "DELETE FROM name_keys;";
        command.ExecuteNonQuery();
        command.CommandText = "INSERT INTO name_keys (key, account) VALUES ($key, $account);";
        var key = command.Parameters.Add("$key", SqliteType.Text);
        var account = command.Parameters.Add("$account", SqliteType.Text);
        foreach (var (claimed, by) in NameKeys.Claims(names))
        {
            key.Value = claimed;
            account.Value = (object?)by ?? DBNull.Value;
            command.ExecuteNonQuery();
        }
        command.Parameters.Clear();
        command.CommandText = "DELETE FROM name_tables; INSERT INTO name_tables (version) VALUES ($version);";
        command.Parameters.Add("$version", SqliteType.Text).Value = AccountName.TablesVersion;
        command.ExecuteNonQuery();
        command.Parameters.Clear();
    }

    private static string Stamp(DateTimeOffset time) => time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset ParseStamp(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
}
