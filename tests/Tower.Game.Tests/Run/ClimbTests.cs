using Tower.Engine.Data;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

public class ClimbTests
{
    [Fact]
    public void A_strong_hero_climbs_all_of_stage_1_and_the_store_adds_up()
    {
        var store = GameHost.NewRun(stage: 1);
        store.SetInt("max_level_id", 1);
        store.SetInt("plot", 9);
        GameHost.SkipTowns(store);
        var host = GameHost.Make(store, seed: 11);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 5));
        var role = OnScreen.Get<Hero>()!;
        // strong enough that no enemy of the stage matters: the test is about the climb's bookkeeping
        role.Attack = 10_000_000;
        role.MaxLife = role.Life = 1_000_000_000;
        role.FloorEventChance = -1000;   // no floor events: they are tested on their own
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(3);
        Assert.True(host.RunUntil(() => store.GetInt("ispay") == 2, 3600), $"stuck on floor {store.GetInt("level_num")}");

        Assert.Equal(300, store.GetInt("level_num"));
        Assert.Equal(2, store.GetInt("max_level_id"));
        var a = Json.ParseObject(store.GetString("Achievement"))!;
        Assert.Equal(299, Json.Int(a["level_num"]!["num"]));
        Assert.Equal(300, Json.Int(a["max_level_num"]!["num"]));
        Assert.Equal(2, Json.Int(a["level"]!["num"]));
        Assert.Equal(store.GetInt("user_money") - 1000, Json.Int(a["money"]!["num"]));
        // diamonds: floors 10..300 pay 10/20 + 3 + 0 each
        int diamonds = Enumerable.Range(1, 30).Sum(k => Math.Min(k * 10 / 20 + 3, 25));
        Assert.Equal(diamonds, store.GetInt("user_masonry"));
        Assert.Equal(diamonds, store.GetInt("masonry"));
        Assert.Equal(diamonds, Json.Int(a["masonry"]!["num"]));
        Assert.Equal("第300层", host.Node("Top/Floor").Label!.Text);
        // a talent level every fifth floor, up to the hero's cap
        int cap = OnScreen.Get<GameScreen>().TalentTable!.MaxSkillLevelOf("1");
        Assert.Equal(Math.Min(60, cap), store.GetInt("talent_level"));
        Assert.Empty(host.Runtime.LogLines);
    }
}
