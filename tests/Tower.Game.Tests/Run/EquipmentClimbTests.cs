using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Equipment;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using static Tower.Game.Tests.Run.EquipFixture;

namespace Tower.Game.Tests.Run;

/// <summary>A climb of stage 1 whose drops fill the bag, floor after floor, and a second host that
/// opens the same store and finds the same bag.</summary>
public class EquipmentClimbTests
{
    /// <summary>What the store says lies where: place, item node, template id, quality, level.</summary>
    static List<(string Place, string Item, int Id, int Quality, int Level)> FromStore(IStore store, string key, string prefix) =>
        Stored(store, key).Select(kv =>
        {
            var r = ItemRecord.Parse(kv.Value);
            return (prefix + Bag.NumberOf(kv.Key), kv.Key, Json.Int(ItemRecord.Template(r)["id"]), ItemRecord.Quality(r), ItemRecord.Level(r));
        }).OrderBy(i => int.Parse(Bag.NumberOf(i.Item1))).ToList();

    static List<(string, string, int, int, int)> InPlaceOrder(List<(string Place, string Item, int Id, int Quality, int Level)> items) =>
        items.Select(i => (i.Place, i.Item, i.Id, i.Quality, i.Level)).OrderBy(i => int.Parse(Bag.NumberOf(i.Place))).ToList();

    [Fact]
    public void A_climb_to_floor_120_keeps_the_stored_bag_and_the_cells_alike_and_a_second_host_finds_them_again()
    {
        var store = EquipFixture.NewRun();
        GameHost.SkipTowns(store);
        var host = GameHost.Battle(store, seed: 5);
        var role = OnScreen.Get<Hero>()!;
        role.Attack = 10_000_000;
        role.MaxLife = role.Life = 1_000_000_000;
        role.ItemDropLuck = 12;           // about one kill in seven drops an item
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(3);

        long floor = store.GetInt("level_num");
        int checks = 0;
        Assert.True(host.RunUntil(() =>
        {
            var dialog = host.Node("Scenes");
            if (dialog.ActiveSelf) host.Runtime.TapNode(host.Node("Scenes/ScenesGrid/ScenensButtonLeft"));
            long now = store.GetInt("level_num");
            if (now != floor)
            {
                floor = now;
                Assert.Equal(FromStore(store, "gridEquip", "Grid_"), InPlaceOrder(BagItems(host)));
                checks++;
            }
            return now >= 120;
        }, 600), $"stuck on floor {store.GetInt("level_num")}");
        Assert.True(checks >= 100);
        var bag = FromStore(store, "gridEquip", "Grid_");
        Assert.InRange(bag.Count, 8, Bag.Cells);
        Assert.Contains(bag, i => i.Quality >= 2);
        Assert.DoesNotContain(host.Runtime.LogLines, l => l.Contains("no equipment dropped") || l.Contains("not put back"));

        // two items are worn, as putting them on would store them
        var records = Stored(store, "gridEquip");
        var worn = new JsonObject();
        foreach (var (key, slot) in new[] { (records.First().Key, "userEquip_1"), (records.Last().Key, "userEquip_3") })
        {
            worn[slot] = Json.Str(records[key]);
            records.Remove(key);
        }
        store.SetString("gridEquip", Json.Text(records));
        store.SetString("equip", Json.Text(worn));
        OnScreen.Get<GameScreen>().SetBattleSpeed(0);
        host.Frames(1);

        var second = GameHost.Battle(store, seed: 6);
        Assert.Equal(FromStore(store, "gridEquip", "Grid_"), InPlaceOrder(BagItems(second)));
        Assert.Equal(FromStore(store, "equip", "RoleGrid_"), InPlaceOrder(WornItems(second)));
        Assert.Equal(bag.Count, BagItems(second).Count + WornItems(second).Count);
        // and the player sees them there
        second.Tap("Role/Bottom/BagTab");
        Assert.True(second.Node("Role/Bottom/RoleEquip/RoleGrid_3/userEquip_3").ActiveInHierarchy);
    }
}
