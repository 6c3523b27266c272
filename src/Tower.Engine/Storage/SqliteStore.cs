using Microsoft.Data.Sqlite;

namespace Tower.Engine.Storage;

/// <summary>
/// The player's store on disk: one SQLite table, one row per key. Reads come from a copy in memory
/// loaded at open; a write changes that copy at once and is held until it is committed: inside a
/// batch (the game runtime makes every frame one) with the batch's other writes when the outermost
/// batch ends, as one transaction, and outside a batch at once. That copy is this instance's own, so
/// while two stores share a file, each sees the other's writes only from its next open.
/// </summary>
/// <remarks>
/// Durability: WAL journal with synchronous=NORMAL, and a frame's writes are one transaction. A killed
/// or crashed process keeps every frame committed before it and never half of one: a settlement, a
/// log-in's keys, a floor change land whole or not at all. It can lose only the frame under way (under
/// 17 ms of play). A power loss or an operating-system crash can also lose the frames committed since
/// the last checkpoint (about a second of play), still whole frames, never a torn one: with NORMAL the
/// log is flushed to the disk at each checkpoint rather than at each commit.
///
/// Checkpoints never run on the game thread: the automatic checkpoint is off, and a background thread
/// with its own connection copies the log into the database (a passive checkpoint, which never waits
/// for the game) about once a second while there are new commits; closing the store checkpoints fully.
///
/// A commit that fails (a full disk, a file taken away) throws nothing at the caller: the writes stay
/// visible and held, <see cref="CommitError"/> says why and <see cref="CommitFailed"/> is raised, and the
/// next commit tries them again with whatever came after.
/// </remarks>
public sealed partial class SqliteStore : IStore, IDisposable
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
    private readonly SqliteCommand _begin, _commit, _rollback;
    private readonly SqliteCheckpointer? _checkpointer;
    private bool _disposed;

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>, creating its folder if needed.</summary>
    /// <param name="checkpointInterval">how often the background thread copies the log into the database
    /// (one second when not given); <see cref="TimeSpan.Zero"/> turns the thread off, leaving it to the
    /// close (for tools that need no second thread)</param>
    public SqliteStore(string path, TimeSpan? checkpointInterval = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        // the save, its folder and its journal are readable by the player alone
        PrivateFiles.Database(Path);

        _connection = new SqliteConnection(ConnectionString(Path));
        try
        {
            _connection.Open();
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=NORMAL;");
            Execute("PRAGMA busy_timeout=5000;");
            // the background thread checkpoints; a commit on the game thread never does
            Execute("PRAGMA wal_autocheckpoint=0;");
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

            _begin = Prepared("BEGIN IMMEDIATE;");
            _commit = Prepared("COMMIT;");
            _rollback = Prepared("ROLLBACK;");

            var interval = checkpointInterval ?? TimeSpan.FromSeconds(1);
            if (interval > TimeSpan.Zero) _checkpointer = new SqliteCheckpointer(ConnectionString(Path), interval, CommitsPerCheckpoint);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>Full path of the store file.</summary>
    public string Path { get; }

    /// <summary>A checkpoint runs at the latest after this many commits, before its interval is up.</summary>
    public static int CommitsPerCheckpoint { get; set; } = 256;

    /// <summary>
    /// The player's data folder for the game: $XDG_DATA_HOME/tower (or ~/.local/share/tower) on Linux,
    /// ~/Library/Application Support/Tower on macOS, %APPDATA%\Tower on Windows; never beside the program,
    /// which may sit in a folder the player cannot write (an installed .app, Program Files).
    /// </summary>
    public static string DefaultDataFolder() => DataFolderFor(
        OperatingSystem.IsLinux() ? DataPlatform.Linux : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Other,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        File.Exists);

    /// <summary>
    /// <see cref="DefaultDataFolder()"/> for a platform, its environment variables, the home and
    /// application-data folders, and a way to ask whether a file exists. On macOS a save kept by an
    /// earlier build in the application-data folder (~/.config/Tower) stays where it is while the new
    /// place holds none, so no player loses progress to the move.
    /// </summary>
    public static string DataFolderFor(DataPlatform platform, Func<string, string?> environment, string home, string appData, Func<string, bool> fileExists)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(fileExists);
        switch (platform)
        {
            case DataPlatform.Linux:
                var xdg = environment("XDG_DATA_HOME");
                // The XDG rules say a relative value is to be ignored.
                if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
                    return System.IO.Path.Combine(xdg, "tower");
                return System.IO.Path.Combine(home, ".local", "share", "tower");
            case DataPlatform.MacOS:
                var support = System.IO.Path.Combine(home, "Library", "Application Support", "Tower");
                var earlier = System.IO.Path.Combine(appData, "Tower");
                return fileExists(System.IO.Path.Combine(earlier, FileName)) && !fileExists(System.IO.Path.Combine(support, FileName))
                    ? earlier : support;
            default:
                return System.IO.Path.Combine(appData, "Tower");
        }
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
            _cache.Remove(key);
            _pending[key] = null;
            _stats.Writes++;
            if (_depth == 0) CommitHeld();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _cache.Clear();
            _pending.Clear();
            _clearFirst = true;
            _stats.Writes++;
            if (_depth == 0) CommitHeld();
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _cache.Keys.ToArray(); }
    }

    /// <summary>Commits what is held, stops the background thread and copies the whole log into the
    /// database, so a clean exit leaves one file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _depth = 0;
            CommitHeld();
            _disposed = true;
            _checkpointer?.Dispose();
            try { Execute("PRAGMA wal_checkpoint(TRUNCATE);"); }
            catch (SqliteException) { /* the log stays beside the file and is read at the next open */ }
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _begin.Dispose();
            _commit.Dispose();
            _rollback.Dispose();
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
            _cache[key] = value;
            _pending[key] = value;
            _stats.Writes++;
            if (_depth == 0) CommitHeld();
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

    private static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // No pooling: closing the store must really close the file, so it can be moved or deleted.
        Pooling = false,
        DefaultTimeout = 5,
    }.ToString();

    private SqliteCommand Prepared(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
        return command;
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
