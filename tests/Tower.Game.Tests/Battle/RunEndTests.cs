using Tower.Engine.Data;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

public class RunEndTests
{
    [Fact]
    public void A_weak_hero_falls_for_good_and_the_settlement_pays_the_run_diamonds()
    {
        var store = GameHost.NewRun();
        store.SetInt("plot", 9);
        store.SetInt("ad2", 0);
        store.SetInt("masonry", 100);
        store.SetInt("user_masonry", 9);
        var host = GameHost.Make(store, seed: 3);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready, 5));
        var role = OnScreen.Get<Hero>()!;
        role.Attack = 1;            // cannot win
        role.Defence = 0;
        role.FloorEventChance = -1000;  // no floor events
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(3);
        Assert.True(host.RunUntil(() => store.GetInt("ispay") == 2, 3600));

        Assert.Equal(0, role.Life);
        Assert.Equal(BattleReady.NotReady, OnScreen.Get<GameScreen>().FightReady);
        Assert.True(host.Node("gameover").ActiveSelf);
        Assert.False(host.Node("Role").ActiveSelf);
        Assert.Equal("失败", host.Node("gameover/AccountGrid/Tg").Label!.Text);
        Assert.Equal("9", host.Node("gameover/AccountGrid/Account/Grid3/Text").Label!.Text);
        Assert.Equal(store.GetInt("user_money").ToString(), host.Node("gameover/AccountGrid/Account/Grid1/Text").Label!.Text);
        Assert.Equal("最终层数：" + store.GetInt("level_num"), host.Node("gameover/AccountGrid/Account/Grid4/Text").Label!.Text);
        Assert.Equal(109, store.GetInt("masonry"));
        Assert.Equal(9, Json.Int(Json.ParseObject(store.GetString("Achievement"))!["masonry"]!["num"]));
        // nothing moves after the end
        var floor = store.GetInt("level_num");
        host.Seconds(5);
        Assert.Equal(floor, store.GetInt("level_num"));
        Assert.Equal(0, role.Life);
    }

    [Fact]
    public void A_counterattack_that_clears_the_last_floor_ends_the_run_once()
    {
        var store = GameHost.NewRun();
        store.SetInt("plot", 9);
        store.SetInt("level_num", 300);
        store.SetInt("user_masonry", 20);
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 5));
        var role = OnScreen.Get<Hero>()!;
        var enemy = OnScreen.Get<Enemy>()!;
        enemy.Life = 1;
        enemy.Defence = 0;
        role.Life = 1;
        role.Defence = 0;
        role.CounterattackChance = 100;
        store.SetInt("ad2", 0);
        role.TakeDamage(1000, HitKind.Normal);   // the counterattack clears floor 300, the same hit kills the hero
        Assert.Equal("通关", host.Node("gameover/AccountGrid/Tg").Label!.Text);
        Assert.Equal(20, store.GetInt("masonry"));
        Assert.Equal(20, Json.Int(Json.ParseObject(store.GetString("Achievement"))!["masonry"]!["num"]));
    }
}
