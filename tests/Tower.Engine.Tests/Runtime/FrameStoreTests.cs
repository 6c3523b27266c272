using Microsoft.Data.Sqlite;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;

namespace Tower.Engine.Tests.Runtime;

/// <summary>The frame as the unit of durability: every write of a frame, wherever it is made, reaches the
/// file in one commit at the frame's end; a write outside a frame reaches it at once.</summary>
public sealed class FrameStoreTests : IDisposable
{
    readonly TestContent _content = new(("Main", """
        { "name": "Main", "children": [
          { "name": "Settle", "rect": [0, 0, 100, 100], "components": [ { "class": "SettleProbe" } ] } ] }
        """));
    readonly string _folder = Path.Combine(Path.GetTempPath(), "tower-frame-store-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_folder, SqliteStore.FileName);

    public void Dispose()
    {
        _content.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>What is in the file: what a killed process would leave.</summary>
    long OnDisk(string key)
    {
        using var look = new SqliteStore(FilePath, TimeSpan.Zero);
        return look.GetInt(key);
    }

    /// <summary>A settlement split over a tap, the per-frame call and a sequence step, each looking at
    /// the file and the store between its writes.</summary>
    public sealed class SettleProbe : Component
    {
        public static Func<string, long>? Disk;
        public static readonly List<string> Seen = new();
        IStore Store => Runtime.Store;
        bool _tapped;
        public override void Awake() => StartSequence(Steps());
        public override void OnTap()
        {
            Store.SetInt("masonry", Store.GetInt("masonry") + Store.GetInt("user_masonry"));
            Seen.Add($"tap: masonry {Store.GetInt("masonry")} read, {Disk!("masonry")} on disk");
            _tapped = true;
        }
        public override void Update(float dt)
        {
            if (Store.GetInt("masonry") != 150 || Store.GetInt("ispay") != 1) return;
            Store.SetInt("ispay", 2);
            Seen.Add($"update: ispay {Store.GetInt("ispay")} read, {Disk!("ispay")} on disk");
        }
        IEnumerable<Wait?> Steps()
        {
            yield return Wait.Until(() => _tapped);
            Store.SetInt("user_masonry", 0);
            Seen.Add($"sequence: user_masonry {Store.GetInt("user_masonry")} read, {Disk!("user_masonry")} on disk");
            yield break;
        }
    }

    [Fact]
    public void A_frames_writes_are_read_at_once_and_reach_the_file_together_at_its_end()
    {
        using var store = new SqliteStore(FilePath, TimeSpan.Zero);
        var host = _content.Host(store);
        // outside the frame loop a write is committed at once
        store.SetInt("masonry", 100);
        store.SetInt("user_masonry", 50);
        store.SetInt("ispay", 1);
        Assert.Equal(1, OnDisk("ispay"));
        host.Start("Main");
        SettleProbe.Disk = OnDisk;
        SettleProbe.Seen.Clear();

        long commits = store.Statistics.Commits;
        host.Tap("Settle");

        Assert.Equal([
            "tap: masonry 150 read, 100 on disk",
            "update: ispay 2 read, 1 on disk",
            "sequence: user_masonry 0 read, 50 on disk",
        ], SettleProbe.Seen);
        Assert.Equal(commits + 1, store.Statistics.Commits);
        Assert.Equal((150, 2, 0), (OnDisk("masonry"), OnDisk("ispay"), OnDisk("user_masonry")));

        host.Frames(3); // frames that write nothing commit nothing
        Assert.Equal(commits + 1, store.Statistics.Commits);
    }

    [Fact]
    public void A_frame_whose_commit_fails_is_reported_once_and_lands_with_a_later_frame()
    {
        using var store = new SqliteStore(FilePath, TimeSpan.Zero);
        var host = _content.Host(store);
        store.SetInt("masonry", 100);
        store.SetInt("user_masonry", 50);
        store.SetInt("ispay", 1);
        host.Start("Main");
        SettleProbe.Disk = OnDisk;
        var reports = new List<string>();
        host.Runtime.StoreFailed += reports.Add;

        // the file refuses the frame's last write, as a full disk would refuse its commit
        Sql("CREATE TRIGGER full BEFORE UPDATE ON store WHEN NEW.key = 'ispay' BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;");
        host.Tap("Settle");
        host.Frames(2);
        Assert.Contains("disk is full", host.Runtime.StoreError);
        Assert.Single(reports);
        Assert.Single(host.Runtime.LogLines, l => l.StartsWith("the store could not be written"));
        Assert.Equal(150, store.GetInt("masonry"));
        Assert.Equal(2, store.GetInt("ispay"));
        Sql("DROP TRIGGER full;");
        Assert.Equal((100, 1), (OnDisk("masonry"), OnDisk("ispay")));

        store.SetInt("gold", 3); // the next commit takes everything held
        Assert.Null(host.Runtime.StoreError);
        Assert.Equal((150, 2, 0, 3), (OnDisk("masonry"), OnDisk("ispay"), OnDisk("user_masonry"), OnDisk("gold")));
    }

    void Sql(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
