using Tower.Engine.Data;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Equipment;
using Tower.Game.Screens;
using Tower.Game.Tests.Run;
using static Tower.Game.Tests.Home.HomeFixture;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Home;

/// <summary>The home progress through the real controls, as a new player meets it: items prepared in
/// the collection are raised, worn and sold, a public skill is bought, a run carries both, a reset pays
/// every diamond back, and a restart finds everything as it was left.</summary>
public class HomeLoopTests
{
    [Fact]
    public void Items_and_public_skills_bought_at_home_go_into_the_next_run_and_stay_after_a_restart()
    {
        var sword = Entry(1);      // 铁剑: attack 8, worth 40
        var old = Entry(5);        // 先祖的长剑: worth 80
        var ring = Entry(8);       // 圣誓之戒
        var store = WithAccount(5000, s => s.SetString("PayEquip", Container(Record(sword, 1, 1, 40), Record(old, 2, 1, 80), Record(ring, 3, 2, 301))));
        var host = HomeScreen(store);

        // the collection: a level for the sword, a quality for the old sword, the sword worn, the ring sold
        OpenEquip(host);
        Detail(host, "Grids/Grid_1");
        host.TapText("升级");
        host.Tap(Up + "LevelUp");
        host.Tap(Up + "Close");
        Detail(host, "Grids/Grid_2");
        host.Tap(Row + "Up");
        host.TapText("提升品质");
        host.Tap(Up + "Close");
        Detail(host, "Grids/Grid_1");
        host.TapText("装备");
        Detail(host, "Grids/Grid_3");
        host.TapText("出售");
        host.TapText("是");
        int afterItems = 5000 - 22 - 180 + 150;
        Assert.Equal(afterItems, store.GetInt("masonry"));
        host.TapText("返回");

        // a public skill: attack +5 a level, 21 diamonds for the first
        OpenSkills(host);
        TapNode(host, Skill(host, "1").Node);
        host.TapText("升级");
        Assert.Equal(afterItems - 21, store.GetInt("masonry"));
        host.Tap("PublicSkill/Close");

        // a new run: stage 1, the first hero, no inheritance
        host.TapText("开始游戏");
        host.TapText("普通关卡");
        host.Tap("PlayGame/Level/Levels/Level1");
        host.Tap("PlayGame/Level/Image");
        TapNode(host, host.Node("PlayGame/Role/Area").Children.First(c => c.Name == "User").Find("Talent")!);
        host.TapText("开始冒险");
        Assert.Equal("Att", host.Runtime.ScreenName);
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && store.GetInt("inherit_pending") == 0, 10));
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(0);
        Assert.Equal([("Grid_1", "userEquip_1", 1, 1, 2)], EquipFixture.BagItems(host));
        var carried = EquipFixture.StoredRecord(store, "gridEquip", "userEquip_1");
        Assert.Equal((1, 2), (Json.Int(carried["ispay"]), Json.Int(carried["lv"])));
        Assert.Equal(25 + 5, OnScreen.Get<Hero>()!.Attack);
        Assert.Empty(Bag.FoundItems(_ => { }));

        // the run ends: nothing of its own to offer, so the return goes straight home
        OnScreen.Get<Hero>().EndRun(RunOutcome.Lost);
        int runDiamonds = (int)store.GetInt("user_masonry");
        host.TapText("返回主页");
        Assert.Equal("Home", host.Runtime.ScreenName);
        host.Frames(2);
        Assert.Equal(afterItems - 21 + runDiamonds, store.GetInt("masonry"));

        // the reset pays back every diamond the public skills took
        OpenSkills(host);
        host.TapText("重置");
        Assert.Equal(afterItems + runDiamonds, store.GetInt("masonry"));
        Assert.Equal((0L, "{}"), (store.GetInt("public_skill_num"), store.GetString("publicSkill")));
        host.Tap("PublicSkill/Close");

        // a restart shows the panels as they were left
        var again = HomeScreen(store, seed: 2);
        OpenEquip(again);
        Assert.Equal([("Grid_1", 5, 3, 1)], Items(again, "Grids"));
        Assert.Equal([("Equip_1", 1, 1, 2)], Items(again, "Equips"));
        Assert.Equal((afterItems + runDiamonds).ToString(), again.Node("EquipTransform/Diamond/Text").Label!.Text);
        again.TapText("返回");
        OpenSkills(again);
        Assert.Equal("0/20", Skill(again, "1").Node.Find("Text")!.Label!.Text);
        Assert.Equal((afterItems + runDiamonds).ToString(), again.Node("PublicSkill/Top/Masonry").Label!.Text);
        Assert.Empty(host.Runtime.LogLines);
        Assert.Empty(again.Runtime.LogLines);
    }
}
