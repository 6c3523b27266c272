using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Home;

/// <summary>A run cut short by closing the game is offered back on the home screen.</summary>
public class ContinueRunTests
{
    /// <summary>A run of hero 2 played for a while, then the game "closed": the store is all that is left.</summary>
    static MemoryStore ClosedMidRun()
    {
        var store = GameHost.NewRun(hero: 2);
        store.SetInt("max_level_id", 3);
        store.SetInt("level_num", 30);
        store.SetInt("plot", 9);
        store.SetInt("masonry", 100);
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().Clock == BattleClock.Running, 5));
        OnScreen.Get<Hero>()!.Life = OnScreen.Get<Hero>().MaxLife = OnScreen.Get<Hero>().BaseMaxLife = 100000;     // survives whatever comes
        OnScreen.Get<HeroSnapshot>()!.Write(OnScreen.Get<Hero>());
        host.Seconds(20);
        Assert.Equal(1, store.GetInt("ispay"));
        store.SetInt("user_masonry", 37);
        return store;
    }

    static HeadlessHost Home(MemoryStore store)
    {
        var host = GameHost.Make(store, seed: 2);
        host.Start("Home");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.CharacterTable != null, 2));
        return host;
    }

    [Fact]
    public void Yes_resumes_the_same_hero_on_the_same_floor()
    {
        var store = ClosedMidRun();
        long floor = store.GetInt("level_num");
        long life = store.GetInt("Life");
        var host = Home(store);
        Assert.True(host.Node("Scenes").ActiveSelf);
        Assert.Equal("上次的冒险尚未结束，是否继续？", host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);
        host.TapText("是");
        Assert.Equal("Att", host.Runtime.ScreenName);
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready, 5));
        Assert.Equal(floor, store.GetInt("level_num"));
        Assert.Equal(2, store.GetInt("default"));
        Assert.Equal(life, OnScreen.Get<Hero>()!.Life);
        Assert.Equal(100, store.GetInt("masonry"));                 // nothing settled
        Assert.Equal(1, store.GetInt("ispay"));
    }

    [Fact]
    public void No_settles_the_run_once_and_goes_on_to_the_mode_choice()
    {
        var store = ClosedMidRun();
        var host = Home(store);
        host.TapText("否");
        Assert.Equal(2, store.GetInt("ispay"));
        Assert.Equal(137, store.GetInt("masonry"));
        Assert.Equal("上次的冒险已结算，获得钻石37", host.Node("Prompt").FirstLabel()!.Text);
        Assert.True(host.Node("Scenes").ActiveSelf);
        Assert.Equal("请选择关卡模式", host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);

        // coming home again offers nothing and pays nothing more
        host = Home(store);
        Assert.False(host.Node("Scenes").ActiveSelf);
        host.TapText("开始游戏");
        Assert.Equal(137, store.GetInt("masonry"));
    }

    [Fact]
    public void Nothing_is_offered_before_the_player_has_passed_the_log_in_gate()
    {
        var store = ClosedMidRun();
        // Done after the run has been played, so the open run is still in the store and only the
        // log-in value differs from the tests above.
        store.SetString("userPhone", "");
        var host = Home(store);
        Assert.False(host.Node("Scenes").ActiveSelf);
        Assert.True(host.Node("UserLogin").ActiveSelf);
    }
}
