using System.Reflection;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Equipment;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using static Tower.Game.Tests.Run.EquipFixture;
using HeroStats = Tower.Game.Battle.Heroes.HeroStats;

namespace Tower.Game.Tests.Run;

/// <summary>The bag and the worn set of a run closed and opened again; the new run's hand-over of
/// the home equipment and the inheritances; the end-of-run offer.</summary>
public class EquipmentResumeTests
{
    /// <summary>A home record as the home equipment panel stores it.</summary>
    static string HomeRecord(JsonObject template, int quality, int level) => Json.Text(new JsonObject
    {
        ["eqjson"] = template.DeepClone(), ["quality"] = quality, ["level"] = level, ["ispay"] = 1, ["masonry"] = 100,
    });

    static Dictionary<string, string> Fields(Hero role) => typeof(HeroStats)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .ToDictionary(f => f.Name, f => f.GetValue(role) is JsonNode j ? Json.Text(j) : Convert.ToString(f.GetValue(role), System.Globalization.CultureInfo.InvariantCulture)!);

    [Fact]
    public void Every_item_comes_back_at_its_own_level_and_its_price_level_stays_1()
    {
        var store = EquipFixture.NewRun(stage: 10);
        store.SetInt("level_num", 650);
        store.SetString("zbEquip", Container(("0", HomeRecord(Template("1", 2), 3, 5))));
        var c = Open(store);
        Drop(c, 2, 10, 300, 50, 0);          // found at L = 4
        var items = new[] { ("Grid_1", "userEquip_1", 3, 3, 5), ("Grid_2", "userEquip_2", 1, 2, 4) };
        Assert.Equal(items, BagItems(c.Host));

        store.SetInt("level_num", 300);      // the run's level is 2 now
        var again = Open(store, seed: 2);
        Assert.Equal(items, BagItems(again.Host));
        Assert.Equal((5, 1, 1), (Json.Int(StoredRecord(store, "gridEquip", "userEquip_1")["lv"]),
            Json.Int(StoredRecord(store, "gridEquip", "userEquip_1")["level"]), Json.Int(StoredRecord(store, "gridEquip", "userEquip_1")["ispay"])));
        Assert.Equal((4, 1, 0), (Json.Int(StoredRecord(store, "gridEquip", "userEquip_2")["lv"]),
            Json.Int(StoredRecord(store, "gridEquip", "userEquip_2")["level"]), Json.Int(StoredRecord(store, "gridEquip", "userEquip_2")["ispay"])));

        // a record written without its own level takes the run's level of the moment
        store.SetString("gridEquip", Container(("userEquip_3", Record(Template("1", 0), 2))));
        var old = Open(store, seed: 3);
        Assert.Equal([("Grid_3", "userEquip_3", 1, 2, 2)], BagItems(old.Host));
    }

    [Fact]
    public void After_cell_1_is_emptied_the_item_of_cell_2_comes_back_to_cell_2()
    {
        var c = Ready();
        Drop(c, 1, 1, 1000, 0);
        Drop(c, 1, 1, 1000, 3);
        // the item of cell 1 is sold: its record and its node go
        var bag = Stored(c.Store, "gridEquip");
        Assert.True(bag.Remove("userEquip_1"));
        c.Store.SetString("gridEquip", Json.Text(bag));
        c.Host.Runtime.Destroy(c.Host.Node("Role/Bottom/EquipList/Grid_1/userEquip_1"));
        c.Host.Frames(1);

        var again = Open(c.Store, seed: 2);
        Assert.Equal([("Grid_2", "userEquip_2", 4, 1, 1)], BagItems(again.Host));
        // its record is still found under its node's name, so it can be sold or worn
        var node = again.Host.Node("Role/Bottom/EquipList/Grid_2/userEquip_2");
        Assert.Equal(4, Json.Int(ItemRecord.Template(StoredRecord(c.Store, "gridEquip", node.Name))["id"]));
        // and the next item takes the free cell 1
        again.Bag.Add(Template("1", 5), again.Role, 1, 0, 0);
        Assert.Equal(["Grid_1", "Grid_2"], BagItems(again.Host).Select(i => i.Place));
        Assert.Equal(["userEquip_2", "userEquip_1"], Stored(c.Store, "gridEquip").Select(kv => kv.Key));
    }

    static int Slots(EquipFixture.Ctx c) => c.Host.Node("Role/Bottom/RoleEquip").Children.Count(n => !n.IsDestroyed && n.Get<ItemCell>() != null);

    [Fact]
    public void The_public_skills_extra_wear_slots_last_across_resumes_and_count_once()
    {
        var store = EquipFixture.NewRun();
        store.SetString("publicSkill", """{"31":3}""");
        var c = Open(store);
        Assert.Equal((9, 9, 9L), (Slots(c), c.Role.ExtraWornSlots, store.GetInt("role_equip")));
        // an item worn in slot 7, as putting it on stores it
        store.SetString("equip", Container(("userEquip_7", Record(Template("1", 0), 2, lv: 1))));
        for (int seed = 2; seed <= 3; seed++)
        {
            var again = Open(store, seed);
            Assert.Equal((9, 9, 9L), (Slots(again), again.Role.ExtraWornSlots, store.GetInt("role_equip")));
            Assert.Equal([("RoleGrid_7", "userEquip_7", 1, 2, 1)], WornItems(again.Host));
        }
        // seven to nine slots stand in two rows above the bag
        var worn = c.Host.Node("Role/Bottom/RoleEquip");
        float bagTop = c.Host.Node("Role/Bottom/EquipList").Rect.Y;
        Assert.InRange(worn.Rect.Bottom, bagTop, bagTop + 3);
        Assert.True(c.Host.Node("Role/Bottom/RoleEquip/RoleGrid_7").Rect.Y > c.Host.Node("Role/Bottom/RoleEquip/RoleGrid_6").Rect.Y);
        Assert.True(c.Host.Node("Role/Bottom/RoleEquip/RoleGrid_9").Rect.Bottom <= worn.Rect.H);
    }

    [Fact]
    public void The_wear_slots_wait_for_the_hero_when_a_table_comes_late()
    {
        var store = EquipFixture.NewRun();
        store.SetString("publicSkill", """{"31":2}""");
        var host = GameHost.Make(store);
        host.Start("Att");
        Tower.Game.Content.TalentData? talents = null;
        // the talent table comes 2.5 seconds late: the hero is built well after the bag's first second
        host.RunUntil(() =>
        {
            var d = OnScreen.Get<GameScreen>()!;
            if (d.TalentTable != null) { talents ??= d.TalentTable; d.TalentTable = null; }
            return host.Runtime.Time >= 2.5;
        }, 3);
        Assert.NotNull(talents);
        Assert.Equal(BattleReady.NotReady, OnScreen.Get<GameScreen>()!.HeroReady);
        Assert.False(OnScreen.Get<Bag>()!.PlacesMade);
        OnScreen.Get<GameScreen>().TalentTable = talents;
        Assert.True(host.RunUntil(() => OnScreen.Get<Bag>()!.PlacesMade, 2));
        Assert.Equal(8, OnScreen.Get<Hero>()!.ExtraWornSlots);
        Assert.Equal(8, host.Node("Role/Bottom/RoleEquip").Children.Count(n => n.Get<ItemCell>() != null));
    }

    [Fact]
    public void Worn_godly_items_give_back_their_extras_on_resume_and_nothing_else()
    {
        var store = EquipFixture.NewRun();
        Open(store);
        var plain = Open(store, seed: 2).Role;
        var before = Fields(plain);
        Assert.Equal(18, Json.Int(Template("2", 3)["id"]));
        Assert.Equal(8, Json.Int(Template("1", 7)["id"]));
        store.SetString("equip", Container(
            ("userEquip_1", Record(Template("2", 3), 6, lv: 1)),
            ("userEquip_2", Record(Template("1", 7), 6, lv: 1)),
            ("userEquip_4", Record(Template("1", 7), 5, lv: 1))));    // not godly: no extras

        var resumed = Open(store, seed: 3);
        var worn = resumed.Role;
        Assert.Equal(3, WornItems(resumed.Host).Count);
        Assert.Equal(1, Json.Int(worn.PassiveMarkers["18"]));
        Assert.Equal(1, Json.Int(worn.CooldownCuts["1003"]));
        Assert.Equal(plain.SlashEnergy + 5, worn.SlashEnergy);
        var after = Fields(worn);
        foreach (var changed in new[] { nameof(Hero.SlashEnergy), nameof(Hero.PassiveMarkers), nameof(Hero.CooldownCuts) }) { before.Remove(changed); after.Remove(changed); }
        Assert.Equal(before, after);     // the lines of worn items were applied when they were put on, not again
    }

    [Fact]
    public void A_record_that_cannot_be_put_back_is_left_out_and_the_bag_stores_new_items_again()
    {
        var store = EquipFixture.NewRun();
        Open(store);
        string good = Record(Template("1", 0), 2, lv: 1);
        store.SetString("gridEquip", Container(("userEquip_1", "not json"), ("userEquip_2", good), ("userEquip_30", good),
            ("userEquip_4", """{"quality":3}"""), ("userEquip_5", good)));
        store.SetString("equip", Container(("userEquip_12", good), ("userEquip_2", good)));

        var c = Open(store, seed: 2);
        Assert.Equal(["Grid_2", "Grid_5"], BagItems(c.Host).Select(i => i.Place));
        Assert.Equal(["RoleGrid_2"], WornItems(c.Host).Select(i => i.Place));
        Assert.Equal(2, store.GetInt("gridEquipType"));
        Assert.Equal(4, c.Host.Runtime.LogLines.Count(l => l.Contains("is not put back")));
        // the next drop is stored: a restart keeps it
        Drop(c, 1, 1, 1000, 6);
        Assert.Equal(7, Json.Int(ItemRecord.Template(StoredRecord(store, "gridEquip", "userEquip_1"))["id"]));
        var again = Open(store, seed: 3);
        Assert.Equal(["Grid_1", "Grid_2", "Grid_5"], BagItems(again.Host).Select(i => i.Place));
    }

    [Fact]
    public void A_home_record_that_does_not_fit_leaves_the_others_and_the_inheritances_in_place()
    {
        var store = EquipFixture.NewRun();
        store.SetString("inheritId", "3,1");
        // damaged after start-up, which would have reset it: the hand-over's own reading is what is tried here
        var c = Open(store, afterStartUp: () => store.SetString("zbEquip",
            Container(("0", "{broken"), ("1", HomeRecord(Template("1", 2), 4, 3)), ("2", """{"quality":2,"level":1,"ispay":1}"""))));
        Assert.Equal(25, c.Role.DamageReductionPercent);
        // the home item, then inheritance 1's sword, the fifth ordinary template at quality 1
        Assert.Equal([("Grid_1", "userEquip_1", 3, 4, 3), ("Grid_2", "userEquip_2", 5, 1, 1)], BagItems(c.Host));
        Assert.Equal((1, 0), (ItemRecord.OwnedAtHome(StoredRecord(store, "gridEquip", "userEquip_1")), ItemRecord.OwnedAtHome(StoredRecord(store, "gridEquip", "userEquip_2"))));
        Assert.Equal(2, c.Host.Runtime.LogLines.Count(l => l.StartsWith("home item")));
        Assert.Equal(0, store.GetInt("inherit_pending"));
    }

    [Fact]
    public void A_run_closed_before_its_hand_over_gets_it_once_on_resume()
    {
        var store = EquipFixture.NewRun();
        store.SetString("inheritId", "1,3");
        store.SetString("zbEquip", Container(("0", HomeRecord(Template("1", 6), 5, 2))));
        var first = GameHost.Make(store);
        first.Start("Att");
        Assert.True(first.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready, 1));
        first.Seconds(0.3);
        Assert.Equal((1L, 1L, "{}"), (store.GetInt("ispay"), store.GetInt("inherit_pending"), store.GetString("gridEquip")));
        int baseAtt = OnScreen.Get<Hero>()!.Attack;

        var items = new[] { ("Grid_1", "userEquip_1", 7, 5, 2), ("Grid_2", "userEquip_2", 5, 1, 1) };
        var c = Open(store, seed: 2);
        Assert.Equal(items, BagItems(c.Host));
        Assert.Equal((baseAtt + 50, 25, 0L), (c.Role.Attack, c.Role.DamageReductionPercent, store.GetInt("inherit_pending")));

        var again = Open(store, seed: 3);
        Assert.Equal(items, BagItems(again.Host));
        Assert.Equal((baseAtt + 50, 25), (again.Role.Attack, again.Role.DamageReductionPercent));
    }

    [Fact]
    public void The_offer_lists_the_found_items_of_the_bag_then_the_worn_set_and_stores_nothing()
    {
        var c = Ready();
        c.Store.SetString("gridEquip", Container(("userEquip_1", Record(Template("1", 0), 1)), ("userEquip_2", Record(Template("1", 1), 2, ispay: 1)),
            ("userEquip_5", Record(Template("1", 2), 3, lv: 1))));
        c.Store.SetString("equip", Container(("userEquip_1", Record(Template("1", 3), 4)), ("userEquip_3", Record(Template("1", 4), 5, ispay: 1)), ("userEquip_4", "broken")));
        string bag = c.Store.GetString("gridEquip"), worn = c.Store.GetString("equip");
        c.Role.EndRun(RunOutcome.Lost);
        c.Host.Tap("gameover/AccountGrid/Return");
        Assert.True(c.Host.Node("gameover/EquipPay").ActiveSelf);
        c.Host.Tap("gameover/EquipPay/ScenesGrid/ScenensButtonLeft");
        Assert.True(c.Host.Node("gameover/AddEquip").ActiveInHierarchy);
        Assert.Equal([("Grid_1", "userEquip_1", 1, 1, 1), ("Grid_2", "userEquip_2", 3, 3, 1), ("Grid_3", "userEquip_3", 4, 4, 1)],
            Items(c.Host, "gameover/AddEquip/Grids"));
        Assert.Equal((bag, worn), (c.Store.GetString("gridEquip"), c.Store.GetString("equip")));
        Assert.Contains(c.Host.Runtime.LogLines, l => l.Contains("\"userEquip_4\""));
        // the cells sit inside the list, none over another
        var cells = c.Host.Node("gameover/AddEquip/Grids").Children.Select(n => n.Rect).ToList();
        Assert.All(cells, r => Assert.True(r.X >= 0 && r.Right <= c.Host.Node("gameover/AddEquip/Grids").Rect.W));
        Assert.Equal(cells.Count, cells.Select(r => (r.X, r.Y)).Distinct().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_only_home_items_the_return_goes_straight_home(bool anyHomeItems)
    {
        var c = Ready();
        c.Store.SetString("gridEquip", anyHomeItems ? Container(("userEquip_1", Record(Template("1", 0), 1, ispay: 1))) : "{}");
        c.Store.SetString("equip", anyHomeItems ? Container(("userEquip_2", Record(Template("1", 1), 3, ispay: 1))) : "{}");
        c.Role.EndRun(RunOutcome.Lost);
        c.Host.Tap("gameover/AccountGrid/Return");
        Assert.Equal("Home", c.Host.Runtime.ScreenName);
    }
}
