using Microsoft.Data.Sqlite;

namespace Tower.Engine.Storage;

/// <summary>
/// The player's store on disk: one SQLite table, one row per key. Every write is one statement in
/// autocommit mode, so it is its own transaction and has reached the database when the method returns.
/// Reads come from a copy in memory loaded at open; that copy is this instance's own, so while two
/// stores share a file, each sees the other's writes only from its next open.
/// </summary>
/// <remarks>
/// Durability: WAL journal with synchronous=NORMAL. Every write is its own committed transaction in
/// the write-ahead log before the call returns, so a killed or crashed process keeps every write made
/// before it; only a power loss could drop the last few commits. FULL would also flush the disk on
/// every write: about 0.35 ms a write on an ordinary disk against 0.03 ms, and a kill on a high floor
/// writes a dozen keys, so FULL made frames of the climb stall past 16 ms now and then.
/// </remarks>
public sealed class SqliteStore : IStore, IDisposable
{
    /// <summary>The name of the store file inside the data folder.</summary>
    public const string FileName = "save.db";

    private readonly object _gate = new();
    private readonly Dictionary<string, StoredValue> _cache = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey, _upsertKind, _upsertInt, _upsertReal, _upsertText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private bool _disposed;

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>, creating its folder if needed.</summary>
    public SqliteStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        // the save, its folder and its journal are readable by the player alone
        PrivateFiles.Database(Path);

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooling: closing the store must really close the file, so it can be moved or deleted.
            Pooling = false,
            DefaultTimeout = 5,
        };
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=NORMAL;");
            Execute("PRAGMA busy_timeout=5000;");
            Execute("""
                CREATE TABLE IF NOT EXISTS store (
                    key        TEXT PRIMARY KEY NOT NULL,
                    kind       INTEGER NOT NULL,
                    int_value  INTEGER,
                    real_value REAL,
                    text_value TEXT
                ) WITHOUT ROWID;
                """);
            Load();

            _upsert = _connection.CreateCommand();
            _upsert.CommandText = """
                INSERT INTO store (key, kind, int_value, real_value, text_value)
                VALUES ($key, $kind, $int, $real, $text)
                ON CONFLICT (key) DO UPDATE SET
                    kind = excluded.kind, int_value = excluded.int_value,
                    real_value = excluded.real_value, text_value = excluded.text_value;
                """;
            _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
            _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
            _upsertInt = _upsert.Parameters.Add("$int", SqliteType.Integer);
            _upsertReal = _upsert.Parameters.Add("$real", SqliteType.Real);
            _upsertText = _upsert.Parameters.Add("$text", SqliteType.Text);
            _upsert.Prepare();

            _delete = _connection.CreateCommand();
            _delete.CommandText = "DELETE FROM store WHERE key = $key;";
            _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
            _delete.Prepare();

            _deleteAll = _connection.CreateCommand();
            _deleteAll.CommandText = "DELETE FROM store;";
            _deleteAll.Prepare();
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>Full path of the store file.</summary>
    public string Path { get; }

    /// <summary>
    /// The player's data folder for the game: $XDG_DATA_HOME/tower (or ~/.local/share/tower) on Linux,
    /// the application-data folder's "Tower" elsewhere.
    /// </summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG rules say a relative value is to be ignored.
            if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
                return System.IO.Path.Combine(xdg, "tower");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", "tower");
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tower");
    }

    public long GetInt(string key) => Get(key) is { Kind: StoredKind.Int } v ? v.Int : 0;
    public double GetFloat(string key) => Get(key) is { Kind: StoredKind.Float } v ? v.Float : 0.0;
    public string GetString(string key) => Get(key) is { Kind: StoredKind.String } v ? v.Text : "";
    public StoreValueKind? KindOf(string key) => Get(key) is { } v ? StoredValue.Public(v.Kind) : null;

    public void SetInt(string key, long value) => Write(key, StoredValue.Of(value));
    public void SetFloat(string key, double value) => Write(key, StoredValue.Of(value));
    public void SetString(string key, string value) => Write(key, StoredValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _cache.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
            _cache.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _deleteAll.ExecuteNonQuery();
            _cache.Clear();
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _cache.Keys.ToArray(); }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _connection.Dispose();
        }
    }

    private StoredValue? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _cache.TryGetValue(key, out var v) ? v : null;
    }

    private void Write(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _upsertKey.Value = key;
            _upsertKind.Value = (long)value.Kind;
            _upsertInt.Value = value.Kind == StoredKind.Int ? value.Int : DBNull.Value;
            // SQLite has no NaN; a float row with no value stands for one.
            _upsertReal.Value = value.Kind == StoredKind.Float && !double.IsNaN(value.Float) ? value.Float : DBNull.Value;
            _upsertText.Value = value.Kind == StoredKind.String ? value.Text : DBNull.Value;
            _upsert.ExecuteNonQuery();
            // Only once the row is in the database does the cache take the new value.
            _cache[key] = value;
        }
    }

    private void Load()
    {
        using var select = _connection.CreateCommand();
        select.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM store;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            StoredValue? value = (StoredKind)reader.GetInt64(1) switch
            {
                StoredKind.Int => StoredValue.Of(reader.IsDBNull(2) ? 0 : reader.GetInt64(2)),
                StoredKind.Float => StoredValue.Of(reader.IsDBNull(3) ? double.NaN : reader.GetDouble(3)),
                StoredKind.String => StoredValue.Of(reader.IsDBNull(4) ? "" : reader.GetString(4)),
                _ => null, // a kind this version does not know: leave it alone
            };
            if (value is { } v) _cache[key] = v;
        }
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
