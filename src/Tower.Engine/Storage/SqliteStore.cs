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
/// Checkpoints do not run on the game thread: the automatic checkpoint is off, and a background thread
/// with its own connection copies the log into the database (a passive checkpoint, which never waits
/// for the game) about once a second while there are new commits, sooner when many commits or bytes
/// pile up; closing the store checkpoints fully. The log stays short at any pace: when commits follow
/// each other without a pause, so that no background copy finds the writer idle and the log never starts
/// again, the writer copies the little the thread has left between two of its commits, about every
/// <see cref="LogResetBytes"/> of log (see <see cref="SqliteCheckpointer"/>).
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
    /// <summary>Rows found at open that do not hold a value of their kind, with what is wrong.</summary>
    private readonly Dictionary<string, string> _unreadable = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    /// <summary>The commit's statements, straight through SQLite so that a commit allocates nothing.</summary>
    private readonly SqliteStatement _upsert, _delete, _deleteAll, _begin, _commit, _rollback;
    private readonly SqliteCommand _checkpoint, _checkpointRestart;
    private readonly SqliteCheckpointer? _checkpointer;
    private bool _disposed;

    /// <summary>The game's one table, as a new save gets it.</summary>
    const string CreateTable = """
        CREATE TABLE store (
            key        TEXT PRIMARY KEY NOT NULL,
            kind       INTEGER NOT NULL,
            int_value  INTEGER,
            real_value REAL,
            text_value TEXT
        ) WITHOUT ROWID;
        """;

    static readonly string[] Columns = ["key", "kind", "int_value", "real_value", "text_value"];

    /// <summary>
    /// Opens the store file at <paramref name="path"/>, or makes it, with its folder, when there is none.
    /// A file the game cannot use is refused before anything of it (or beside it) is changed: a path
    /// that is not a regular file, an empty file, another program's database, a "store" table of other
    /// columns (<see cref="StoreFileException"/>), or a file that is no database (SQLite's error).
    /// </summary>
    /// <param name="checkpointInterval">how often the background thread copies the log into the database
    /// (one second when not given); <see cref="TimeSpan.Zero"/> turns the thread off, leaving it to the
    /// close (for tools that need no second thread)</param>
    public SqliteStore(string path, TimeSpan? checkpointInterval = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) PrivateFiles.Folder(folder, tightenExisting: false);
        PrivateFiles.CheckDatabase(Path);
        // a save made just now is the game's own; one found (or made meanwhile by another opener) is looked at
        if (File.Exists(Path) || !Make(Path)) Inspect(Path);
        // the save, its folder and its journal are readable by the player alone
        PrivateFiles.TightenDatabase(Path);

        _connection = new SqliteConnection(ConnectionString(Path));
        try
        {
            _connection.Open();
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=NORMAL;");
            Execute("PRAGMA busy_timeout=5000;");
            // the background thread checkpoints; a commit on the game thread never does
            Execute("PRAGMA wal_autocheckpoint=0;");
            // a log started again is cut back to this size at its first commit
            Execute($"PRAGMA journal_size_limit={LogResetBytes};");
            Load();

            var db = _connection.Handle!;
            _upsert = new SqliteStatement(db, """
                INSERT INTO store (key, kind, int_value, real_value, text_value)
                VALUES (?1, ?2, ?3, ?4, ?5)
                ON CONFLICT (key) DO UPDATE SET
                    kind = excluded.kind, int_value = excluded.int_value,
                    real_value = excluded.real_value, text_value = excluded.text_value;
                """);
            _delete = new SqliteStatement(db, "DELETE FROM store WHERE key = ?1;");
            _deleteAll = new SqliteStatement(db, "DELETE FROM store;");
            _begin = new SqliteStatement(db, "BEGIN IMMEDIATE;");
            _commit = new SqliteStatement(db, "COMMIT;");
            _rollback = new SqliteStatement(db, "ROLLBACK;");
            _checkpoint = Prepared("PRAGMA wal_checkpoint(PASSIVE);");
            _checkpointRestart = Prepared("PRAGMA wal_checkpoint(RESTART);");

            var interval = checkpointInterval ?? TimeSpan.FromSeconds(1);
            if (interval > TimeSpan.Zero) _checkpointer = new SqliteCheckpointer(ConnectionString(Path), Path + "-wal", interval, CommitsPerCheckpoint, LogResetBytes);
        }
        catch
        {
            foreach (var statement in new[] { _upsert, _delete, _deleteAll, _begin, _commit, _rollback }) statement?.Dispose();
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>Full path of the store file.</summary>
    public string Path { get; }

    /// <summary>A checkpoint runs at the latest after this many commits, before its interval is up.</summary>
    public const int CommitsPerCheckpoint = 256;

    /// <summary>A log this long is copied back and started again even while commits follow each other
    /// without a pause (see <see cref="SqliteCheckpointer"/>), and a log started again is cut back to
    /// it; so the log file stays within about twice this size at any pace.</summary>
    public const long LogResetBytes = 3 << 19;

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

    public string? Unreadable(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _unreadable.GetValueOrDefault(key);
    }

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
            _unreadable.Remove(key);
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
            _unreadable.Clear();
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
            _checkpoint.Dispose();
            _checkpointRestart.Dispose();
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
            _unreadable.Remove(key);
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
            long kind = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
            // SQLite keeps whatever was put in a column; what the game did not write is noted, so
            // the game can tell a damaged value from one it wrote
            var (value, problem) = (StoredKind)kind switch
            {
                StoredKind.Int => (StoredValue.Of(reader.IsDBNull(2) ? 0 : reader.GetInt64(2)), Problem(reader, 2, typeof(long))),
                // a float row with no value is how a NaN is kept
                StoredKind.Float => (StoredValue.Of(reader.IsDBNull(3) ? double.NaN : reader.GetDouble(3)),
                    reader.IsDBNull(3) ? null : Problem(reader, 3, typeof(double))),
                StoredKind.String => (StoredValue.Of(reader.IsDBNull(4) ? "" : reader.GetString(4)), Problem(reader, 4, typeof(string))),
                // a kind this version does not know: the key reads as absent and the row is left alone
                _ => ((StoredValue?)null, $"its row is of kind {kind}, which the store does not know"),
            };
            if (value is { } v) _cache[key] = v;
            if (problem != null) _unreadable[key] = problem;
        }
    }

    /// <summary>What is wrong with a row's value column, or null when it holds a value of its kind.</summary>
    private static string? Problem(SqliteDataReader reader, int column, Type expected)
    {
        if (reader.IsDBNull(column)) return "its row holds no value (NULL)";
        var type = reader.GetFieldType(column);
        return type == expected ? null : $"its row holds a {type.Name} where a {expected.Name} belongs";
    }

    private static string ConnectionString(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWrite) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        // never Create: a save that went missing meanwhile is not made again as an empty file
        Mode = mode,
        // No pooling: closing the store must really close the file, so it can be moved or deleted.
        Pooling = false,
        DefaultTimeout = 5,
    }.ToString();

    /// <summary>
    /// A new save, made whole under another name and then put in place, so the game never leaves an
    /// empty or table-less save.db behind (a kill at any moment leaves none, or a whole one), and an
    /// empty save.db is never one of the game's own.
    /// </summary>
    /// <returns>false when another opener put its save in place meanwhile</returns>
    private static bool Make(string path)
    {
        var making = path + "." + Guid.NewGuid().ToString("N")[..8] + ".new";
        try
        {
            using (PrivateFiles.NewFile(making)) { }
            using (var connection = new SqliteConnection(ConnectionString(making)))
            {
                connection.Open();
                using var create = connection.CreateCommand();
                create.CommandText = CreateTable;
                create.ExecuteNonQuery();
            }
            File.Move(making, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
        finally
        {
            foreach (var file in new[] { making, making + "-journal" })
                if (File.Exists(file)) File.Delete(file);
        }
    }

    /// <summary>A path as SQLite reads a file name in URI form: every byte but letters, digits and
    /// "/._~-" escaped, so "?", "#" and "%" in a folder's name stay part of it.</summary>
    private static string FileUri(string path)
    {
        var uri = new System.Text.StringBuilder("file:");
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(path.Replace('\\', '/')))
            if (char.IsAsciiLetterOrDigit((char)b) || "/._~-:".Contains((char)b)) uri.Append((char)b);
            else uri.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        return uri.ToString();
    }

    /// <summary>
    /// Looks at a save found on disk, reading only: it must be a database holding the game's "store"
    /// table with its five columns. Anything else is refused, and the file is left as it was.
    /// </summary>
    private static void Inspect(string path)
    {
        if (new FileInfo(path).Length == 0)
            throw new StoreFileException("it is empty, and the game never leaves an empty save: it is not a save of this game; nothing was changed", notAFile: false);
        // with no log beside it the file alone is looked at, as a file that cannot change, so not even a
        // log or an index is made beside another program's database; a log with frames in it is read too
        var log = new FileInfo(path + "-wal");
        var source = log.Exists && log.Length > 0 ? path : FileUri(path) + "?immutable=1";
        using var look = new SqliteConnection(ConnectionString(source, SqliteOpenMode.ReadOnly));
        look.Open();
        using var command = look.CreateCommand();
        // reading the schema of a file that is no database at all fails here, with SQLite's error 26
        command.CommandText = "SELECT type FROM sqlite_master WHERE name = 'store';";
        var type = command.ExecuteScalar() as string;
        if (type != "table")
            throw new StoreFileException("it is a SQLite database without the game's \"store\" table (another program's?); nothing was changed", notAFile: false);
        command.CommandText = "SELECT name FROM pragma_table_info('store');";
        var columns = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) columns.Add(reader.GetString(0));
        if (!columns.SequenceEqual(Columns, StringComparer.OrdinalIgnoreCase))
            throw new StoreFileException($"its \"store\" table has the columns ({string.Join(", ", columns)}), not ({string.Join(", ", Columns)}); nothing was changed", notAFile: false);
    }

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
