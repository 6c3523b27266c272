using Microsoft.Data.Sqlite;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using Tower.Game.Ui;

namespace Tower.Game.Tests.Core;

/// <summary>A save that cannot be written (a full disk): the game says so on a panel above everything,
/// holds the battle, keeps every change, and goes on by itself once a write succeeds again.</summary>
public class SaveFailureTests
{
    static FullDiskStore Copy(IStore from)
    {
        var store = new FullDiskStore();
        foreach (var key in from.Keys)
            switch (from.KindOf(key))
            {
                case StoreValueKind.Int: store.SetInt(key, from.GetInt(key)); break;
                case StoreValueKind.Float: store.SetFloat(key, from.GetFloat(key)); break;
                default: store.SetString(key, from.GetString(key)); break;
            }
        return store;
    }

    /// <summary>Every key and value of a store, to compare two of them.</summary>
    static Dictionary<string, string> Values(IStore s) => s.Keys.ToDictionary(k => k, k => s.KindOf(k) switch
    {
        StoreValueKind.Int => "i" + s.GetInt(k),
        StoreValueKind.Float => "f" + s.GetFloat(k).ToString("R"),
        _ => "s" + s.GetString(k),
    });

    static Node? Panel(HeadlessHost host) => host.Runtime.Screen!.Find("SaveFailure");

    [Fact]
    public void A_full_disk_holds_the_climb_under_its_panel_keeps_what_was_saved_and_lets_it_go_on_when_a_write_succeeds()
    {
        var start = GameHost.NewRun(hero: 1);
        start.SetInt("plot", 9);
        start.SetInt("ad2", 0);
        var store = Copy(start);
        var host = GameHost.Battle(store);
        var role = OnScreen.Get<Hero>()!;
        role.Life = role.MaxLife = role.BaseMaxLife = 1_000_000;   // survives whatever comes
        role.FloorEventChance = -1000;                                          // no floor events
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(3);
        Assert.True(host.RunUntil(() => store.GetInt("level_num") >= 3, 120));
        Assert.Null(Panel(host));

        store.Full = true;
        Assert.True(host.RunUntil(() => store.FailedCommits > 0, 60));
        var saved = Values(store.Disk);
        host.Frames(1);
        var panel = Panel(host)!;
        var data = OnScreen.Get<GameScreen>();
        Assert.True(panel.ActiveSelf);
        Assert.Equal("磁盘空间不足，进度无法保存", panel.Find("Panel/Title")!.Label!.Text);
        Assert.Equal(GameScreen.DiskFullHelp, panel.Find("Panel/Text")!.Label!.Text);
        Assert.Equal(BattleClock.Held, data.Clock);
        Assert.Contains(GameScreen.Overlay.SaveFailure, data.Holds);
        Assert.Single(host.Runtime.LogLines, l => l.StartsWith("the store could not be written"));

        // nothing moves, nothing reaches the disk, and what was on it stays
        long floor = store.GetInt("level_num");
        OnScreen.Get<Toasts>()!.Show("金币不足");
        host.Seconds(30);
        Assert.Equal(floor, store.GetInt("level_num"));
        Assert.Equal(saved, Values(store.Disk));
        // it stays on top of a toast, takes every tap and has nothing for Esc to close
        Assert.Same(panel, host.Runtime.Screen!.Children[^1]);
        Assert.Same(panel, Ancestor(host.Runtime.HitTest(360, 100), panel));
        Assert.False(host.Runtime.Cancel());

        // room again: the held changes land with the next frame, the panel goes, the climb goes on
        store.Full = false;
        host.Frames(2);
        Assert.Null(store.CommitError);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(BattleClock.Running, data.Clock);
        Assert.Empty(data.Holds);
        Assert.Equal(Values(store), Values(store.Disk));
        Assert.True(host.RunUntil(() => store.GetInt("level_num") > floor, 60));
        Assert.Contains(host.Runtime.LogLines, l => l.StartsWith("the store is written again"));
    }

    static Node? Ancestor(Node? n, Node of)
    {
        for (; n != null; n = n.Parent) if (n == of) return of;
        return null;
    }

    public static TheoryData<string, string, string> Failures => new()
    {
        { "full disk", GameScreen.DiskFull, GameScreen.DiskFullHelp },
        { "read-only folder", GameScreen.SaveUnwritable, GameScreen.SaveUnwritableHelp },
        { "save file that refuses writes", GameScreen.SaveUnwritable, GameScreen.SaveUnwritableHelp },
    };

    /// <summary>Each way a write can fail at home, over the notice of a damaged save: the panel names
    /// it, sits above that notice, and goes once the write succeeds.</summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_write_at_home_is_named_above_every_other_notice_until_it_succeeds(string failure, string title, string help)
    {
        var dir = Repo.TempDir();
        var file = Path.Combine(dir, SqliteStore.FileName);
        IStore store;
        FullDiskStore? disk = null;
        if (failure == "save file that refuses writes") store = new SqliteStore(file, TimeSpan.Zero);
        else store = disk = new FullDiskStore();
        try
        {
            store.SetString("username", "TESTER01");
            store.SetString("userPhone", "tester");
            store.SetInt("max_level_id", 2);
            store.SetInt("masonry", 120);
            store.SetString("publicSkill", "{broken");     // the damaged-save notice is up too
            var host = GameHost.Make(store);
            host.Start("Home");
            host.Frames(2);
            Assert.True(host.Node("DataError").ActiveSelf);

            switch (failure)
            {
                case "full disk": disk!.Full = true; break;
                case "read-only folder": disk!.Unwritable = true; break;
                default: Sql(file, "CREATE TRIGGER refuse BEFORE UPDATE ON store BEGIN SELECT RAISE(ABORT, 'refused'); END;"); break;
            }
            store.SetInt("masonry", 150);
            Assert.NotNull(store.CommitError);
            host.Frames(2);
            var panel = Panel(host)!;
            Assert.True(panel.ActiveSelf);
            Assert.Equal(title, panel.Find("Panel/Title")!.Label!.Text);
            Assert.Equal(help, panel.Find("Panel/Text")!.Label!.Text);
            Assert.True(host.Node("DataError").ActiveSelf);
            Assert.Same(panel, host.Runtime.Screen!.Children[^1]);
            host.Seconds(3);
            Assert.Same(panel, host.Runtime.Screen!.Children[^1]);

            switch (failure)
            {
                case "full disk": disk!.Full = false; break;
                case "read-only folder": disk!.Unwritable = false; break;
                default: Sql(file, "DROP TRIGGER refuse;"); break;
            }
            host.Frames(2);
            Assert.False(panel.ActiveSelf);
            Assert.Null(store.CommitError);
            Assert.Equal(150, disk?.Disk.GetInt("masonry") ?? OnDisk(file, "masonry"));
            // the notice that was under it is still there to be read and closed
            Assert.True(host.Node("DataError").ActiveSelf);
            host.TapText("关闭");
            Assert.False(host.Node("DataError").ActiveSelf);
        }
        finally { (store as IDisposable)?.Dispose(); }
    }

    static long OnDisk(string file, string key)
    {
        using var look = new SqliteStore(file, TimeSpan.Zero);
        return look.GetInt(key);
    }

    static void Sql(string file, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
