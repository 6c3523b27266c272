using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game.Tests.Support;
using static Tower.Game.Tests.Run.EquipFixture;

namespace Tower.Game.Tests.Run;

/// <summary>A run through the item detail and the menu with fixed seeds: a drop, godly items worn
/// across a restart and taken off, a settlement from the menu and one purchase for home.</summary>
public class EquipDetailRunTests
{
    const string Buttons = "EquipText/TextBg/TextGroup/EquipButton/";

    static readonly string[] StatKeys =
    [
        "foundation_att", "foundation_def", "foundation_life", "Foundation_block", "Foundation_cri", "Foundation_crs",
        "Foundation_dodge", "Lucky_equip", "Percentage_def", "Percentage_att", "AttSpe", "Ten_die_att", "Ten_die_def", "Ten_die_life",
    ];

    static string StoredStats(IStore s) => string.Join(",", StatKeys.Select(k => k + "=" + (k.StartsWith("Foundation_") ? s.GetFloat(k) : s.GetInt(k))));

    static (int, string, string) Extras(Ctx c) =>
        (c.Role.SlashEnergy, Json.Str(c.Role.PassiveMarkers["18"] ?? 0), Json.Str(c.Role.CooldownCuts["1003"] ?? 0));

    static void TapItem(Ctx c, string path)
    {
        if (!c.Host.Node("Role/Bottom/EquipList").ActiveSelf) c.Host.Tap("Role/Bottom/BagTab");
        c.Host.Tap(path);
    }

    [Fact]
    public void Godly_items_worn_across_a_restart_come_off_to_where_they_were_then_one_offered_item_is_bought()
    {
        var store = EquipFixture.NewRun(stage: 10);
        store.SetInt("level_num", 650);
        store.SetInt("masonry", 5000);
        var c = Open(store);
        Drop(c, 1, 1, 1000, 0);                                   // a drop of the run
        Assert.Single(BagItems(c.Host));
        c.Bag.Add(Template("1", 7), c.Role, 6, 3, 0); // id 8, quality 6
        c.Bag.Add(Template("2", 3), c.Role, 6, 2, 0); // id 18, quality 6
        var stats = StoredStats(store);
        var extras = Extras(c);

        TapItem(c, "Role/Bottom/EquipList/Grid_2/userEquip_2");
        c.Host.Tap(Buttons + "Colse2");
        TapItem(c, "Role/Bottom/EquipList/Grid_3/userEquip_3");
        c.Host.Tap(Buttons + "Colse2");
        Assert.Equal((extras.Item1 + 5, "1", "1"), Extras(c));
        Assert.NotEqual(stats, StoredStats(store));

        var again = Open(store, seed: 2);                          // the game closed and opened again
        Assert.Equal([("RoleGrid_1", "userEquip_1", 8, 6, 3), ("RoleGrid_2", "userEquip_2", 18, 6, 2)], WornItems(again.Host));
        Assert.Equal((extras.Item1 + 5, "1", "1"), Extras(again));
        foreach (var slot in new[] { "RoleGrid_1", "RoleGrid_2" })
        {
            TapItem(again, "Role/Bottom/RoleEquip/" + slot + "/userEquip_" + EquipFixture_Number(slot));
            again.Host.Tap(Buttons + "Colse2");
        }
        Assert.Empty(WornItems(again.Host));
        Assert.Equal(stats, StoredStats(store));
        Assert.Equal((extras.Item1, "0", "0"), Extras(again));

        // settled from the menu; one item bought, a second tap refused
        again.Host.Tap("Top/MenuOpen");
        again.Host.Tap("Menu/System/Settle");
        again.Host.Tap("Scenes/ScenesGrid/ScenensButtonLeft");
        again.Host.Tap("gameover/AccountGrid/Return");
        again.Host.Tap("gameover/EquipPay/ScenesGrid/ScenensButtonLeft");
        again.Host.Tap("gameover/AddEquip/Grids/Grid_1/userEquip_1");
        const string pay = "EquipText2/TextBg/TextGroup/EquipButton/Colse2";
        again.Host.Tap(pay);
        long diamonds = store.GetInt("masonry");
        Assert.True(diamonds < 5000 + store.GetInt("user_masonry"));
        again.Host.Tap(pay);
        Assert.Equal(diamonds, store.GetInt("masonry"));
        Assert.Single(Stored(store, "PayEquip"));
        Assert.True(again.Host.RunUntil(() => again.Host.Runtime.ScreenName == "Home", 3));
        Assert.Single(Stored(store, "PayEquip"));
    }

    static string EquipFixture_Number(string slot) => slot[(slot.LastIndexOf('_') + 1)..];
}
