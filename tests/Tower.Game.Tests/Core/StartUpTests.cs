using Tower.Engine.Data;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Run.Events;
using Tower.Game.Run.Floors;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using Tower.Game.Ui;

namespace Tower.Game.Tests.Core;

public class StartUpTests
{
    [Fact]
    public void A_first_start_seeds_the_defaults_and_shows_the_account_dialog()
    {
        var store = new MemoryStore();
        var host = GameHost.Make(store);
        host.Start("Home");
        Assert.Equal("""{"medicament":"{\"num\":1,\"isopen\":0}","equip":"{\"num\":0,\"isopen\":0}","shop":0,"event":0,"suspend":0}""", store.GetString("system"));
        Assert.Equal("{}", store.GetString("talentSystem"));
        Assert.Equal("""{"2024_4_14":3}""", store.GetString("AdDay"));
        Assert.True(host.Node("Scenes").ActiveSelf);
        Assert.Equal("你还没有账号，请登录或创建一个", host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);
        Assert.Equal("登录", host.Node("Scenes/ScenesGrid/ScenensButtonLeft/Text").Label!.Text);
        Assert.Equal("创建", host.Node("Scenes/ScenesGrid/ScenensButtonRight/Text").Label!.Text);
        Assert.False(host.Node("TitleButton").ActiveSelf);
        var left = host.Node("Scenes/ScenesGrid/ScenensButtonLeft").Get<DialogButton>()!;
        var right = host.Node("Scenes/ScenesGrid/ScenensButtonRight").Get<DialogButton>()!;
        Assert.Equal((DialogKind.AccountGate, 1), (left.Kind, left.Answer));
        Assert.Equal(DialogKind.AccountGate, right.Kind);
    }

    [Fact]
    public void An_identity_without_an_account_opens_the_account_panel_in_create_mode()
    {
        var store = new MemoryStore();
        store.SetString("username", "AB12CD34");
        var host = GameHost.Make(store);
        host.Start("Home");
        Assert.False(host.Node("TitleButton").ActiveSelf);
        Assert.True(host.Node("UserLogin").ActiveSelf);
        Assert.Equal(Tower.Game.Account.AccountFormMode.Create, host.Node("UserLogin/GOuser").Get<Tower.Game.Account.AccountFormControl>()!.Mode);
        Assert.Equal("创建账号", host.Node("UserLogin/GOuser/GOText").Label!.Text);
    }

    [Fact]
    public void The_battle_screen_has_no_log_in_gate()
    {
        var store = new MemoryStore();
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.False(host.Node("Scenes").ActiveSelf);
    }

    [Theory]
    [InlineData("", "{\"2024_4_14\":3}")]
    [InlineData("{\"2024_4_14\":1}", "{\"2024_4_14\":1}")]                 // a count spent today stays spent
    [InlineData("{\"2024_4_13\":0,\"2024_4_12\":2}", "{\"2024_4_14\":3}")] // other days are dropped, not merged
    [InlineData("not json", "{\"2024_4_14\":3}")]                         // unreadable: as if absent
    public void The_daily_video_allowance(string stored, string expected)
    {
        var store = new MemoryStore();
        if (stored.Length > 0) store.SetString("AdDay", stored);
        GameHost.Make(store).Start("Home");
        Assert.Equal(expected, store.GetString("AdDay"));
    }

    [Fact]
    public void A_new_day_resets_the_allowance_and_an_unreadable_system_is_rewritten()
    {
        var store = new MemoryStore();
        store.SetString("system", "{broken");
        var date = new FixedLocalDate(GameHost.Today);
        GameHost.Make(store, date: date).Start("Home");
        store.SetString("AdDay", "{\"2024_4_14\":0}");
        date.Advance();
        GameHost.Make(store, date: date).Start("Home");
        Assert.Equal("{\"2024_4_15\":3}", store.GetString("AdDay"));
        Assert.Equal(0, Json.Int(Json.ParseObject(store.GetString("system"))!["suspend"]));
    }

    [Fact]
    public void Suspend_starts_the_battle_paused_and_the_tables_arrive_on_later_frames()
    {
        var store = GameHost.NewRun();
        store.SetString("system", """{"medicament":"{}","equip":"{}","shop":0,"event":0,"suspend":1}""");
        var host = GameHost.Make(store);
        host.Start("Att");
        var data = OnScreen.Get<GameScreen>()!;
        Assert.Equal(0, data.BattleSpeed);
        Assert.Null(data.CharacterTable);
        Assert.Equal(BattleReady.NotReady, data.FightReady);
        host.Frames(2);
        Assert.NotNull(data.CharacterTable);
        Assert.NotNull(data.SkillTable);
        Assert.NotNull(data.PublicSkillTable);
        Assert.NotNull(data.ItemTable);
        Assert.NotNull(data.TalentTable);
        Assert.NotNull(data.AutomaticTextTable);
        Assert.NotNull(data.StoryTable);
        Assert.Equal(BattleReady.Ready, data.FightReady);
        Assert.Equal("暂停", host.Node("Top/Speed/Text").Label!.Text);
        Assert.NotEmpty(data.SkillIcons);
    }

    [Theory]
    [InlineData(0, 1000000)]
    [InlineData(4, 300)]
    [InlineData(5, 600)]
    [InlineData(10, 900)]
    public void The_last_floor_of_a_stage(int stage, int last) => Assert.Equal(last, FloorController.LastFloorOf(stage));

    [Fact]
    public void A_table_that_cannot_be_read_is_named_on_screen_and_in_the_log()
    {
        var copy = Repo.TempDir();
        CopyDir(Repo.Content, copy);
        File.WriteAllText(Path.Combine(copy, "Json", "Talent.json"), "{ not json");
        File.WriteAllText(Path.Combine(copy, "Json", "Skill.json"), "[1, 2]");
        var host = GameHost.Make(GameHost.NewRun(), content: copy);
        host.Start("Att");
        host.Frames(3);
        var error = host.Node("DataError");
        Assert.True(error.ActiveSelf);
        // both files are named, not only the last one to fail
        var text = host.Node("DataError/Panel/Text").Label!.Text;
        Assert.Contains("/Json/Talent.json", text);
        Assert.Contains("/Json/Skill.json", text);
        Assert.Contains(host.Runtime.LogLines, l => l.Contains("/Json/Talent.json"));
        Assert.Equal(BattleReady.NotReady, OnScreen.Get<GameScreen>()!.HeroReady);
    }

    [Theory]
    [InlineData("Home")]
    [InlineData("Att")]
    public void The_table_notice_stays_above_every_panel_until_the_player_closes_it(string screen)
    {
        var copy = Repo.TempDir();
        CopyDir(Repo.Content, copy);
        File.WriteAllText(Path.Combine(copy, "Json", "Equip.json"), "");
        var host = GameHost.Make(screen == "Att" ? GameHost.NewRun() : new MemoryStore(), content: copy);
        host.Start(screen);
        host.Frames(3);
        var root = host.Runtime.Screen!;
        var error = host.Node("DataError");

        // a toast and the screen's own panels (the account dialog, the loading cover) open as well
        OnScreen.Get<Toasts>()!.Show("金币不足");
        host.Seconds(4);
        Assert.True(error.ActiveInHierarchy, "the notice went away by itself");
        Assert.Same(error, root.Children[^1]);
        // a tap anywhere on the screen lands on the notice, not on what it covers
        for (float y = 20; y < 1280; y += 100)
        {
            var hit = host.Runtime.HitTest(360, y);
            Assert.True(hit != null && (hit == error || hit.Path.StartsWith(error.Path + "/")), $"a tap at y {y} reached {hit?.Path ?? "nothing"}");
        }

        host.TapText("关闭");
        Assert.False(error.ActiveSelf);
        host.Seconds(1);
        Assert.False(error.ActiveSelf);
    }

    static void CopyDir(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(d.Replace(from, to));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to), true);
    }
}
