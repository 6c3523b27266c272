using Tower.Engine.Hosting;
using Tower.Engine.Net;
using Tower.Engine.Storage;
using Tower.Game.Account;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Events;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Core;

/// <summary>Enter, Tab and Esc on the game's forms and dialogs, as the window passes them on.</summary>
public class KeyboardTests
{
    /// <summary>A server that takes every form, notes it, and answers "1" (done).</summary>
    sealed class RecordingPoster : IFormPoster
    {
        public List<(string path, Dictionary<string, string> fields)> Posts { get; } = new();
        public Task<FormReply> Post(string path, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            Posts.Add((path, fields.ToDictionary(f => f.Key, f => f.Value)));
            return Task.FromResult(new FormReply(false, "1", 200));
        }
    }

    /// <summary>A key press, delivered with the frame after it, as in the window.</summary>
    static void Press(HeadlessHost host, Func<bool> key)
    {
        Assert.True(key(), "the key found nothing to act on");
        host.Frames(1);
    }

    static string Toast(HeadlessHost host) => host.Node("Prompt").FirstLabel()!.Text;

    static HeadlessHost Home(Action<MemoryStore>? prepare = null, IFormPoster? poster = null)
    {
        var store = new MemoryStore();
        prepare?.Invoke(store);
        var host = GameHost.Make(store, poster: poster);
        host.Start("Home");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.CharacterTable != null && OnScreen.Get<GameScreen>().TalentTable != null, 2));
        return host;
    }

    static void WithAccount(MemoryStore s)
    {
        s.SetString("username", "TESTER01");
        s.SetString("userPhone", "tester");
        s.SetInt("max_level_id", 2);
        s.SetInt("ispay", 2);
    }

    [Fact]
    public void Tab_goes_from_the_name_to_the_password_and_Enter_sends_the_account_form()
    {
        var poster = new RecordingPoster();
        var host = Home(poster: poster);
        var rt = host.Runtime;
        host.TapText("创建");
        Assert.True(host.Node("UserLogin").ActiveSelf);

        Press(host, () => rt.FocusNext());
        Assert.Same(host.Node("UserLogin/UserName"), rt.FocusedInput);
        rt.TypeText("旅行者");
        Press(host, () => rt.FocusNext());
        Assert.Same(host.Node("UserLogin/Password"), rt.FocusedInput);
        rt.TypeText("secret-1");
        Press(host, () => rt.FocusNext(backwards: true));
        Assert.Same(host.Node("UserLogin/UserName"), rt.FocusedInput);
        Assert.Equal("旅行者", host.Node("UserLogin/UserName").Input!.Text);

        Press(host, rt.Submit);
        Assert.True(host.RunUntil(() => !OnScreen.Get<CloudSync>()!.Busy && poster.Posts.Count > 0, 2));
        host.Frames(2);
        var (path, fields) = Assert.Single(poster.Posts, p => p.path == "/api/Approve/phonesave");
        Assert.Equal(("旅行者", "secret-1"), (fields["userphone"], fields["password"]));
        Assert.Equal("账号创建成功", Toast(host));
        Assert.True(host.Node("TitleButton").ActiveSelf);
    }

    [Fact]
    public void Esc_takes_the_account_form_back_to_the_account_dialog_which_it_cannot_close()
    {
        var host = Home();
        var rt = host.Runtime;
        host.TapText("登录");
        host.Tap("UserLogin/UserName");
        rt.TypeText("旅行者");
        Press(host, rt.Cancel);
        Assert.False(host.Node("UserLogin").ActiveSelf);
        Assert.True(host.Node("Scenes").ActiveSelf);
        Assert.Equal("你还没有账号，请登录或创建一个", host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);

        // a new player has to log in or create an account: neither is a no, and there is no way back
        Assert.False(host.Node("Scenes/ScenesGrid/ScenesClose").ActiveSelf);
        Assert.False(rt.Cancel());
        host.Frames(1);
        Assert.True(host.Node("Scenes").ActiveSelf);
        Assert.False(host.Node("UserLogin").ActiveSelf);
        rt.TypeText("x");   // the hidden form takes no typing
        Assert.Equal("旅行者", host.Node("UserLogin/UserName").Input!.Text);

        // Enter answers yes: the log-in form
        Press(host, rt.Submit);
        Assert.True(host.Node("UserLogin").ActiveSelf);
        Assert.Equal("登录", host.Node("UserLogin/GOuser/GOText").Label!.Text);
    }

    [Fact]
    public void Esc_closes_the_mode_dialog_without_starting_endless_mode_and_Enter_chooses_the_stages()
    {
        var host = Home(WithAccount);
        var rt = host.Runtime;
        host.TapText("开始游戏");
        Assert.True(host.Node("Scenes").ActiveSelf);
        Assert.True(host.Node("Scenes/ScenesGrid/ScenesClose").ActiveSelf);
        Assert.Equal("返回", host.Node("Scenes/ScenesGrid/ScenesClose").FirstLabel()!.Text);

        Press(host, rt.Cancel);
        Assert.False(host.Node("Scenes").ActiveSelf);
        Assert.False(host.Node("PlayGame").ActiveSelf);        // no hero page: endless mode did not start
        Assert.True(host.Node("TitleButton").ActiveSelf);
        Assert.False(host.Node("Scenes/ScenesGrid/ScenesClose").ActiveSelf);

        // the visible way back does the same
        host.TapText("开始游戏");
        host.TapText("返回");
        Assert.False(host.Node("Scenes").ActiveSelf);
        Assert.False(host.Node("PlayGame").ActiveSelf);

        // 无尽模式 is a way on, not a no: Esc never presses it, even were the way back not shown
        host.TapText("开始游戏");
        host.Node("Scenes/ScenesGrid/ScenesClose").SetActive(false);
        Assert.False(rt.Cancel());
        host.Frames(1);
        Assert.True(host.Node("Scenes").ActiveSelf);
        Assert.False(host.Node("PlayGame").ActiveSelf);
        host.Node("Scenes/ScenesGrid/ScenesClose").SetActive(true);
        host.TapText("返回");

        // Enter: numbered stages; Esc on the stage page closes the run setup
        host.TapText("开始游戏");
        Press(host, rt.Submit);
        Assert.True(host.Node("PlayGame/Level").ActiveInHierarchy);
        Assert.False(host.Node("Scenes").ActiveSelf);
        Assert.False(host.Node("Scenes/ScenesGrid/ScenesClose").ActiveSelf);
        Press(host, rt.Cancel);
        Assert.False(host.Node("PlayGame").ActiveSelf);
        Assert.True(host.Node("TitleButton").ActiveSelf);
    }

    [Fact]
    public void Esc_leaves_the_unfinished_run_as_it_is_and_Enter_goes_back_into_it()
    {
        var host = Home(s => { WithAccount(s); s.SetInt("ispay", 1); s.SetInt("user_masonry", 37); });
        var rt = host.Runtime;
        Assert.Equal("上次的冒险尚未结束，是否继续？", host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);
        Assert.False(rt.Cancel());                      // 否 would end the run: not Esc's to choose
        host.Frames(1);
        Assert.True(host.Node("Scenes").ActiveSelf);
        Assert.Equal(1, rt.Store.GetInt("ispay"));
        Assert.Equal(37, rt.Store.GetInt("user_masonry"));
        Press(host, rt.Submit);                         // 是
        Assert.Equal("Att", rt.ScreenName);
    }

    [Fact]
    public void Enter_walks_the_run_setup_and_Esc_closes_each_page()
    {
        var host = Home(WithAccount);
        var rt = host.Runtime;
        host.TapText("开始游戏");
        host.TapText("普通关卡");
        Press(host, rt.Submit);                                  // no stage chosen yet
        Assert.Equal("请选择关卡", Toast(host));
        Assert.False(host.Node("PlayGame/Role").ActiveSelf);
        host.Tap("PlayGame/Level/Levels/Level1");
        Press(host, rt.Submit);
        Assert.True(host.Node("PlayGame/Role").ActiveInHierarchy);
        Assert.False(rt.Submit());                               // a hero is chosen on its card
        host.Tap("PlayGame/Role/Area/User/Talent");
        Assert.True(host.Node("PlayGame/Inherits").ActiveInHierarchy);
        Press(host, rt.Cancel);
        Assert.False(host.Node("PlayGame").ActiveSelf);

        host.TapText("开始游戏");
        host.TapText("普通关卡");
        host.Tap("PlayGame/Level/Levels/Level1");
        host.Tap("PlayGame/Level/Image");
        host.Tap("PlayGame/Role/Area/User/Talent");
        Press(host, rt.Submit);                                  // 开始冒险
        host.Frames(1);
        Assert.Equal("Att", rt.ScreenName);
    }

    static (HeadlessHost host, MemoryStore store) Battle(Action<MemoryStore>? prepare = null)
    {
        var store = GameHost.NewRun();
        store.SetInt("level_num", 20);
        store.SetInt("plot", 9);
        prepare?.Invoke(store);
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 5));
        return (host, store);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_floor_event_answers_no_on_Esc_and_yes_on_Enter(bool enter)
    {
        var (host, _) = Battle();
        var role = OnScreen.Get<Hero>()!;
        int life = role.MaxLife;
        OnScreen.Get<FloorEvents>()!.AskEvent("你找到了一处光明圣殿祭坛，是否向它祭拜？", FloorEventKind.LightAltar);
        Assert.True(host.Node("Scenes").ActiveSelf);
        Assert.False(host.Node("Scenes/ScenesGrid/ScenesClose").ActiveSelf);   // a yes/no question has no third way
        Press(host, enter ? host.Runtime.Submit : host.Runtime.Cancel);
        Assert.False(host.Node("Scenes").ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);                                // the climb goes on either way
        Assert.Equal(enter ? life + 50 : life, role.MaxLife);
    }

    [Fact]
    public void The_revival_offer_is_declined_on_Esc()
    {
        var (host, store) = Battle(s => s.SetInt("ad2", 2));
        var role = OnScreen.Get<Hero>()!;
        role.Defence = 0;
        role.Life = 1;
        role.TakeDamage(1_000_000, HitKind.Normal);
        Assert.True(host.Node("AD2").ActiveSelf);
        Assert.False(host.Runtime.Submit());                                    // nothing to say yes to
        Press(host, host.Runtime.Cancel);
        Assert.False(host.Node("AD2").ActiveSelf);
        Assert.True(host.Node("gameover").ActiveSelf);
        Assert.Equal("失败", host.Node("gameover/AccountGrid/Tg").Label!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settlement_returns_home_on_Enter_or_Esc_and_the_item_offer_answers_no(bool enter)
    {
        var (host, store) = Battle();
        store.SetString("gridEquip", "{}");
        store.SetString("equip", """{"userEquip_3":"{\"eqjson\":{\"id\":2,\"name\":\"皮甲\",\"money\":20,\"min_quality\":1,\"max_quality\":4},\"quality\":2,\"level\":1,\"ispay\":0}"}""");
        OnScreen.Get<Hero>()!.EndRun(RunOutcome.Lost);
        Assert.True(host.Node("gameover/AccountGrid").ActiveInHierarchy);
        Press(host, enter ? host.Runtime.Submit : host.Runtime.Cancel);
        Assert.True(host.Node("gameover/EquipPay").ActiveSelf);                 // the offer of one item
        Press(host, host.Runtime.Cancel);                                       // no: home
        host.Frames(1);
        Assert.Equal("Home", host.Runtime.ScreenName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_data_table_notice_closes_on_Esc_or_Enter_and_the_dialog_under_it_is_next(bool enter)
    {
        var host = Home();
        NoticePanel.Show(host.Node("DataError"), "游戏数据 /Json/Role.json 读取失败");
        host.Frames(1);
        Assert.True(host.Node("Scenes").ActiveSelf);     // the account dialog is under the notice
        Press(host, enter ? host.Runtime.Submit : host.Runtime.Cancel);
        Assert.False(host.Node("DataError").ActiveSelf);
        Assert.True(host.Node("Scenes").ActiveSelf);     // one key, one panel
        Press(host, host.Runtime.Submit);
        Assert.True(host.Node("UserLogin").ActiveSelf);
    }

    [Fact]
    public void The_agreement_opens_pages_on_and_closes_the_policy_from_the_keyboard()
    {
        var host = GameHost.Make(new MemoryStore());
        host.Start(TowerGame.FirstScreen);
        host.Frames(2);
        var rt = host.Runtime;
        Assert.False(rt.Cancel());                       // nothing to go back to before agreeing
        Press(host, rt.Submit);                          // 阅读隐私政策
        Assert.True(host.Node("Policy").ActiveSelf);
        var first = host.Node("Policy/Text").Label!.Text;
        Press(host, rt.Submit);                          // 继续
        Assert.NotEqual(first, host.Node("Policy/Text").Label!.Text);
        Press(host, rt.Cancel);                          // 关闭
        Assert.False(host.Node("Policy").ActiveSelf);
        Assert.True(host.Node("Entry/Ys").ActiveSelf);
        Press(host, rt.Submit);                          // 重新阅读
        Assert.True(host.Node("Policy").ActiveSelf);
        for (int i = 0; i < 20 && rt.ScreenName != "Home"; i++) Press(host, rt.Submit);
        Assert.Equal("Home", rt.ScreenName);             // paged to the end and agreed
    }
}
