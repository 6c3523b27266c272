using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Run.Equipment;
using Tower.Game.Tests.Support;
using static Tower.Game.Tests.Run.EquipFixture;

namespace Tower.Game.Tests.Run;

/// <summary>Drops: the chance, the quality odds and bounds, the draw order, the unique rule, the
/// automatic selling, the level of a new item and a full bag.</summary>
public class EquipmentDropTests
{
    [Theory]
    [InlineData(0, 200, true)]
    [InlineData(0, 201, false)]
    [InlineData(0, 1, true)]
    [InlineData(3, 500, true)]
    [InlineData(3, 501, false)]
    public void An_ordinary_enemy_drops_about_2_percent_plus_1_per_point_of_luck(int luck, int a, bool drops)
    {
        var c = Ready();
        c.Role.ItemDropLuck = luck;
        var r = Drop(c, 1, a, 1000, 0);
        Assert.Equal(drops ? 3 : 1, r.Asked.Count);
        if (drops) Assert.Equal([("Grid_1", "userEquip_1", 1, 1, 1)], BagItems(c.Host));
        else Assert.Empty(BagItems(c.Host));
        Assert.Equal(drops ? 1 : 0, Stored(c.Store, "gridEquip").Count);
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 5)]
    [InlineData(5, 5)]
    [InlineData(6, 4)]
    [InlineData(50, 4)]
    [InlineData(51, 3)]
    [InlineData(100, 3)]
    [InlineData(101, 2)]
    [InlineData(500, 2)]
    [InlineData(501, 1)]
    public void The_quality_follows_b_at_each_bound(int b, int quality) => Assert.Equal(quality, ItemDrops.QualityOf(b));

    [Fact]
    public void A_template_of_qualities_2_to_3_drops_only_those()
    {
        var c = Ready();
        var only = new JsonObject
        {
            ["id"] = 3, ["name"] = "生命护符", ["money"] = 20, ["min_quality"] = 2, ["max_quality"] = 3,
            ["foundation"] = new JsonArray(), ["special"] = new JsonArray(),
        };
        c.Bag.ItemTable = TableEdit.Equip(new JsonObject { ["1"] = new JsonArray(only), ["2"] = new JsonArray(only.DeepClone()) });
        var seen = new List<int>();
        foreach (int b in new[] { 1, 3, 40, 60, 101, 900, 2999 })
        {
            Drop(c, 1, 5, b, 0);
            seen.Add(BagItems(c.Host)[^1].Quality);
        }
        Assert.Equal([3, 3, 3, 3, 2, 2, 2], seen);
        // a boss never drops quality 1, and the bound still holds
        Drop(c, 3, 1, 1, 50, 0);
        Assert.Equal(3, BagItems(c.Host)[^1].Quality);
    }

    [Theory]
    [InlineData(1, 1), InlineData(1, 2), InlineData(1, 3)]
    [InlineData(2, 1), InlineData(2, 2), InlineData(2, 3), InlineData(2, 7)]
    [InlineData(3, 1), InlineData(3, 2), InlineData(3, 3)]
    public void The_draws_come_in_their_order_for_each_kind_of_enemy(int type, int seed)
    {
        var c = Ready();
        c.Role.ItemDropLuck = 100;      // every ordinary enemy drops: the order of all the draws shows
        var replica = new Random(seed);
        var r = new ScriptedRandom(new Random(seed));
        c.Bag.Random = r;
        c.Bag.DropItem(c.Role, (EnemyKind)type);

        int a = replica.Next(1, 10000);
        Assert.InRange(a, 1, 9999);
        int b;
        string list;
        if (type <= 1) { b = replica.Next(1, 3000); list = "1"; }
        else
        {
            b = replica.Next(1, 500);
            int cc = replica.Next(1, 100);
            list = type == 3 || cc <= 10 ? "2" : "1";
        }
        var templates = (JsonArray)Table[list]!;
        var template = (JsonObject)templates[replica.Next(0, templates.Count)]!;
        int quality = Math.Clamp(ItemDrops.QualityOf(b), Json.Int(template["min_quality"]), Json.Int(template["max_quality"]));

        var asked = type <= 1 ? new[] { (1, 10000), (1, 3000), (0, templates.Count) } : [(1, 10000), (1, 500), (1, 100), (0, templates.Count)];
        Assert.Equal(asked, r.Asked.Select(x => (x.Min, x.Max)));
        Assert.Equal([("Grid_1", "userEquip_1", Json.Int(template["id"]), quality, 1)], BagItems(c.Host));
    }

    [Theory]
    [InlineData(2, 10, 15)]     // a boss takes the better list in 10 of 99 draws of c
    [InlineData(2, 11, 1)]
    [InlineData(3, 99, 15)]     // an event's boss always
    [InlineData(3, 1, 15)]
    public void A_boss_draws_from_the_better_list_by_c(int type, int c, int id)
    {
        var ctx = Ready();
        Drop(ctx, type, 9999, 300, c, 0);
        Assert.Equal(id, BagItems(ctx.Host).Single().Id);
    }

    [Theory]
    [InlineData("equip", 19, false)]        // worn: no second one drops
    [InlineData("gridEquip", 19, false)]    // in the bag: neither
    [InlineData("equip", 22, true)]         // another unique item does not stand in the way
    public void A_unique_item_held_already_does_not_drop_again(string where, int heldId, bool drops)
    {
        var c = Ready(s =>
        {
            var held = new JsonObject { ["id"] = heldId, ["name"] = "held", ["is_translate"] = 1, ["money"] = 1, ["min_quality"] = 2, ["max_quality"] = 6 };
            s.SetString(where, Container(("userEquip_3", Record(held, 4))));
        });
        Assert.Equal(19, Json.Int(Template("2", 4)["id"]));
        Drop(c, 3, 5000, 300, 50, 4);
        Assert.Equal(drops ? 1 : 0, BagItems(c.Host).Count(i => i.Id == 19));
    }

    [Theory]
    [InlineData(1, 1000, 1, true, 25)]
    [InlineData(1, 300, 2, true, 50)]
    [InlineData(1, 80, 3, false, 0)]
    [InlineData(10, 300, 2, true, 80)]        // stage 10 at floor 650: L = 4, 2 x (20 + 20)
    public void Automatic_selling_at_num_1_sells_qualities_1_and_2_for_their_price(int stage, int b, int quality, bool sold, int price)
    {
        var c = Ready(s =>
        {
            s.SetString("system", Json.Text(new JsonObject
            {
                ["medicament"] = "{\"num\":1,\"isopen\":0}", ["equip"] = "{\"num\":1,\"isopen\":1}", ["shop"] = 0, ["event"] = 0, ["suspend"] = 0,
            }));
            s.SetInt("level_num", 650);
        }, stage);
        long gold = c.Store.GetInt("user_money");
        Drop(c, 1, 10, b, 0);
        if (sold) Assert.Empty(BagItems(c.Host));
        else Assert.Equal([("Grid_1", "userEquip_1", 1, quality, 1)], BagItems(c.Host));
        Assert.Equal(gold + price, c.Store.GetInt("user_money"));
        Assert.Equal((gold + price).ToString(), c.Host.Node("Top/Gold/Text").Label!.Text);
    }

    [Fact]
    public void With_automatic_selling_off_every_quality_goes_to_the_bag()
    {
        var c = Ready(s => s.SetString("system", """{"medicament":"{}","equip":"{\"num\":3,\"isopen\":0}","shop":0,"event":0,"suspend":0}"""));
        Drop(c, 1, 10, 1000, 0);
        Assert.Single(BagItems(c.Host));
    }

    [Theory]
    [InlineData(10, 650, 4)]
    [InlineData(4, 650, 1)]
    [InlineData(4, 100000, 1)]
    [InlineData(5, 299, 1)]
    [InlineData(5, 600, 2)]
    [InlineData(0, 5000, 1)]          // endless mode
    [InlineData(30, 3000, 10)]        // 6 x 10, kept at 10
    public void The_level_of_a_new_item_grows_with_stage_and_floor(int stage, int floor, int level)
    {
        var c = Ready(s => s.SetInt("level_num", floor), stage);
        Assert.Equal(level, Bag.CurrentItemLevel());
        Drop(c, 2, 10, 300, 50, 0);
        Assert.Equal(level, BagItems(c.Host)[0].Level);
        Assert.Equal(level, Json.Int(StoredRecord(c.Store, "gridEquip", "userEquip_1")["lv"]));
        Assert.Equal(1, Json.Int(StoredRecord(c.Store, "gridEquip", "userEquip_1")["level"]));
    }

    [Fact]
    public void The_25th_item_finds_no_cell_and_is_lost()
    {
        var c = Ready();
        for (int i = 0; i < Bag.Cells; i++) Assert.NotNull(c.Bag.Add(Template("1", i % 14), c.Role, 1, 0, 0));
        string stored = c.Store.GetString("gridEquip");
        Assert.Null(c.Bag.Add(Template("1", 0), c.Role, 6, 0, 0));
        Assert.Equal(Bag.Cells, BagItems(c.Host).Count);
        Assert.Equal(stored, c.Store.GetString("gridEquip"));
        Assert.DoesNotContain(c.Host.Runtime.LogLines, l => l.Contains("no equipment"));
    }

    [Fact]
    public void An_item_shows_its_picture_on_a_frame_in_its_quality_colour()
    {
        var c = Ready();
        var frames = new List<Tower.Engine.Nodes.Colour>();
        for (int q = 1; q <= 6; q++)
        {
            var node = c.Bag.Add(Template("1", 7), c.Role, q, 0, 0)!;
            Assert.Equal("Img/Equip/8", node.Find("Image")!.Image!.Picture);
            frames.Add(node.Image!.Colour);
        }
        // quality 1 keeps the colour the item template is drawn in
        var plain = c.Host.Runtime.Instantiate(c.Host.Runtime.Layouts.Get("Att/GridEquip")!, c.Host.Node("Role/Bottom"));
        Assert.Equal(plain.Image!.Colour, frames[0]);
        c.Host.Runtime.Destroy(plain);
        // the others in their quality's colour
        for (int q = 2; q <= 6; q++) Assert.Equal(ItemText.QualityColour(q)!.Value, frames[q - 1]);
        var e = c.Host.Node("Role/Bottom/EquipList/Grid_1/userEquip_1").Get<RunItem>()!;
        Assert.Equal((8, "圣誓之戒", 1, c.Role), (e.TemplateId, e.ItemName, e.Quality, e.Hero));
        Assert.Same(c.Host.Node("Role/Bottom"), e.BottomBar);
        Assert.Equal(Json.Text(Template("1", 7)), Json.Text(e.ItemTemplate));
        Assert.Equal(Json.Text(Template("1", 7)["foundation"]), Json.Text(e.BaseLines));
        Assert.Null(e.OfferDetailPanel);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void A_kill_drops_from_floor_5_on(int floor, bool drops)
    {
        var c = Ready(s => s.SetInt("level_num", floor));
        c.Role.ItemDropLuck = 100;
        OnScreen.Get<Enemy>()!.TakeDamage(1e9f, HitKind.Normal, 0);
        Assert.Equal(floor + 1, c.Store.GetInt("level_num"));
        Assert.Equal(drops ? 1 : 0, BagItems(c.Host).Count);
    }

    static readonly Dictionary<string, Action<Ctx>> Breaks = new()
    {
        { "an empty ordinary list", c => c.Bag.ItemTable = TableEdit.Equip(new JsonObject { ["1"] = new JsonArray(), ["2"] = new JsonArray() }) },
        { "a template without money", c => { var t = (JsonObject)Template("1", 0).DeepClone(); t.Remove("money"); c.Bag.ItemTable = TableEdit.Equip(new JsonObject { ["1"] = new JsonArray(t) }); } },
        { "a template without max_quality", c => { var t = (JsonObject)Template("1", 0).DeepClone(); t.Remove("max_quality"); c.Bag.ItemTable = TableEdit.Equip(new JsonObject { ["1"] = new JsonArray(t) }); } },
        { "a template without id", c => { var t = (JsonObject)Template("1", 0).DeepClone(); t.Remove("id"); c.Bag.ItemTable = TableEdit.Equip(new JsonObject { ["1"] = new JsonArray(t) }); } },
        { "a stored bag that does not parse", c => c.Store.SetString("gridEquip", "{broken") },
        { "a unique drop over a bag record that does not parse", c =>
            {
                var t = (JsonObject)Template("2", 4).DeepClone();
                c.Bag.ItemTable = TableEdit.Equip(new JsonObject { ["1"] = new JsonArray(t) });
                c.Store.SetString("gridEquip", """{"userEquip_1":"not a record"}""");
            } },
    };

    public static TheoryData<string> BrokenDrops => new(Breaks.Keys);

    [Theory]
    [MemberData(nameof(BrokenDrops))]
    public void A_drop_that_cannot_be_made_is_logged_and_the_climb_goes_on(string what)
    {
        var c = Ready(s => s.SetInt("level_num", 5));
        c.Role.ItemDropLuck = 100;
        Breaks[what](c);
        var enemy = OnScreen.Get<Enemy>()!;
        enemy.TakeDamage(1e9f, HitKind.Normal, 0);
        Assert.True(6 == c.Store.GetInt("level_num"), what);
        Assert.True(enemy.Life > 0, "the next floor's enemy stands");
        Assert.Contains(c.Host.Runtime.LogLines, l => l.StartsWith("no equipment dropped"));
        Assert.Empty(BagItems(c.Host));
    }

    [Fact]
    public void The_tabs_switch_the_bottom_bar_between_skills_bag_and_attributes()
    {
        var c = Ready();
        var h = c.Host;
        var skills = h.Node("Role/Bottom/BottomSkill");
        var home = h.Node("Role/Bottom/BottomSkillPo").Position;
        string Shown() => string.Join(",", new[] { "EquipList", "RoleEquip", "BottomAttribute" }.Where(n => h.Node("Role/Bottom/" + n).ActiveSelf))
            + (skills.WorldRect.X >= Tower.Engine.Runtime.GameRuntime.CanvasWidth ? " skills away" : " skills home");
        Assert.Equal(" skills home", Shown());

        h.Tap("Role/Bottom/BagTab");
        Assert.Equal("EquipList,RoleEquip skills away", Shown());
        Assert.Equal(24, h.Node("Role/Bottom/EquipList").Children.Count(n => n.Get<ItemCell>() != null));
        Assert.Equal(6, h.Node("Role/Bottom/RoleEquip").Children.Count(n => n.Get<ItemCell>() != null));

        c.Role.Attack += 7;
        h.Tap("Role/Bottom/AttributeTab");
        Assert.Equal("BottomAttribute skills away", Shown());
        Assert.StartsWith("攻击：" + c.Role.Attack, h.Node("Role/Bottom/BottomAttribute/Left").Label!.Text);
        Assert.Equal(h.Node("Role/AttributeRight").Label!.Text, h.Node("Role/Bottom/BottomAttribute/Right").Label!.Text);

        h.Tap("Role/Bottom/SkillTab");
        Assert.Equal(" skills home", Shown());
        Assert.Equal(home, skills.Position);
        // the tab of what shows stands out
        h.Tap("Role/Bottom/BagTab");
        h.Frames(1);
        Assert.NotEqual(h.Node("Role/Bottom/BagTab").Image!.Colour, h.Node("Role/Bottom/SkillTab").Image!.Colour);
        Assert.Equal(h.Node("Role/Bottom/AttributeTab").Image!.Colour, h.Node("Role/Bottom/SkillTab").Image!.Colour);
        // Esc puts the bag away
        Assert.True(h.Runtime.Cancel());
        h.Frames(1);
        Assert.Equal(" skills home", Shown());
    }
}
