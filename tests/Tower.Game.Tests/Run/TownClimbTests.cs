using Tower.Engine.Data;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Floors;
using Tower.Game.Run.Town;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

/// <summary>A climb into the town of floor 60, shopping there and climbing on; a restart keeps what was bought.</summary>
public class TownClimbTests
{
    /// <summary>The items in the bag's cells, when one of them is the item bought (0 otherwise).</summary>
    static int Bought(Tower.Engine.Hosting.HeadlessHost host, GambleOffer bought)
    {
        var cells = host.Node("Role/Bottom/EquipList").Children.SelectMany(Descendants).Select(n => n.Get<RunItem>()).OfType<RunItem>()
            .Where(e => e.Node.Parent?.Name.StartsWith("Grid_") == true).ToList();
        return cells.Any(e => (e.TemplateId, e.Quality, e.Level) == (bought.TemplateId, bought.ItemQuality, bought.ItemLevel)) ? cells.Count : 0;
    }

    static IEnumerable<Tower.Engine.Nodes.Node> Descendants(Tower.Engine.Nodes.Node n) =>
        n.IsDestroyed ? [] : new[] { n }.Concat(n.Children.SelectMany(Descendants));

    [Fact]
    public void The_climb_stops_in_the_town_of_floor_60_and_goes_on_with_what_was_bought()
    {
        var store = EquipFixture.NewRun();
        store.SetInt("level_num", 55);
        store.SetInt("talent_level", 10);
        store.SetInt("user_money", 5000);
        var host = GameHost.Battle(store, seed: 3);
        var role = OnScreen.Get<Hero>()!;
        // strong enough that the five floors pass quickly; the test is about the town
        role.Attack = 10_000_000;
        role.MaxLife = role.Life = 1_000_000_000;
        role.FloorEventChance = -1000;
        var town = host.Node("Town");
        Assert.True(host.RunUntil(() => town.ActiveSelf, 600), $"no town by floor {store.GetInt("level_num")}");
        Assert.Equal(60, store.GetInt("level_num"));
        Assert.True(OnScreen.Get<GameScreen>()!.IsHeld(GameScreen.Overlay.Town));
        Assert.False(role.Node.ActiveSelf);

        // the fight is held behind the town
        float enemyLife = OnScreen.Get<Enemy>()!.Life, heroTimer = role.AttackTimer;
        host.Seconds(5);
        Assert.Equal((enemyLife, heroTimer, 60L), (OnScreen.Get<Enemy>().Life, role.AttackTimer, store.GetInt("level_num")));

        int gold = (int)store.GetInt("user_money");
        int items = Json.ParseObject(store.GetString("gridEquip"))!.Count;
        int att = (int)store.GetInt("foundation_att");
        var level = OnScreen.Get<FloorController>()!;
        // this town's entrance, then the other shop as a plot opens it
        if (host.Node("Town/Bg/HomeClick/Image").ActiveSelf) host.Tap("Town/Bg/HomeClick/Image");
        else level.OpenShop(1);
        var offer = host.Node("Town/Bg/Talents").Children.First(n => !n.IsDestroyed && n.Find("Pay") != null);
        var bought = offer.Find("Pay")!.Get<TownControl>()!;
        int skillPrice = FloorController.Discount(Json.Int(bought.SkillRecord!["money"]), role.ShopDiscountPercent);
        host.Tap("Town/Bg/Talents/" + offer.Name + "/Pay");
        host.Tap("Town/Bg/Close");
        level.OpenShop(4);
        host.Tap("Town/Bg/Drugs/DrugAtt/Pay");
        int potionPrice = FloorController.Discount(FloorController.PotionPrice, role.ShopDiscountPercent);
        host.Tap("Town/Bg/Close");
        host.Tap("Town/Bg/HomeClick/Gamble");
        var item = host.Node("Town/Bg/Gambling").Children.First(n => !n.IsDestroyed && n.Find("Pay") != null);
        var equip = item.Find("Pay")!.Get<GambleOffer>()!;
        host.Tap("Town/Bg/Gambling/" + item.Name + "/Pay");

        Assert.Equal(gold - skillPrice - potionPrice - equip.ItemPrice, store.GetInt("user_money"));
        Assert.Equal((gold - skillPrice - potionPrice - equip.ItemPrice).ToString(), host.Node("Town/Bg/TopMoney/Money").Label!.Text);
        Assert.Equal(att + 5, store.GetInt("foundation_att"));
        var learned = Json.ParseObject(store.GetString("skill"))!;
        Assert.True(learned.ContainsKey(bought.SkillId));
        Assert.Equal(items + 1, Json.ParseObject(store.GetString("gridEquip"))!.Count);
        Assert.Equal(items + 1, Bought(host, equip));

        // leaving: the climb goes on
        host.Tap("Town/Bg/Close");
        host.Tap("Town/Bg/Close2");
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
        Assert.True(role.Node.ActiveSelf);
        Assert.True(host.RunUntil(() => store.GetInt("level_num") >= 62, 120), "the climb did not go on");
        Assert.False(town.ActiveSelf);

        // a second start on the same save keeps the bought skill and item
        var again = GameHost.Make(store, seed: 3);
        again.Start("Att");
        Assert.True(again.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready, 6));
        var panel = again.Node("Talents/Panel/TaBg/Bd");
        Assert.NotNull(panel.Find("BdTop/TalentSkill" + bought.SkillId) ?? panel.Find("ZdTop/TalentSkill" + bought.SkillId));
        if (Json.Int(bought.SkillRecord["type"]) != 1) Assert.NotNull(again.Node("Role/Bottom/BottomSkill").Find("Skill" + bought.SkillId));
        Assert.Equal(items + 1, Bought(again, equip));
        Assert.Equal(store.GetInt("foundation_att"), OnScreen.Get<Hero>()!.BaseAttack);
    }
}
