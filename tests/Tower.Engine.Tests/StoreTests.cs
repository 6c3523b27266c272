using Microsoft.Data.Sqlite;
using Tower.Engine.Storage;

namespace Tower.Engine.Tests;

/// <summary>What every store must do; each store's test class runs these against it.</summary>
public abstract class StoreContract
{
    protected abstract IStore Open();

    [Fact]
    public void AbsentKeysReadAsEmptyValues()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("gold"));
        Assert.Equal(0.0, store.GetFloat("gold"));
        Assert.Equal("", store.GetString("gold"));
        Assert.False(store.HasKey("gold"));
        Assert.Empty(store.Keys);
    }

    public static TheoryData<object> Values() => new()
    {
        0L, long.MaxValue, long.MinValue, -7L,
        0.1, -1e300, double.Epsilon, double.PositiveInfinity, double.NaN,
        "", "勇者·无尽之塔", "quote \" back\\slash ' <&> \n tab\t 😀", new string('塔', 20_000),
    };

    [Theory, MemberData(nameof(Values))]
    public void ValueReadsBackOnlyAsItsOwnType(object value)
    {
        var store = Open();
        Write(store, "k", value);

        Assert.True(store.HasKey("k"));
        Assert.Equal(value as long? ?? 0, store.GetInt("k"));
        Assert.Equal(value as double? ?? 0.0, store.GetFloat("k"));
        Assert.Equal(value as string ?? "", store.GetString("k"));
    }

    [Fact]
    public void WritingAnotherTypeReplacesTheValue()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetString("k", "五");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("五", store.GetString("k"));
        store.SetFloat("k", 2.5);
        Assert.Equal("", store.GetString("k"));
        Assert.Equal(2.5, store.GetFloat("k"));
        Assert.Equal(["k"], store.Keys);
    }

    [Fact]
    public void DeleteKeyAndDeleteAll()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetFloat("b", 2);
        store.SetString("c", "3");
        Assert.Equal(["a", "b", "c"], store.Keys.Order());

        store.DeleteKey("b");
        store.DeleteKey("never-written");
        Assert.False(store.HasKey("b"));
        Assert.Equal(0.0, store.GetFloat("b"));
        Assert.Equal(["a", "c"], store.Keys.Order());

        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.Equal(0, store.GetInt("a"));
        store.SetInt("a", 9);
        Assert.Equal(9, store.GetInt("a"));
    }

    protected static void Write(IStore store, string key, object value)
    {
        switch (value)
        {
            case long l: store.SetInt(key, l); break;
            case double d: store.SetFloat(key, d); break;
            case string s: store.SetString(key, s); break;
            default: throw new ArgumentException(value.GetType().Name);
        }
    }
}

public sealed class MemoryStoreTests : StoreContract
{
    protected override IStore Open() => new MemoryStore();
}

public sealed class SqliteStoreTests : StoreContract, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tower-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<SqliteStore> _open = [];

    private string FilePath => Path.Combine(_folder, "nested", SqliteStore.FileName);

    protected override IStore Open() => OpenSqlite();

    private SqliteStore OpenSqlite()
    {
        var store = new SqliteStore(FilePath);
        _open.Add(store);
        return store;
    }

    public void Dispose()
    {
        foreach (var store in _open) store.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory, MemberData(nameof(Values))]
    public void ValueSurvivesReopening(object value)
    {
        using (var first = new SqliteStore(FilePath))
        {
            Write(first, "k", value);
            first.SetInt("gone", 1);
            first.DeleteKey("gone");
        }
        var again = OpenSqlite();
        Assert.Equal(["k"], again.Keys);
        Assert.Equal(value as long? ?? 0, again.GetInt("k"));
        Assert.Equal(value as double? ?? 0.0, again.GetFloat("k"));
        Assert.Equal(value as string ?? "", again.GetString("k"));
    }

    [Fact]
    public void ReplacedTypeAndDeleteAllSurviveReopening()
    {
        using (var first = new SqliteStore(FilePath))
        {
            first.SetString("name", "勇者");
            first.SetInt("level", 3);
            first.SetFloat("level", 3.5);
        }
        using (var second = new SqliteStore(FilePath))
        {
            Assert.Equal(0, second.GetInt("level"));
            Assert.Equal(3.5, second.GetFloat("level"));
            second.DeleteAll();
        }
        Assert.Empty(OpenSqlite().Keys);
    }

    [Fact]
    public void SecondStoreOnAnOpenFileSeesCommittedWrites()
    {
        // The first store stays open: nothing has been checkpointed, the writes are only in the log,
        // as they would be if the process were killed now.
        var first = OpenSqlite();
        first.SetInt("floor", 42);
        first.SetString("name", "无尽之塔");

        var second = OpenSqlite();
        Assert.Equal(42, second.GetInt("floor"));
        Assert.Equal("无尽之塔", second.GetString("name"));

        second.SetInt("floor", 43);
        first.SetInt("gold", 7);
        var third = OpenSqlite();
        Assert.Equal(43, third.GetInt("floor"));
        Assert.Equal(7, third.GetInt("gold"));
    }

    /// <summary>What a second store opening the file now would find: what has been committed.</summary>
    private long OnDisk(string key)
    {
        using var look = new SqliteStore(FilePath, TimeSpan.Zero);
        return look.GetInt(key);
    }

    [Fact]
    public void BatchWritesAreReadAtOnceAndCommittedTogetherAtTheEnd()
    {
        var store = OpenSqlite();
        store.SetInt("before", 1); // outside a batch: on disk at once
        Assert.Equal(1, OnDisk("before"));

        store.BeginBatch();
        store.SetInt("masonry", 150);
        store.BeginBatch(); // a nested batch commits nothing of its own
        store.SetInt("ispay", 2);
        Assert.True(store.EndBatch());
        store.DeleteKey("before");

        Assert.Equal(150, store.GetInt("masonry"));
        Assert.Equal(2, store.GetInt("ispay"));
        Assert.False(store.HasKey("before"));
        Assert.Equal(0, OnDisk("masonry"));
        Assert.Equal(0, OnDisk("ispay"));
        Assert.Equal(1, OnDisk("before"));
        Assert.Equal(3, store.HeldWrites);

        long commits = store.Statistics.Commits;
        Assert.True(store.EndBatch());
        Assert.Equal(commits + 1, store.Statistics.Commits);
        Assert.Equal(0, store.HeldWrites);
        Assert.Equal(150, OnDisk("masonry"));
        Assert.Equal(2, OnDisk("ispay"));
        Assert.Equal(0, OnDisk("before"));
        Assert.Throws<InvalidOperationException>(() => store.EndBatch());
    }

    [Fact]
    public void DeleteAllInABatchKeepsOnlyWhatCameAfterIt()
    {
        var store = OpenSqlite();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        using (store.Batch())
        {
            store.SetInt("a", 5);
            store.DeleteAll();
            store.SetInt("plot", 0);
            Assert.Equal(1, OnDisk("a"));
        }
        using var again = new SqliteStore(FilePath, TimeSpan.Zero);
        Assert.Equal(["plot"], again.Keys);
    }

    /// <summary>Makes every write of that key fail inside SQLite, as a full disk would fail a commit
    /// half way through.</summary>
    private void FailWritesOf(string key, bool fail)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = fail
            ? $"""
              CREATE TRIGGER fail_insert BEFORE INSERT ON store WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;
              CREATE TRIGGER fail_update BEFORE UPDATE ON store WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;
              """
            : "DROP TRIGGER fail_insert; DROP TRIGGER fail_update;";
        command.ExecuteNonQuery();
    }

    [Fact]
    public void AFailedCommitLeavesNoneOfItsWritesAndTriesThemAgain()
    {
        var store = OpenSqlite();
        store.SetInt("masonry", 100);
        var failures = new List<string>();
        store.CommitFailed += failures.Add;
        FailWritesOf("ispay", true);

        store.BeginBatch();
        store.SetInt("masonry", 150);
        store.SetString("name", "勇者");
        store.SetInt("ispay", 2);
        Assert.False(store.EndBatch());

        Assert.Contains("disk is full", store.CommitError);
        // a refusal that only reads like a full disk is not one: SQLite's result code decides
        Assert.False(store.OutOfSpace);
        Assert.Single(failures);
        // the game reads on from memory; the file has nothing of the frame
        Assert.Equal(150, store.GetInt("masonry"));
        Assert.Equal(100, OnDisk("masonry"));
        Assert.Equal(0, OnDisk("ispay"));
        Assert.Equal(3, store.HeldWrites);

        // a write outside a batch fails the same way and is held with the others
        store.SetInt("gold", 7);
        Assert.Equal(2, failures.Count);
        Assert.Equal(0, OnDisk("gold"));

        FailWritesOf("ispay", false);
        store.BeginBatch();
        store.SetInt("floor", 9);
        Assert.True(store.EndBatch());
        Assert.Null(store.CommitError);
        Assert.Equal(0, store.HeldWrites);
        Assert.Equal(150, OnDisk("masonry"));
        Assert.Equal(2, OnDisk("ispay"));
        Assert.Equal(7, OnDisk("gold"));
        Assert.Equal(9, OnDisk("floor"));
    }

    [Fact]
    public void NoCheckpointRunsOnTheWritersThreadAndACleanCloseRunsAFullOne()
    {
        // with the background thread off, nothing copies the log back while the store is open: it
        // grows past the thousand pages at which SQLite's automatic checkpoint would have run
        using (var store = new SqliteStore(FilePath, TimeSpan.Zero))
        {
            for (int i = 0; i < 1300; i++) store.SetInt("floor", i);
            Assert.True(new FileInfo(FilePath + "-wal").Length > 1200 * 4096, "the log was checkpointed on the writer's thread");
        }
        var log = new FileInfo(FilePath + "-wal");
        Assert.Equal(0, log.Exists ? log.Length : 0);
        Assert.Equal(1299, OnDisk("floor"));
    }

    [Fact]
    public void TheLogStaysShortWhenCommitsFollowEachOtherWithoutAPause()
    {
        // frames back to back, as the benchmark and the balance tool run them: a checkpoint never finds
        // the writer idle, so the log must be started again with the commits held back
        var store = new SqliteStore(FilePath, TimeSpan.FromMilliseconds(2));
        _open.Add(store);
        var log = new FileInfo(FilePath + "-wal");
        long largest = 0, written = 0;
        var state = new string('状', 3000);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // ten times the bound of log written, at least
        while ((written < 20_000 || store.Statistics.Checkpoints < 20) && DateTime.UtcNow < until)
        {
            using (store.Batch())
            {
                written++;
                store.SetInt("level_num", written);
                store.SetString("fight", state + written);
            }
            if (written % 32 == 0) { log.Refresh(); largest = Math.Max(largest, log.Exists ? log.Length : 0); }
        }
        Assert.True(written >= 20_000, "too few commits were made to fill the log many times over");
        // Without the writer's own copies the log holds every commit (over 180 MB here). How far past the
        // reset size it gets before a whole copy lands depends on the disk and on what else runs: a few MB
        // on an idle machine (the benchmark prints it against its 4 MB bound), up to about 10 MB beside a
        // busy test run, so the test asks only that it stays bounded.
        Assert.InRange(Math.Max(largest, store.Statistics.LargestLog), 1, 16 * SqliteStore.LogResetBytes);
        Assert.Null(store.Statistics.LastCheckpointError);
        using var seen = new SqliteStore(FilePath, TimeSpan.Zero);
        Assert.Equal(written, seen.GetInt("level_num"));
        Assert.Equal(state + written, seen.GetString("fight"));
    }

    [Fact]
    public void BackgroundCheckpointsLoseNoWritesAcrossAReopen()
    {
        var store = new SqliteStore(FilePath, TimeSpan.FromMilliseconds(5));
        _open.Add(store);
        long written = 0;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // frames of a few writes, while the thread copies the log behind them
        while (store.Statistics.Checkpoints < 3 && DateTime.UtcNow < until)
            using (store.Batch())
            {
                written++;
                store.SetInt("floor", written);
                store.SetString("Achievement", "{\"level_num\":{\"num\":" + written + "}}");
                store.SetInt("k" + written % 50, written);
            }
        Assert.True(store.Statistics.Checkpoints >= 3, "no background checkpoint ran");
        Assert.Null(store.Statistics.LastCheckpointError);
        for (int i = 0; i < 20; i++) using (store.Batch()) store.SetInt("floor", ++written);

        // as a kill would leave it: the first store still open, part of the log copied, part not
        using (var seen = new SqliteStore(FilePath, TimeSpan.Zero))
        {
            Assert.Equal(written, seen.GetInt("floor"));
            Assert.Equal(written - 20, seen.GetInt("k" + (written - 20) % 50));
        }
        store.Dispose();
        using var reopened = new SqliteStore(FilePath, TimeSpan.Zero);
        Assert.Equal(written, reopened.GetInt("floor"));
        Assert.Equal(52, reopened.Keys.Count); // floor, Achievement and k0 to k49
    }

    private static void Sql(string file, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Saves the game must refuse, each made in the folder beside a file elsewhere it could be
    /// pointed at; true when the refusal is for a path that is no regular file.</summary>
    public static TheoryData<string, bool?> RefusedSaves => new()
    {
        { "a store table of other columns", false },
        { "another program's database", false },
        { "another program's database in WAL mode", false },
        { "an empty file", false },
        { "a text that is no database", null },
        { "a link to a good save elsewhere", true },
        { "a link to nothing", true },
        { "a pipe", true },
        { "a folder", true },
        { "a good save with its log a link elsewhere", true },
    };

    [Theory, MemberData(nameof(RefusedSaves))]
    public void ASaveTheGameCannotUseIsRefusedAndLeftExactlyAsItWas(string what, bool? notAFile)
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = System.IO.Path.Combine(_folder, "data");
        var elsewhere = System.IO.Path.Combine(_folder, "elsewhere");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(elsewhere);
        var path = System.IO.Path.Combine(folder, SqliteStore.FileName);
        var target = System.IO.Path.Combine(elsewhere, "target.db");
        using (var good = new SqliteStore(target, TimeSpan.Zero)) good.SetInt("masonry", 4321);
        const UnixFileMode worldReadable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(target, worldReadable);
        switch (what)
        {
            case "a store table of other columns":
                Sql(path, "CREATE TABLE store (key TEXT PRIMARY KEY, value TEXT); INSERT INTO store VALUES ('masonry', '4321');");
                break;
            case "another program's database":
                Sql(path, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('mine');");
                break;
            case "another program's database in WAL mode":
                Sql(path, "PRAGMA journal_mode=WAL; CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('mine');");
                break;
            case "an empty file": File.WriteAllBytes(path, []); break;
            case "a text that is no database": File.WriteAllText(path, "this is no database"); break;
            case "a link to a good save elsewhere": File.CreateSymbolicLink(path, target); break;
            case "a link to nothing": File.CreateSymbolicLink(path, System.IO.Path.Combine(elsewhere, "gone.db")); break;
            case "a pipe": MakeFifo(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a good save with its log a link elsewhere":
                using (var good = new SqliteStore(path, TimeSpan.Zero)) good.SetInt("masonry", 4321);
                File.WriteAllText(System.IO.Path.Combine(elsewhere, "log"), "someone else's");
                File.CreateSymbolicLink(path + "-wal", System.IO.Path.Combine(elsewhere, "log"));
                break;
        }
        if (File.Exists(path) && new FileInfo(path).LinkTarget == null) File.SetUnixFileMode(path, worldReadable);
        var before = FolderState.Of(folder, elsewhere);

        var refused = Assert.ThrowsAny<Exception>(() => new SqliteStore(path, TimeSpan.Zero).Dispose());

        if (notAFile is { } flag) Assert.Equal(flag, Assert.IsType<StoreFileException>(refused).NotAFile);
        else Assert.Equal(26, Assert.IsType<SqliteException>(refused).SqliteErrorCode);
        Assert.Equal(before, FolderState.Of(folder, elsewhere));
    }

    [Fact]
    public void AFirstStartLeavesAWholeSaveAndNothingElse()
    {
        var folder = System.IO.Path.GetDirectoryName(FilePath)!;
        using (var store = new SqliteStore(FilePath, TimeSpan.Zero))
        {
            Assert.Empty(store.Keys);
            store.SetInt("plot", 0);
        }
        Assert.Equal([SqliteStore.FileName], Directory.GetFiles(folder).Select(System.IO.Path.GetFileName));
        // the save it made opens again as the game's own
        using var again = new SqliteStore(FilePath, TimeSpan.Zero);
        Assert.Equal(["plot"], again.Keys);
    }

    /// <summary>Rows the game did not write as they are: each is reported for its key, reads as the
    /// store always read it, and is no longer reported once the key is written again.</summary>
    [Theory]
    [InlineData("UPDATE store SET kind = 9 WHERE key = 'k';", false, 0L, "kind 9")]
    [InlineData("UPDATE store SET int_value = NULL WHERE key = 'k';", true, 0L, "NULL")]
    [InlineData("UPDATE store SET int_value = 'lots' WHERE key = 'k';", true, 0L, "String where a Int64")]
    [InlineData("UPDATE store SET int_value = 2.5 WHERE key = 'k';", true, 2L, "Double where a Int64")]
    [InlineData("UPDATE store SET kind = 3, int_value = NULL WHERE key = 'k';", true, 0L, "NULL")]
    [InlineData("UPDATE store SET kind = 2, int_value = NULL WHERE key = 'k';", true, 0L, null)]
    [InlineData("UPDATE store SET int_value = -1 WHERE key = 'k';", true, -1L, null)]
    public void ARowThatHoldsNoValueOfItsKindIsReportedUntilTheKeyIsWritten(string damage, bool present, long reads, string? problem)
    {
        using (var store = new SqliteStore(FilePath, TimeSpan.Zero))
        {
            store.SetInt("k", 4321);
            store.SetString("other", "fine");
        }
        Sql(FilePath, damage);
        using (var store = new SqliteStore(FilePath, TimeSpan.Zero))
        {
            Assert.Equal(present, store.HasKey("k"));
            Assert.Equal(reads, store.GetInt("k"));
            if (problem == null) Assert.Null(store.Unreadable("k"));
            else Assert.Contains(problem, store.Unreadable("k"));
            Assert.Null(store.Unreadable("other"));
            store.SetInt("k", 7);
            Assert.Null(store.Unreadable("k"));
        }
        using var mended = new SqliteStore(FilePath, TimeSpan.Zero);
        Assert.Null(mended.Unreadable("k"));
        Assert.Equal(7, mended.GetInt("k"));
    }

    [Fact]
    public void DefaultDataFolderIsTheGamesOwn()
    {
        var folder = SqliteStore.DefaultDataFolder();
        Assert.True(Path.IsPathRooted(folder));
        Assert.Equal(OperatingSystem.IsLinux() ? "tower" : "Tower", Path.GetFileName(folder));
    }

    /// <summary>Each system's own place, from its variables and folders; on macOS a save an earlier build
    /// kept in ~/.config/Tower stays in use until the new place has one.</summary>
    [Theory]
    [InlineData(DataPlatform.Linux, "/data", "", "/data/tower")]
    [InlineData(DataPlatform.Linux, "relative/data", "", "/home/p/.local/share/tower")]
    [InlineData(DataPlatform.Linux, null, "/home/p/.config/Tower/save.db", "/home/p/.local/share/tower")]
    [InlineData(DataPlatform.MacOS, null, "", "/home/p/Library/Application Support/Tower")]
    [InlineData(DataPlatform.MacOS, null, "/home/p/.config/Tower/save.db", "/home/p/.config/Tower")]
    [InlineData(DataPlatform.MacOS, null, "/home/p/.config/Tower/save.db|/home/p/Library/Application Support/Tower/save.db", "/home/p/Library/Application Support/Tower")]
    [InlineData(DataPlatform.MacOS, null, "/home/p/.config/Tower/debug.log", "/home/p/Library/Application Support/Tower")]
    [InlineData(DataPlatform.Other, "/data", "", "/home/p/AppData/Roaming/Tower")]
    public void EachSystemKeepsTheSaveInItsOwnPlace(DataPlatform platform, string? xdg, string existing, string expected)
    {
        var files = existing.Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var appData = platform == DataPlatform.Other ? "/home/p/AppData/Roaming" : "/home/p/.config";
        var folder = SqliteStore.DataFolderFor(platform, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p", appData, files.Contains);
        Assert.Equal(expected, folder.Replace('\\', '/'));
    }
}
