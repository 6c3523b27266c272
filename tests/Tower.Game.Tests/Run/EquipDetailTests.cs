using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Equipment;
using Tower.Game.Tests.Support;
using static Tower.Game.Tests.Run.EquipFixture;

namespace Tower.Game.Tests.Run;

/// <summary>An item's detail in the run: its text, putting on, taking off, selling, and buying an
/// offered item for home.</summary>
public class EquipDetailTests
{
    const string Buttons = "EquipText/TextBg/TextGroup/EquipButton/";

    static readonly JsonObject Sword = Json.ParseObject("""
        {"id": 1, "name": "试炼剑", "money": 20, "masonry": 100, "min_quality": 1, "max_quality": 6,
         "foundation": [{"type": 1, "num": 10}, {"type": 4, "num": 5}], "special": [{"type": 2, "num": 1}]}
        """)!;

    static Node Put(Ctx c, JsonObject template, int quality, int lv) =>
        c.Bag.Add(template, c.Role, quality, lv, 0) ?? throw new InvalidOperationException("the bag is full");

    static void TapNode(Ctx c, Node n)
    {
        if (!n.ActiveInHierarchy && !c.Host.Node("Role/Bottom/EquipList").ActiveSelf) c.Host.Tap("Role/Bottom/BagTab");
        Assert.True(n.ActiveInHierarchy, n.Name + " is shown");
        c.Host.Runtime.TapNode(n);
        c.Host.Frames(1);
    }

    static string Toast(Ctx c) => c.Host.Node("Prompt").FirstLabel()!.Text;

    static (long att, double block, long pdef) Stats(IStore s) =>
        (s.GetInt("foundation_att"), s.GetFloat("Foundation_block"), s.GetInt("Percentage_def"));

    [Theory]
    [InlineData(10, 1, 1, 10)]
    [InlineData(10, 3, 3, 22)]
    [InlineData(10, 6, 1, 20)]   // g = 1000: 10 + 1000 ÷ 100
    public void A_base_line_grows_with_level_and_quality(int num, int level, int quality, int expected)
    {
        var item = new RunItem { Level = level, Quality = quality };
        Assert.Equal(expected, item.BaseLineValue(num));
    }

    [Theory]
    [InlineData(1, "格挡几率+5%")]
    [InlineData(2, "格挡几率+5%")]
    [InlineData(5, "格挡几率+8%")]
    public void A_block_line_adds_the_quality_bonus(int quality, string line)
    {
        var c = Ready();
        var node = Put(c, Sword, quality, 1);
        TapNode(c, node);
        Assert.Contains(line, c.Host.Node("EquipText/TextBg/TextGroup/Foundation").Label!.Text);
    }

    [Fact]
    public void The_detail_shows_the_title_in_its_colour_and_the_bag_or_worn_actions()
    {
        var c = Ready();
        var node = Put(c, Sword, 3, 2);
        TapNode(c, node);
        var name = c.Host.Node("EquipText/TextBg/TextGroup/Name").Label!;
        Assert.Equal("试炼剑（精良）\r\nLv.2", name.Text);
        Assert.Equal(ItemText.QualityColour(3), name.Colour);
        Assert.Equal("装备", c.Host.Node(Buttons + "Colse2/eqText").Label!.Text);
        Assert.Equal((RunItemKind.PutOn, RunItemKind.SellFromBag), (c.Host.Node(Buttons + "Colse2").Get<RunItem>()!.Kind, c.Host.Node(Buttons + "Colse3").Get<RunItem>()!.Kind));
        Assert.False(c.Host.Node(Buttons + "Masonry").ActiveSelf);
        c.Host.Tap(Buttons + "Colse2");
        Assert.False(c.Host.Node("EquipText").ActiveSelf);
        var worn = Assert.Single(WornItems(c.Host));
        TapNode(c, c.Host.Node("Role/Bottom/RoleEquip/" + worn.Place + "/" + worn.Item));
        Assert.Equal("卸下", c.Host.Node(Buttons + "Colse2/eqText").Label!.Text);
        Assert.Equal((RunItemKind.TakeOff, RunItemKind.SellWorn), (c.Host.Node(Buttons + "Colse2").Get<RunItem>()!.Kind, c.Host.Node(Buttons + "Colse3").Get<RunItem>()!.Kind));
        c.Host.Tap(Buttons + "Close");
        Assert.False(c.Host.Node("EquipText").ActiveSelf);
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void The_godly_text_shows_at_quality_6_only(int quality, bool shown)
    {
        var c = Ready();
        TapNode(c, Put(c, Template("1", 7), quality, 1));
        var god = c.Host.Node("EquipText/TextBg/TextGroup/EquipSkill");
        Assert.Equal(shown, god.ActiveSelf);
        if (shown) Assert.StartsWith("神级之力", god.Label!.Text);
        // a unique item says so in its title
        TapNode(c, Put(c, Template("2", 4), 2, 1));
        Assert.Contains("（唯一）", c.Host.Node("EquipText/TextBg/TextGroup/Name").Label!.Text);
    }

    [Fact]
    public void Wearing_stores_the_record_and_the_stats_and_taking_off_gives_them_back()
    {
        var c = Ready();
        var before = Stats(c.Store);
        int att = c.Role.Attack;
        var node = Put(c, Sword, 3, 3);
        TapNode(c, node);
        c.Host.Tap(Buttons + "Colse2");
        Assert.Equal(att + 22, c.Role.Attack);
        Assert.Equal((before.att + 22, before.block + 6, before.pdef + 2), Stats(c.Store));
        Assert.Equal("{}", c.Store.GetString("gridEquip"));
        Assert.Equal(3, Json.Int(StoredRecord(c.Store, "equip", "userEquip_1")["lv"]));

        TapNode(c, c.Host.Node("Role/Bottom/RoleEquip/RoleGrid_1/userEquip_1"));
        c.Host.Tap(Buttons + "Colse2");
        Assert.Equal(att, c.Role.Attack);
        Assert.Equal(before, Stats(c.Store));
        Assert.Equal("{}", c.Store.GetString("equip"));
        Assert.Equal([("Grid_1", "userEquip_1", 1, 3, 3)], BagItems(c.Host));
    }

    [Fact]
    public void A_second_unique_item_of_its_kind_is_refused_and_nothing_moves()
    {
        var c = Ready();
        var shield = Template("2", 4);
        TapNode(c, Put(c, shield, 2, 1));
        c.Host.Tap(Buttons + "Colse2");
        var stats = Stats(c.Store);
        var second = Put(c, shield, 3, 1);
        TapNode(c, second);
        c.Host.Tap(Buttons + "Colse2");
        Assert.Equal("唯一装备只能装备一件", Toast(c));
        Assert.Single(WornItems(c.Host));
        Assert.Single(BagItems(c.Host));
        Assert.Equal(stats, Stats(c.Store));
        Assert.False(c.Host.Node("EquipText").ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Selling_asks_pays_the_price_and_a_worn_item_loses_its_lines_first(bool worn)
    {
        var c = Ready();
        var before = Stats(c.Store);
        long gold = c.Store.GetInt("user_money");
        TapNode(c, Put(c, Sword, 3, 4));
        if (worn)
        {
            c.Host.Tap(Buttons + "Colse2");
            TapNode(c, c.Host.Node("Role/Bottom/RoleEquip/RoleGrid_1/userEquip_1"));
        }
        c.Host.Tap(Buttons + "Colse3");
        // quality 3 × (money 20 + level 1 × 5)
        Assert.Equal("出售可获得75金币，是否出售？", c.Host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);
        c.Host.Tap("Scenes/ScenesGrid/ScenensButtonRight");           // no: nothing changes
        Assert.Equal(gold, c.Store.GetInt("user_money"));
        Assert.Single(worn ? WornItems(c.Host) : BagItems(c.Host));

        c.Host.Tap(Buttons + "Colse3");
        c.Host.Tap("Scenes/ScenesGrid/ScenensButtonLeft");
        Assert.Equal(gold + 75, c.Store.GetInt("user_money"));
        Assert.Equal((gold + 75).ToString(), c.Host.Node("Top/Gold/Text").Label!.Text);
        Assert.Equal(before, Stats(c.Store));
        Assert.Equal("{}", c.Store.GetString(worn ? "equip" : "gridEquip"));
        c.Host.Frames(1);
        Assert.Empty(BagItems(c.Host));
        Assert.Empty(WornItems(c.Host));
        Assert.False(c.Host.Node("Scenes").ActiveSelf);
        Assert.False(c.Host.Node("EquipText").ActiveSelf);
    }

    [Theory]
    [InlineData(100, 1, 1, 205)]
    [InlineData(100, 2, 1, 280)]
    [InlineData(100, 1, 4, 150 + 66)]
    public void The_purchase_price(int masonry, int quality, int level, int price)
    {
        var t = new JsonObject { ["masonry"] = masonry };
        Assert.Equal(price, RunItem.DiamondPrice(t, quality, level));
    }

    static Ctx Offer(int diamonds, int homeItems = 0)
    {
        var c = Ready(s =>
        {
            s.SetInt("masonry", diamonds);
            var home = new JsonObject();
            for (int i = 0; i < homeItems; i++) home[i.ToString()] = Record(Sword, 1);
            s.SetString("PayEquip", Json.Text(home));
        });
        Put(c, Sword, 1, 1);
        Put(c, Template("1", 0), 2, 1);
        c.Role.EndRun(RunOutcome.Lost);
        c.Host.Frames(1);
        c.Host.Tap("gameover/AccountGrid/Return");
        c.Host.Tap("gameover/EquipPay/ScenesGrid/ScenensButtonLeft");
        return c;
    }

    const string Offered = "gameover/AddEquip/Grids/";
    const string PayButton = "EquipText2/TextBg/TextGroup/EquipButton/Colse2";

    [Fact]
    public void An_offered_item_is_bought_once_and_home_loads()
    {
        var c = Offer(1000);
        TapNode(c, c.Host.Node(Offered + "Grid_1/userEquip_1"));
        Assert.Equal("钻石：205", c.Host.Node("EquipText2/TextBg/TextGroup/EquipButton/Masonry").Label!.Text);
        Assert.Equal("购买", c.Host.Node(PayButton + "/eqText").Label!.Text);
        c.Host.Tap(PayButton);
        Assert.Equal("购买成功，即将返回首页，请到装备设置里选择初始装备", Toast(c));
        Assert.Equal(795, c.Store.GetInt("masonry"));
        c.Host.Tap(PayButton);                                          // a second tap pays nothing
        TapNode(c, c.Host.Node(Offered + "Grid_2/userEquip_2"));        // nor does another item
        if (c.Host.Node("EquipText2").ActiveSelf) c.Host.Tap(PayButton);
        Assert.Equal(795, c.Store.GetInt("masonry"));
        var home = Stored(c.Store, "PayEquip");
        var record = Json.ParseObject(Json.Str(Assert.Single(home).Value))!;
        Assert.Equal((1, 1, 1, 205), (Json.Int(record["quality"]), Json.Int(record["level"]), Json.Int(record["ispay"]), Json.Int(record["masonry"])));
        Assert.True(c.Host.RunUntil(() => c.Host.Runtime.ScreenName == "Home", 3));
    }

    [Theory]
    [InlineData(100, 0, "购买需要205钻石，你当前只有100钻石")]
    [InlineData(1000, 36, "家中装备已满，请先出售")]
    public void A_purchase_is_refused_and_takes_nothing(int diamonds, int homeItems, string message)
    {
        var c = Offer(diamonds, homeItems);
        TapNode(c, c.Host.Node(Offered + "Grid_1/userEquip_1"));
        c.Host.Tap(PayButton);
        Assert.Equal(message, Toast(c));
        Assert.Equal(diamonds, c.Store.GetInt("masonry"));
        Assert.Equal(homeItems, Stored(c.Store, "PayEquip").Count);
        c.Host.Seconds(3);
        Assert.Equal("Att", c.Host.Runtime.ScreenName);
    }
}
