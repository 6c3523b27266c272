using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using Tower.Game.Video;
using static Tower.Game.Tests.Home.HomeFixture;

namespace Tower.Game.Tests.Home;

/// <summary>The rewarded videos: the stand-in's countdown, the home diamonds with the daily allowance,
/// the revival of a fallen hero, and the doubling of a finished run's diamonds.</summary>
public class RewardedVideoTests
{
    const string Watch = "MyName/Image/Ad/Watch", AdText = "MyName/Image/Ad/AdText";

    static HeadlessHost AccountPage(MemoryStore store, FixedLocalDate? date = null)
    {
        var host = GameHost.Make(store, date: date);
        host.Start("Home");
        host.Frames(2);
        host.TapText("账号");
        Assert.True(host.Node("MyName").ActiveSelf);
        return host;
    }

    static RewardedVideo Video(HeadlessHost host) => host.Node("Video").Get<RewardedVideo>()!;

    /// <summary>Taps the home watch control and waits the video out.</summary>
    static void WatchAtHome(HeadlessHost host)
    {
        host.Tap(Watch);
        host.Seconds(RewardedVideo.Length + 0.1);
    }

    [Fact]
    public void Three_home_videos_a_day_pay_fifteen_hundred_then_the_fourth_is_refused_until_the_next_day()
    {
        var date = new FixedLocalDate(GameHost.Today);
        var store = WithAccount(0);
        var host = AccountPage(store, date);
        Assert.Equal("今日剩余次数：3", host.Node(AdText).Label!.Text);

        host.Tap(Watch);
        Assert.Equal(1, store.GetInt("adtype"));
        Assert.True(host.Node("Video").ActiveSelf);
        Assert.Equal("广告", host.Node("Video/Card/Title").Label!.Text);
        Assert.Equal("5", host.Node("Video/Card/Count").Label!.Text);
        host.Seconds(4.5);
        // the video is still showing: nothing is paid yet
        Assert.Equal(0, store.GetInt("masonry"));
        Assert.True(host.Node("Video").ActiveSelf);
        Assert.Equal("1", host.Node("Video/Card/Count").Label!.Text);
        host.Seconds(0.6);
        Assert.False(host.Node("Video").ActiveSelf);
        Assert.Equal(500, store.GetInt("masonry"));
        Assert.Equal("今日剩余次数：2", host.Node(AdText).Label!.Text);

        WatchAtHome(host);
        WatchAtHome(host);
        Assert.Equal(1500, store.GetInt("masonry"));
        Assert.Equal("{\"2024_4_14\":0}", store.GetString("AdDay"));
        Assert.Equal("今日剩余次数：0", host.Node(AdText).Label!.Text);

        host.Tap(Watch);
        Assert.Equal("今日已用完", Toast(host));
        Assert.False(host.Node("Video").ActiveSelf);
        host.Seconds(RewardedVideo.Length + 0.1);
        Assert.Equal(1500, store.GetInt("masonry"));

        // the next day, after a restart, three again
        date.Advance();
        host = AccountPage(store, date);
        Assert.Equal("今日剩余次数：3", host.Node(AdText).Label!.Text);
        WatchAtHome(host);
        Assert.Equal(2000, store.GetInt("masonry"));
        Assert.Equal("{\"2024_4_15\":2}", store.GetString("AdDay"));
    }

    [Fact]
    public void Midnight_passed_with_the_game_open_brings_the_new_days_three_videos()
    {
        var date = new FixedLocalDate(GameHost.Today);
        var store = WithAccount(0);
        var host = AccountPage(store, date);
        store.SetString("AdDay", "{\"2024_4_14\":0}");     // today's used up
        host.TapText("返回");
        date.Advance();
        host.TapText("账号");
        Assert.Equal("今日剩余次数：3", host.Node(AdText).Label!.Text);
        WatchAtHome(host);
        Assert.Equal(500, store.GetInt("masonry"));
        // the reward lands under the new day, and the old day is gone
        Assert.Equal("{\"2024_4_15\":2}", store.GetString("AdDay"));
        Assert.Equal(2, VideoAllowance.Left(date.Today));
    }

    [Fact]
    public void A_second_request_while_a_video_shows_is_ignored_so_one_video_pays_once()
    {
        var store = WithAccount(0, s => s.SetString("AdDay", "{\"2024_4_14\":1}"));
        var host = AccountPage(store);
        host.Tap(Watch);
        // a second tap (the mouse, a script or a key reaching the control behind the video)
        host.Runtime.TapNode(host.Node(Watch));
        host.Frames(1);
        Assert.True(Video(host).Showing);
        Assert.False(Video(host).Request(() => throw new InvalidOperationException("a second report")));
        host.Seconds(RewardedVideo.Length * 3);
        Assert.Equal(500, store.GetInt("masonry"));
        Assert.Equal("{\"2024_4_14\":0}", store.GetString("AdDay"));
        Assert.False(Video(host).Showing);
    }

    [Fact]
    public void A_game_closed_during_the_video_pays_nothing()
    {
        var store = WithAccount(0);
        var host = AccountPage(store);
        host.Tap(Watch);
        host.Seconds(3);
        Assert.Equal(0, store.GetInt("masonry"));
        host = AccountPage(store);      // opened again
        host.Seconds(RewardedVideo.Length + 1);
        Assert.Equal(0, store.GetInt("masonry"));
        Assert.Equal("{\"2024_4_14\":3}", store.GetString("AdDay"));
        Assert.False(host.Node("Video").ActiveSelf);
    }

    /// <summary>The battle of a new run whose hero cannot win a fight and has no revival of his own.</summary>
    static (HeadlessHost Host, Hero Role) Doomed(MemoryStore store)
    {
        store.SetInt("plot", 1);
        var host = GameHost.Battle(store, seed: 3);
        var role = OnScreen.Get<Hero>()!;
        role.RevivalsAllowed = 0;
        role.Attack = 1;
        role.Defence = 0;
        role.FloorEventChance = -1000;  // no floor events
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(3);
        return (host, role);
    }

    static void Falls(HeadlessHost host) => Assert.True(host.RunUntil(() => host.Node("AD2").ActiveSelf || host.Node("gameover").ActiveSelf, 3600));

    static string Offer(HeadlessHost host) => host.Node("AD2/ScenesGrid/ScenesText").Label!.Text;

    [Fact]
    public void A_fallen_hero_revives_by_video_twice_then_the_run_is_lost_and_the_doubling_pays_once()
    {
        var store = GameHost.NewRun();
        store.SetInt("ad2", 2);
        store.SetInt("masonry", 100);
        store.SetInt("user_masonry", 25);   // diamonds the run had earned before
        var (host, role) = Doomed(store);

        Falls(host);
        Assert.True(host.Node("AD2").ActiveSelf);
        Assert.Equal("观看广告可复活，剩余复活次数2/2", Offer(host));
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        host.Tap("AD2/ScenesGrid/Watch");
        Assert.Equal(2, store.GetInt("adtype"));
        // Esc cannot close the video, nor decline the offer behind it
        Assert.False(host.Runtime.Cancel());
        host.Seconds(RewardedVideo.Length - 0.5);
        Assert.True(role.Life <= 0, "the hero stood up before the video ended");
        Assert.True(host.Node("AD2").ActiveSelf);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>().Clock);
        host.Seconds(0.6);
        Assert.Equal(role.MaxLife, role.Life);
        Assert.False(host.Node("AD2").ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
        Assert.Equal(1, store.GetInt("ad2"));
        Assert.True(host.Node("Role").ActiveSelf);

        // the climb goes on
        role.Attack = 1_000_000;
        long floor = store.GetInt("level_num");
        Assert.True(host.RunUntil(() => store.GetInt("level_num") >= floor + 2, 120));
        role.Attack = 1;

        Falls(host);
        Assert.Equal("观看广告可复活，剩余复活次数1/2", Offer(host));
        host.Tap("AD2/ScenesGrid/Watch");
        host.Seconds(RewardedVideo.Length + 0.1);
        Assert.Equal(role.MaxLife, role.Life);
        Assert.Equal(0, store.GetInt("ad2"));

        // the third fall: no offer, the run is lost
        Falls(host);
        Assert.False(host.Node("AD2").ActiveSelf);
        Assert.True(host.Node("gameover").ActiveSelf);
        Assert.Equal(2, store.GetInt("ispay"));

        long run = store.GetInt("user_masonry");
        Assert.True(run > 0, "the climb earned no diamonds to double");
        long before = store.GetInt("masonry");
        host.Tap("gameover/AccountGrid/AdImage");
        host.Runtime.TapNode(host.Node("gameover/AccountGrid/AdImage"));   // a second request
        host.Seconds(RewardedVideo.Length + 0.1);
        Assert.Equal(before + run, store.GetInt("masonry"));
        Assert.Equal((2 * run).ToString(), host.Node("gameover/AccountGrid/Account/Grid3/Text").Label!.Text);
        Assert.False(host.Node("gameover/AccountGrid/AdImage").ActiveSelf);
        // the hidden control asks for nothing more
        host.Runtime.TapNode(host.Node("gameover/AccountGrid/AdImage"));
        host.Seconds(RewardedVideo.Length + 0.1);
        Assert.Equal(before + run, store.GetInt("masonry"));
    }

    [Fact]
    public void A_run_of_forty_diamonds_shows_eighty_after_the_doubling_and_the_store_gains_eighty()
    {
        var store = GameHost.NewRun();
        store.SetInt("ad2", 0);
        store.SetInt("masonry", 100);
        store.SetInt("user_masonry", 40);
        var (host, _) = Doomed(store);
        Falls(host);
        Assert.False(host.Node("AD2").ActiveSelf);   // no video revival left: no offer
        Assert.Equal("40", host.Node("gameover/AccountGrid/Account/Grid3/Text").Label!.Text);
        Assert.True(host.Node("gameover/AccountGrid/AdImage").ActiveSelf);
        var card = host.Node("gameover/AccountGrid");
        var ad = host.Node("gameover/AccountGrid/AdImage");
        Assert.True(card.Rect.H >= ad.Rect.Y + ad.Rect.H, "the doubling control sticks out of the settlement card");
        host.Tap("gameover/AccountGrid/AdImage");
        host.Seconds(RewardedVideo.Length + 0.1);
        Assert.Equal("80", host.Node("gameover/AccountGrid/Account/Grid3/Text").Label!.Text);
        Assert.Equal(180, store.GetInt("masonry"));
        // the card ends under 返回主页 once the doubling control has gone
        Assert.True(card.Rect.H <= ad.Rect.Y + 10, $"the settlement card stays {card.Rect.H} px tall with its last control gone");
    }

    [Fact]
    public void A_run_without_diamonds_offers_no_doubling()
    {
        var store = GameHost.NewRun();
        store.SetInt("ad2", 0);
        var (host, _) = Doomed(store);
        Falls(host);
        Assert.Equal(0, store.GetInt("user_masonry"));
        Assert.False(host.Node("gameover/AccountGrid/AdImage").ActiveSelf);
        Assert.True(host.Node("gameover/AccountGrid").Rect.H <= host.Node("gameover/AccountGrid/AdImage").Rect.Y + 10);
    }

    [Fact]
    public void The_revival_releases_through_the_hold_so_a_panel_still_open_keeps_the_fight_held()
    {
        var store = GameHost.NewRun();
        store.SetInt("ad2", 2);
        var (host, role) = Doomed(store);
        Falls(host);
        host.Tap("AD2/ScenesGrid/Watch");
        // another overlay holds the battle meanwhile (the sound card, say)
        OnScreen.Get<GameScreen>()!.Hold(GameScreen.Overlay.Sound);
        host.Seconds(RewardedVideo.Length + 0.1);
        Assert.Equal(role.MaxLife, role.Life);
        Assert.False(host.Node("AD2").ActiveSelf);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>().Clock);
        OnScreen.Get<GameScreen>().Release(GameScreen.Overlay.Sound);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
    }

    [Fact]
    public void The_countdown_runs_in_real_time_whatever_the_battle_speed()
    {
        var store = GameHost.NewRun();
        store.SetInt("ad2", 1);
        var (host, role) = Doomed(store);
        Falls(host);
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(3);
        host.Tap("AD2/ScenesGrid/Watch");
        double start = host.Runtime.Time;
        host.Seconds(RewardedVideo.Length / 3 + 0.5);
        Assert.True(Video(host).Showing);
        Assert.True(role.Life <= 0, "the hero stood up before the video ended");
        Assert.True(host.RunUntil(() => !Video(host).Showing, RewardedVideo.Length));
        Assert.InRange(host.Runtime.Time - start, RewardedVideo.Length - 0.05, RewardedVideo.Length + 0.1);
        Assert.Equal(role.MaxLife, role.Life);
        Assert.Equal(0, store.GetInt("ad2"));
    }
}
