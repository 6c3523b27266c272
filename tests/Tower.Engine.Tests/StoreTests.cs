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

    [Fact]
    public void DefaultDataFolderIsTheGamesOwn()
    {
        var folder = SqliteStore.DefaultDataFolder();
        Assert.True(Path.IsPathRooted(folder));
        Assert.Equal(OperatingSystem.IsLinux() ? "tower" : "Tower", Path.GetFileName(folder));
    }
}
