using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Net;
using Tower.Engine.Nodes;
using Tower.Game.Home.Achievements;
using Tower.Game.Tests.Support;
using static Tower.Game.Tests.Home.HomeFixture;

namespace Tower.Game.Tests.Home;

/// <summary>The achievement list and its claims, the daily sign-in, the account page and the account
/// form, through the home screen's own controls.</summary>
public class AchievementTests
{
    const string List = "AchievementPanel/AchievementAll/Level/";

    /// <summary>The initial counters with some raised: member → num.</summary>
    static string Counters(params (string Member, int Num)[] nums)
    {
        var a = AchievementCounters.Initial();
        foreach (var (m, n) in nums) a[m]!["num"] = n;
        return Json.Text(a);
    }

    static HeadlessHost Opened(string achievement, int masonry = 0, FixedLocalDate? date = null)
    {
        var store = WithAccount(masonry, s => s.SetString("Achievement", achievement));
        var host = GameHost.Make(store, date: date);
        host.Start("Home");
        host.Frames(2);
        host.TapText("成就");
        Assert.True(host.Node("AchievementPanel").ActiveSelf);
        Assert.False(host.Node("TitleButton").ActiveSelf);
        return host;
    }

    static string Left(HeadlessHost host, string member) => host.Node(List + "AchModel_" + member + "/LeftText").Label!.Text;
    static bool Claimable(HeadlessHost host, string member) => host.Node(List + "AchModel_" + member + "/Img1").ActiveSelf;
    static bool NotYet(HeadlessHost host, string member) => host.Node(List + "AchModel_" + member + "/Img2").ActiveSelf;

    static void Claim(HeadlessHost host, string member) => TapNode(host, host.Node(List + "AchModel_" + member + "/Img1"));

    static JsonObject Stored(HeadlessHost host) => Json.ParseObject(host.Runtime.Store.GetString("Achievement"))!;
    static long Masonry(HeadlessHost host) => host.Runtime.Store.GetInt("masonry");

    [Fact]
    public void The_list_shows_five_rows_in_stored_order_with_progress_diamonds_and_a_claim_or_not_yet_mark()
    {
        var host = Opened(Counters(("level_num", 999), ("max_level_num", 100), ("money", 123456789)));
        var rows = host.Node("AchievementPanel/AchievementAll/Level").Children.Select(r => r.Name).ToList();
        Assert.Equal(["AchModel_level_num", "AchModel_max_level_num", "AchModel_money", "AchModel_masonry", "AchModel_level"], rows);
        var cases = new (string Member, string Text, string Pay, bool Due)[]
        {
            ("level_num", "累计攀登999/1000层", "100", false),
            ("max_level_num", "最高到达100/100层", "150", true),      // reaching the target exactly is enough
            ("money", "累计获得123456789/20000金币", "100", true),
            ("masonry", "累计获得0/5000钻石", "100", false),
            ("level", "已开放关卡1/2个", "500", false),
        };
        foreach (var (member, text, pay, due) in cases)
        {
            Assert.Equal(text, Left(host, member));
            Assert.Equal(pay, host.Node(List + "AchModel_" + member + "/RightText").Label!.Text);
            Assert.Equal((due, !due), (Claimable(host, member), NotYet(host, member)));
        }
    }

    [Fact]
    public void Two_thousand_four_hundred_and_fifty_floors_are_claimed_twice_then_the_claim_hides()
    {
        var host = Opened(Counters(("level_num", 2450)), masonry: 7);
        Assert.Equal("累计攀登2450/1000层", Left(host, "level_num"));
        Claim(host, "level_num");
        Assert.Equal("累计攀登2450/2000层", Left(host, "level_num"));
        Assert.True(Claimable(host, "level_num"));
        Claim(host, "level_num");
        Assert.Equal("累计攀登2450/3000层", Left(host, "level_num"));
        Assert.False(Claimable(host, "level_num"));
        Assert.True(NotYet(host, "level_num"));
        Assert.Equal(207, Masonry(host));
        var stored = Stored(host);
        Assert.Equal(2000, Json.Int(stored["level_num"]!["receive_num"]));
        // each claim also counts its own diamonds
        Assert.Equal(200, Json.Int(stored["masonry"]!["num"]));
        Assert.Equal("累计获得200/5000钻石", Left(host, "masonry"));
    }

    [Fact]
    public void Clearing_a_stage_pays_five_hundred_and_moves_the_target_to_three()
    {
        var host = Opened(Counters(("level", 2)));
        Assert.Equal("已开放关卡2/2个", Left(host, "level"));
        Claim(host, "level");
        Assert.Equal(500, Masonry(host));
        Assert.Equal("已开放关卡2/3个", Left(host, "level"));
        Assert.False(Claimable(host, "level"));
        Assert.Equal(2, Json.Int(Stored(host)["level"]!["receive_num"]));
    }

    [Fact]
    public void Claims_on_two_rows_keep_each_others_raises_of_the_diamonds_counter()
    {
        // at 5,000: the floors claim raises the counter to 5,100 before the counter's own claim
        var host = Opened(Counters(("level_num", 1000), ("masonry", 5000)));
        Claim(host, "level_num");
        Assert.Equal("累计获得5100/5000钻石", Left(host, "masonry"));
        Claim(host, "masonry");
        var stored = Stored(host);
        Assert.Equal(5200, Json.Int(stored["masonry"]!["num"]));
        Assert.Equal(5000, Json.Int(stored["masonry"]!["receive_num"]));
        Assert.Equal(1000, Json.Int(stored["level_num"]!["receive_num"]));
        Assert.Equal("累计获得5200/10000钻石", Left(host, "masonry"));
        Assert.Equal(200, Masonry(host));
    }

    [Fact]
    public void A_claim_that_is_no_longer_due_pays_nothing_and_a_reopened_list_shows_the_store()
    {
        var host = Opened(Counters(("level_num", 1500)));
        var claim = host.Node(List + "AchModel_level_num/Img1").Get<AchievementControl>()!;
        Claim(host, "level_num");
        // a second claim from the same control (a double tap) finds the target moved on
        claim.ClaimReward();
        Assert.Equal(100, Masonry(host));
        Assert.Equal(1000, Json.Int(Stored(host)["level_num"]!["receive_num"]));

        // the counters change behind the list (a run, a cloud copy): the next opening shows them
        host.TapText("返回");
        Assert.True(host.Node("TitleButton").ActiveSelf);
        host.Runtime.Store.SetString("Achievement", Counters(("level_num", 4321), ("max_level_num", 250)));
        host.TapText("成就");
        Assert.Equal(5, host.Node("AchievementPanel/AchievementAll/Level").Children.Count(c => !c.IsDestroyed));
        Assert.Equal("累计攀登4321/1000层", Left(host, "level_num"));
        Assert.Equal("最高到达250/100层", Left(host, "max_level_num"));
        Assert.True(Claimable(host, "max_level_num"));
    }

    [Fact]
    public void The_sign_in_pays_once_a_day_through_the_title_button()
    {
        var date = new FixedLocalDate(2024, 4, 5);
        var store = WithAccount(10);
        var host = GameHost.Make(store, date: date);
        host.Start("Home");
        host.Frames(2);
        host.TapText("签到");
        Assert.Equal("2024_4_5", store.GetString("signIn"));
        Assert.Equal(510, store.GetInt("masonry"));
        Assert.Equal("签到成功，获得500钻石", Toast(host));
        Assert.True(host.Node("TitleButton").ActiveSelf);

        host.TapText("签到");
        Assert.Equal("你今天已经签到过了", Toast(host));
        Assert.Equal(510, store.GetInt("masonry"));

        // the game stays open past midnight: the new day signs in again
        date.Advance();
        host.TapText("签到");
        Assert.Equal("2024_4_6", store.GetString("signIn"));
        Assert.Equal(1010, store.GetInt("masonry"));
    }

    [Fact]
    public void The_account_page_shows_the_name_and_todays_videos_and_closes_back_to_the_title()
    {
        var store = WithAccount(0, s => s.SetString("AdDay", "{\"2024_4_14\":2}"));
        var host = GameHost.Make(store);
        host.Start("Home");
        host.Frames(2);
        host.TapText("账号");
        Assert.True(host.Node("MyName").ActiveSelf);
        Assert.False(host.Node("TitleButton").ActiveSelf);
        Assert.Equal("账号：tester", host.Node("MyName/Image/Name").Label!.Text);
        Assert.Equal("今日剩余次数：2", host.Node("MyName/Image/Ad/AdText").Label!.Text);
        Assert.True(host.Runtime.Cancel());   // Esc
        host.Frames(1);
        Assert.False(host.Node("MyName").ActiveSelf);
        Assert.True(host.Node("TitleButton").ActiveSelf);
    }

    [Fact]
    public void Logging_out_sends_the_progress_up_forgets_the_account_and_shows_the_gate_with_the_progress_kept()
    {
        var poster = new RecordingPoster();
        var store = WithAccount(777);
        var host = GameHost.Make(store, poster: poster);
        host.Start("Home");
        host.Frames(2);
        poster.Posts.Clear();
        string pay = store.GetString("PayEquip"), achievements = store.GetString("Achievement");
        host.TapText("账号");
        host.TapText("退出登录");
        host.Frames(3);
        Assert.Equal("/api/Approve/save", Assert.Single(poster.Posts).Path);
        Assert.Equal("tester", poster.Posts[0].Fields["userphone"]);
        Assert.Equal("", store.GetString("userPhone"));
        Assert.False(host.Node("MyName").ActiveSelf);
        Assert.True(host.Node("Scenes").ActiveSelf);
        Assert.Equal("你还没有账号，请登录或创建一个", host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);
        Assert.Equal((777, pay, achievements), (store.GetInt("masonry"), store.GetString("PayEquip"), store.GetString("Achievement")));

        // the gate's 登录 opens the log-in form
        host.TapText("登录");
        Assert.True(host.Node("UserLogin").ActiveSelf);
    }

    /// <summary>A poster that records the fields of each request and answers "1".</summary>
    sealed class RecordingPoster : IFormPoster
    {
        public List<(string Path, Dictionary<string, string> Fields)> Posts { get; } = new();
        public Task<FormReply> Post(string path, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            Posts.Add((path, fields.ToDictionary(f => f.Key, f => f.Value)));
            return Task.FromResult(new FormReply(false, "1", 200));
        }
    }

    [Fact]
    public void The_account_form_creates_the_account_typed_into_its_inputs()
    {
        var poster = new RecordingPoster();
        var store = WithAccount(0, s => s.SetString("userPhone", ""));
        var host = GameHost.Make(store, poster: poster);
        host.Start("Home");
        host.Frames(2);
        var name = host.Node("UserLogin/UserName");
        var password = host.Node("UserLogin/Password");
        name.Input!.Text = "新玩家";
        password.Input!.Text = "secret";
        var form = host.Node("UserLogin/Title").AddComponent<AchievementControl>();
        form.Kind = AchievementControlKind.CreateAccount;
        form.TitleButtons = name;
        form.Panel = password;
        form.OnTap();
        Assert.True(host.RunUntil(() => store.GetString("userPhone").Length > 0, 2));
        var (path, fields) = Assert.Single(poster.Posts, p => p.Path == "/api/Approve/phonesave");
        Assert.Equal(("新玩家", "secret", "TESTER01"), (fields["userphone"], fields["password"], fields["username"]));
        Assert.Equal("新玩家", store.GetString("userPhone"));
    }
}
