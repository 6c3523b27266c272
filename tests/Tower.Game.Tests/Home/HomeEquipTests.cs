using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Game.Home.Equipment;
using Tower.Game.Run.Equipment;
using static Tower.Game.Tests.Home.HomeFixture;

namespace Tower.Game.Tests.Home;

/// <summary>The home equipment panel: its cells and slots, an item's detail, wearing, upgrades
/// bought with diamonds, selling, and records the panel has no place for.</summary>
public class HomeEquipTests
{
    // entries of the shipped table: 铁剑 (attack 8, highest quality 4, worth 40), 圣誓之戒 (godly text,
    // worth 70), 龙鳞盾 and 王者之冠 (unique), 先祖的长剑 (highest quality 5, worth 80)
    static readonly JsonObject Sword = Entry(1), Ring = Entry(8), Shield = Entry(19), Crown = Entry(22), OldSword = Entry(5);

    /// <summary>
    /// Starts a home screen with the given diamonds, collection and worn set, and leaves the panel
    /// open. The default for worn is a container without members, so the slots start out free.
    /// </summary>
    static HeadlessHost Opened(int masonry, string pay, string worn = "{}")
    {
        // Both containers are in the store before the home screen starts; a later change is only
        // seen when the panel is opened again.
        var store = WithAccount(masonry, s => { s.SetString("PayEquip", pay); s.SetString("zbEquip", worn); });
        var host = HomeScreen(store);
        OpenEquip(host);
        return host;
    }

    [Theory]
    [InlineData(200, 1, 110)]
    [InlineData(200, 2, 121)]
    [InlineData(200, 3, 133)]
    [InlineData(200, 0, 110)]       // a level below 1 costs as level 1
    [InlineData(1, 9, 0)]           // a cost that cannot grow stays
    public void A_level_costs_half_the_worth_raised_by_a_tenth_per_level(int m, int level, int cost) =>
        Assert.Equal(cost, HomeItemPrices.LevelCost(m, level));

    [Theory]
    [InlineData(1, 150)]
    [InlineData(2, 225)]
    [InlineData(3, 337)]
    [InlineData(4, 841)]            // the fourth step adds 168 × 3
    [InlineData(5, 3361)]           // the fifth adds 420 × 6
    public void A_quality_costs_the_worth_raised_by_half_per_quality_the_fourth_and_fifth_steps_more(int quality, int cost) =>
        Assert.Equal(cost, HomeItemPrices.QualityCost(100, quality));

    [Theory]
    [InlineData(5, 1, 1, 5)]
    [InlineData(5, 3, 1, 7)]        // 5 × 2 × 20 = 200 > 99: + 2
    [InlineData(5, 2, 1, 6)]        // 100 > 99: + 1
    [InlineData(2, 2, 1, 3)]        // a = 40: + level − 1
    [InlineData(10, 1, 3, 16)]      // quality 3 raises by 60 %, truncated
    [InlineData(10, 3, 3, 22)]      // 14 + 14 × 60 ÷ 100
    [InlineData(8, 3, 3, 17)]
    public void A_base_line_grows_with_level_and_quality(int num, int level, int quality, int value)
    {
        Assert.Equal(value, new HomeItem { Level = level, Quality = quality }.BaseLineValue(num));
        Assert.Equal(value, ItemText.BaseLineValue(num, level, quality));
    }

    [Fact]
    public void The_panel_has_36_cells_and_12_slots_holding_the_stored_items_on_frames_of_their_quality()
    {
        var host = Opened(0, Container(Record(Sword, 1), Record(Ring, 4, 3), Record(OldSword, 6)), Container(Record(Shield, 2, 5)));
        var grids = host.Node("EquipTransform/Grids").Children;
        var slots = host.Node("EquipTransform/Equips").Children;
        Assert.Equal(Enumerable.Range(1, 36).Select(n => "Grid_" + n), grids.Select(c => c.Name));
        Assert.Equal(Enumerable.Range(1, 12).Select(n => "Equip_" + n), slots.Select(c => c.Name));
        foreach (var set in new[] { grids, slots })
        {
            var area = set[0].Parent!.Rect;
            Assert.All(set, c => Assert.True(c.Rect.X >= 0 && c.Rect.Y >= 0 && c.Rect.Right <= area.W && c.Rect.Bottom <= area.H, c.Path));
            Assert.Equal(set.Count, set.Select(c => (c.Rect.X, c.Rect.Y)).Distinct().Count());
            Assert.All(set, c => Assert.Equal((88f, 88f), (c.Rect.W, c.Rect.H)));
        }
        Assert.Equal([("Grid_1", 1, 1, 1), ("Grid_2", 8, 4, 3), ("Grid_3", 5, 6, 1)], Items(host, "Grids"));
        Assert.Equal([("Equip_1", 19, 2, 5)], Items(host, "Equips"));

        var button = host.Node("TitleButton/Equip").Get<HomeEquipmentControl>()!;
        var white = host.Node("EquipTransform/Grids/Grid_1/userEquip_1").Image!.Colour;
        Assert.Equal(button.EpicColour, host.Node("EquipTransform/Grids/Grid_2/userEquip_2").Image!.Colour);
        Assert.Equal(button.GodlyColour, host.Node("EquipTransform/Grids/Grid_3/userEquip_3").Image!.Colour);
        Assert.Equal(ItemText.QualityColour(2), host.Node("EquipTransform/Equips/Equip_1/userEquip_1").Image!.Colour);
        Assert.Equal((ItemText.QualityColour(4), ItemText.QualityColour(6)), ((Colour?)button.EpicColour, (Colour?)button.GodlyColour));
        Assert.Equal(ItemText.GodlyRim, host.Node("EquipTransform/Grids/Grid_3/userEquip_3").Image!.BorderColour);
        Assert.Equal(new Colour(0.93f, 0.93f, 0.9f, 1), white);
        var pictures = host.Runtime.Pictures.List("Img/Equip");
        Assert.Equal(pictures[8], host.Node("EquipTransform/Grids/Grid_2/userEquip_2/Image").Image!.Picture);

        // closing shows the title again; the next opening keeps the same cells
        host.TapText("返回");
        Assert.False(host.Node("EquipTransform").ActiveSelf);
        Assert.True(host.Node("TitleButton").ActiveSelf);
        OpenEquip(host);
        Assert.Equal(36, host.Node("EquipTransform/Grids").Children.Count);
        Assert.Equal(3, Items(host, "Grids").Count);
        Assert.Empty(host.Runtime.LogLines);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_detail_shows_title_lines_and_the_godly_text_only_at_quality_6(int quality, bool god)
    {
        var host = Opened(0, Container(Record(Ring, quality, 7)), Container(Record(Sword, 3, 3)));
        Detail(host, "Grids/Grid_1");
        var group = host.Node("EquipTransform/EquipText/TextBg/TextGroup");
        Assert.Equal("圣誓之戒" + (god ? "（神级）" : "（传说）") + "\r\nLv.7", group.Find("Name")!.Label!.Text);
        Assert.Equal(ItemText.QualityColour(quality), group.Find("Name")!.Label!.Colour);
        // attack 6 and life 40 at level 7; attack every ten floors 1 + quality − 2
        Assert.Equal($"攻击+{ItemText.BaseLineValue(6, 7, quality)}\r\n生命+{ItemText.BaseLineValue(40, 7, quality)}\r\n", group.Find("Foundation")!.Label!.Text);
        Assert.Equal($"每过10层增加+{quality - 1}点攻击\r\n", group.Find("Special")!.Label!.Text);
        Assert.Equal(god, group.Find("EquipSkill")!.ActiveSelf);
        if (god) Assert.Equal(Json.Str(Ring["god_text"]), group.Find("EquipSkill")!.Label!.Text);
        Assert.Equal("装备", host.Node(Row + "Wear/eqText").Label!.Text);
        Assert.Equal(HomeItemKind.Equip, host.Node(Row + "Wear").Get<HomeItem>()!.Kind);
        var item = HomeEquipmentControl.ItemIn(host.Node("EquipTransform/Grids/Grid_1"));
        foreach (var control in new[] { "Up", "Wear", "Sell" }) Assert.Same(item, host.Node(Row + control).Get<HomeItem>()!.TargetItem);

        // the blocks stand one under the other inside the card, the controls last
        var shown = new[] { "Name", "Foundation", "Special", "EquipSkill", "EquipButton" }.Select(n => group.Find(n)!).Where(n => n.ActiveSelf).ToList();
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i].Rect.Y >= shown[i - 1].Rect.Bottom + 29, shown[i].Name);
        var bg = host.Node("EquipTransform/EquipText/TextBg").Rect;
        Assert.True(group.Rect.Y > 0 && group.Rect.Y + shown[^1].Rect.Bottom < bg.H, "the card holds its content");
        Assert.True(bg.Y >= 0 && bg.Bottom <= 1280);

        // a worn item offers to take it off; the close control shuts the detail
        host.Tap(Row + "Close");
        Assert.False(host.Node("EquipTransform/EquipText").ActiveSelf);
        Detail(host, "Equips/Equip_1");
        Assert.Equal("铁剑（精良）\r\nLv.3", group.Find("Name")!.Label!.Text);
        Assert.Equal("攻击+17\r\n", group.Find("Foundation")!.Label!.Text);
        Assert.False(group.Find("EquipSkill")!.ActiveSelf);
        Assert.Equal(("卸下", HomeItemKind.Unequip), (host.Node(Row + "Wear/eqText").Label!.Text, host.Node(Row + "Wear").Get<HomeItem>()!.Kind));
    }

    [Fact]
    public void Wearing_fills_the_lowest_free_place_the_12th_slot_and_36th_cell_included_and_a_full_set_keeps_the_item()
    {
        // The amounts 100 to 135 and 200 to 210 serve as name tags that let a record be followed
        // from place to place. Levels run from 1 to 10 and repeat, so the item in cell 36 has
        // level 6.
        var pay = Enumerable.Range(0, 36).Select(i => Record(Sword, 1, 1 + i % 10, 100 + i)).ToArray();
        var worn = Enumerable.Range(0, 11).Select(i => Record(Ring, 2, 1, 200 + i)).ToArray();
        var host = Opened(0, Container(pay), Container(worn));
        var store = host.Runtime.Store;

        Detail(host, "Grids/Grid_36");
        host.Tap(Row + "Wear");
        Assert.False(host.Node("EquipTransform/EquipText").ActiveSelf);
        Assert.Equal(("Equip_12", 1, 1, 6), Items(host, "Equips")[11]);
        Assert.Equal(35, Members(store, "PayEquip").Count);
        Assert.Equal(12, Members(store, "zbEquip").Count);
        Assert.Equal(135, Json.Int(Records(store, "zbEquip")[11]["masonry"]));
        Assert.Equal(1, Json.Int(Records(store, "zbEquip")[11]["ispay"]));

        // taking one off goes to the only free cell, the 36th; the freed slot takes the next one worn
        Detail(host, "Equips/Equip_3");
        host.Tap(Row + "Wear");
        // Cells 1 to 35 are still taken, so the ring from slot 3, tagged 202, can only go to the
        // last one.
        Assert.Equal(("Grid_36", 8, 2, 1), Items(host, "Grids")[35]);
        Assert.Equal(202, Json.Int(Records(store, "PayEquip")[35]["masonry"]));
        Detail(host, "Grids/Grid_1");
        host.Tap(Row + "Wear");
        Assert.Equal(("Equip_3", 1, 1, 1), Items(host, "Equips")[2]);
        // Index 2 for an item worn last of all shows that the stored order follows the slots and
        // not the order of wearing.
        Assert.Equal(100, Json.Int(Records(store, "zbEquip")[2]["masonry"]));

        // every slot taken: the item stays, without a message
        string payText = store.GetString("PayEquip"), wornText = store.GetString("zbEquip");
        Detail(host, "Grids/Grid_2");
        host.Tap(Row + "Wear");
        // Items leaves out empty cells: cell 1 was emptied by the wearing above and stays empty,
        // so the first entry is cell 2.
        Assert.Equal(("Grid_2", 1, 1, 2), Items(host, "Grids")[0]);
        Assert.False(host.Node("Prompt").ActiveSelf);
        Assert.Equal((payText, wornText), (store.GetString("PayEquip"), store.GetString("zbEquip")));
    }

    [Fact]
    public void A_second_unique_item_of_the_same_id_is_not_worn()
    {
        var host = Opened(0, Container(Record(Shield, 3), Record(Crown, 4)), Container(Record(Shield, 5)));
        string worn = host.Runtime.Store.GetString("zbEquip");
        Detail(host, "Grids/Grid_1");
        host.Tap(Row + "Wear");
        Assert.Equal("唯一装备只能装备一件", Toast(host));
        Assert.Equal(2, Items(host, "Grids").Count);
        Assert.Equal(worn, host.Runtime.Store.GetString("zbEquip"));
        // another unique item is worn beside it
        host.Tap(Row + "Close");
        Detail(host, "Grids/Grid_2");
        host.Tap(Row + "Wear");
        Assert.Equal([("Equip_1", 19, 5, 1), ("Equip_2", 22, 4, 1)], Items(host, "Equips"));
    }

    [Fact]
    public void The_upgrade_panel_shows_both_prices_and_buys_a_level_and_a_quality_with_diamonds()
    {
        var host = Opened(1000, Container(Record(OldSword, 3, 3, 80)));
        var store = host.Runtime.Store;
        Detail(host, "Grids/Grid_1");
        host.Tap(Row + "Up");
        Assert.True(host.Node("EquipTransform/EquipUp").ActiveSelf);
        Assert.False(host.Node("EquipTransform/EquipText").ActiveSelf);
        int levelCost = HomeItemPrices.LevelCost(80, 3), qualityCost = HomeItemPrices.QualityCost(80, 3);
        Assert.Equal((52, 270), (levelCost, qualityCost));
        Assert.Equal("等级：Lv.3\r\n\r\n升级到Lv.4\r\n\r\n钻石：52", host.Node(Up + "left").Label!.Text);
        Assert.Equal("钻石：270", host.Node(Up + "right1").Label!.Text);
        Assert.Equal("1000", host.Node(Up + "topText").Label!.Text);
        Assert.Equal(("精良", ItemText.QualityColour(3)), (host.Node(Up + "right2").Label!.Text, (Colour?)host.Node(Up + "right2").Label!.Colour));
        Assert.Equal(("史诗", ItemText.QualityColour(4)), (host.Node(Up + "right3").Label!.Text, (Colour?)host.Node(Up + "right3").Label!.Colour));

        host.Tap(Up + "LevelUp");
        Assert.Equal(1000 - 52, store.GetInt("masonry"));
        Assert.Equal((4, 80 + 52), (Json.Int(Records(store, "PayEquip")[0]["level"]), Json.Int(Records(store, "PayEquip")[0]["masonry"])));
        Assert.StartsWith("等级：Lv.4\r\n\r\n升级到Lv.5", host.Node(Up + "left").Label!.Text);
        Assert.Equal("948", host.Node(Up + "topText").Label!.Text);

        host.Tap(Up + "QualityUp");
        Assert.Equal(1000 - 52 - 270, store.GetInt("masonry"));
        var record = Records(store, "PayEquip")[0];
        Assert.Equal((4, 4, 80 + 52 + 270), (Json.Int(record["quality"]), Json.Int(record["level"]), Json.Int(record["masonry"])));
        Assert.Equal(("史诗", "传说"), (host.Node(Up + "right2").Label!.Text, host.Node(Up + "right3").Label!.Text));
        Assert.Equal(host.Node("TitleButton/Equip").Get<HomeEquipmentControl>()!.EpicColour, host.Node("EquipTransform/Grids/Grid_1/userEquip_1").Image!.Colour);
        Assert.Equal("678", host.Node("EquipTransform/Diamond/Text").Label!.Text);

        // at its highest quality (5 for this sword) the next name is the same one
        host.Runtime.Store.SetInt("masonry", 100_000);
        host.Tap(Up + "QualityUp");
        Assert.Equal(("传说", "传说"), (host.Node(Up + "right2").Label!.Text, host.Node(Up + "right3").Label!.Text));
        Assert.Equal(host.Node(Up + "right2").Label!.Colour, host.Node(Up + "right3").Label!.Colour);
        host.Tap(Up + "Close");
        Assert.False(host.Node("EquipTransform/EquipUp").ActiveSelf);
        Assert.False(host.Node("EquipTransform/EquipText").ActiveSelf);
    }

    [Theory]
    [InlineData(10, 2, 1, "当前等级已满级")]          // level 10 is the highest
    [InlineData(3, 4, 2, "当前已为最高品质")]         // the sword's "max_quality" is 4
    [InlineData(3, 6, 2, "当前已为最高品质")]         // quality 6 is the highest
    [InlineData(3, 2, 1, "钻石不足")]                 // 48 for the level: one diamond short
    [InlineData(3, 2, 2, "钻石不足")]
    public void An_upgrade_that_cannot_be_had_is_refused_with_its_message_and_changes_nothing(int level, int quality, int kind, string message)
    {
        var host = Opened(HomeItemPrices.LevelCost(40, 3) - 1, Container(Record(Sword, quality, level, 40)));
        var store = host.Runtime.Store;
        string pay = store.GetString("PayEquip");
        long diamonds = store.GetInt("masonry");
        Detail(host, "Grids/Grid_1");
        host.Tap(Row + "Up");
        host.Tap(Up + (kind == 1 ? "LevelUp" : "QualityUp"));
        Assert.Equal(message, Toast(host));
        Assert.Equal((pay, diamonds), (store.GetString("PayEquip"), store.GetInt("masonry")));
        Assert.Equal((level, quality), (Items(host, "Grids")[0].Level, Items(host, "Grids")[0].Quality));
    }

    [Fact]
    public void Selling_asks_first_and_pays_half_the_diamonds_put_into_the_item()
    {
        var host = Opened(5, Container(Record(Sword, 1, 1, 100), Record(Ring, 3, 2, 301), Record(Crown, 4, 1, 120)));
        var store = host.Runtime.Store;
        Detail(host, "Grids/Grid_2");
        host.Tap(Row + "Sell");
        Assert.True(host.Node("EquipTransform/EquipSale").ActiveSelf);
        Assert.Equal("出售可获得150钻石，是否出售？", host.Node("EquipTransform/EquipSale/ScenesGrid/ScenesText").Label!.Text);

        // no keeps everything
        host.TapText("否");
        Assert.False(host.Node("EquipTransform/EquipSale").ActiveSelf);
        Assert.Equal(3, Items(host, "Grids").Count);
        Assert.Equal(5, store.GetInt("masonry"));

        host.Tap(Row + "Sell");
        host.TapText("是");
        Assert.False(host.Node("EquipTransform/EquipSale").ActiveSelf);
        Assert.False(host.Node("EquipTransform/EquipText").ActiveSelf);
        Assert.Equal(155, store.GetInt("masonry"));
        Assert.Equal("155", host.Node("EquipTransform/Diamond/Text").Label!.Text);
        // the sold item left the store in the same frame, and the next one moved up into its place
        // at once, as the next visit shows it
        Assert.Equal([100, 120], Records(store, "PayEquip").Select(r => Json.Int(r["masonry"])));
        host.Frames(1);
        Assert.Equal([("Grid_1", 1, 1, 1), ("Grid_2", 22, 4, 1)], Items(host, "Grids"));
        var again = HomeScreen(store);
        OpenEquip(again);
        Assert.Equal([("Grid_1", 1, 1, 1), ("Grid_2", 22, 4, 1)], Items(again, "Grids"));
    }

    [Fact]
    public void Records_without_a_place_are_kept_after_the_shown_ones_and_take_places_freed_at_the_next_opening()
    {
        // 37 records and one that cannot be read (damaged after start-up, which would have removed it); 13 worn
        var pay = Enumerable.Range(0, 38).Select(i => i == 5 ? "not a record" : Record(Sword, 1, 1, 1000 + i)).ToArray();
        var worn = Enumerable.Range(0, 13).Select(i => Record(Ring, 2, 1, 2000 + i)).ToArray();
        var store = WithAccount(0, s => s.SetString("zbEquip", Container(worn)));
        var host = HomeScreen(store);
        store.SetString("PayEquip", Container(pay));
        OpenEquip(host);
        Assert.Equal(36, Items(host, "Grids").Count);
        Assert.Equal(12, Items(host, "Equips").Count);
        Assert.Equal(1036, HomeEquipmentControl.ItemIn(host.Node("EquipTransform/Grids/Grid_36"))!.DiamondsPaid);

        // taking a worn item off finds the collection full: nothing moves, nothing is lost
        Detail(host, "Equips/Equip_1");
        host.Tap(Row + "Wear");
        var stored = Members(store, "PayEquip");
        Assert.Equal(38, stored.Count);
        Assert.Equal(Enumerable.Range(0, 38).Where(i => i != 5).Select(i => 1000 + i).Take(36),
            stored.Take(36).Select(m => Json.Int(Json.ParseObject(m)!["masonry"])));
        Assert.Equal(["not a record", pay[37]], stored.Skip(36));
        Assert.Equal(worn, Members(store, "zbEquip"));

        // selling frees a cell: the record kept without one takes it when the panel opens again
        Detail(host, "Grids/Grid_1");
        host.Tap(Row + "Sell");
        host.TapText("是");
        Assert.Equal(37, Members(store, "PayEquip").Count);
        host.TapText("返回");
        OpenEquip(host);
        var cells = Items(host, "Grids");
        Assert.Equal(36, cells.Count);
        Assert.Equal(1037, HomeEquipmentControl.ItemIn(host.Node("EquipTransform/Grids/Grid_36"))!.DiamondsPaid);

        // the worn set's 13th takes the slot its first leaves at the next visit
        Detail(host, "Grids/Grid_2");
        host.Tap(Row + "Sell");
        host.TapText("是");
        Detail(host, "Equips/Equip_1");
        host.Tap(Row + "Wear");
        Assert.Equal(12, Members(store, "zbEquip").Count);
        Assert.Equal(worn[12], Members(store, "zbEquip")[^1]);
        var kept = Members(store, "PayEquip");
        Assert.Equal("not a record", kept[^1]);
        Assert.Contains(host.Runtime.LogLines, l => l.Contains("kept without a place"));
        // the next start-up takes the damaged record out and names it; every sound one stays
        var next = HomeScreen(store);
        Assert.Contains("家园装备", next.Node("DataError/Panel/Text").Label!.Text);
        Assert.Equal(kept.SkipLast(1), Members(store, "PayEquip"));
        OpenEquip(next);
        Assert.Equal(12, Items(next, "Equips").Count);
        Assert.Equal(2012, HomeEquipmentControl.ItemIn(next.Node("EquipTransform/Equips/Equip_12"))!.DiamondsPaid);
    }

    [Fact]
    public void A_collection_changed_behind_the_panel_is_read_again_not_overwritten()
    {
        // The panel is opened once with the sword, so it has already read a collection that is
        // then replaced in the store.
        var host = Opened(0, Container(Record(Sword, 1)));
        host.TapText("返回");
        // a log-in replaces the collection with the account's copy while the home screen stays
        host.Runtime.Store.SetString("PayEquip", Container(Record(Ring, 5, 4), Record(Crown, 2)));
        OpenEquip(host);
        Assert.Equal([("Grid_1", 8, 5, 4), ("Grid_2", 22, 2, 1)], Items(host, "Grids"));
        host.Frames(1);
        Detail(host, "Grids/Grid_2");
        host.Tap(Row + "Wear");
        // Wearing the crown writes both containers. Cells left over from the first opening would
        // bring the sword, id 1, back into this list.
        Assert.Equal([8], Records(host.Runtime.Store, "PayEquip").Select(r => Json.Int(r["eqjson"]!["id"])));
        Assert.Equal([22], Records(host.Runtime.Store, "zbEquip").Select(r => Json.Int(r["eqjson"]!["id"])));
    }

    [Fact]
    public void Closing_the_panel_puts_away_its_detail_upgrade_panel_and_sale_dialog_and_esc_closes_each_in_turn()
    {
        var host = Opened(0, Container(Record(Sword, 1)));
        Detail(host, "Grids/Grid_1");
        host.Tap(Row + "Sell");
        // Cancel must report true each time, meaning that something took the key, and one press
        // may close only the topmost part; the checks after each press show the next part still
        // open or closed in turn.
        Assert.True(host.Runtime.Cancel());                 // Esc: the sale dialog answers no
        host.Frames(1);
        Assert.False(host.Node("EquipTransform/EquipSale").ActiveSelf);
        Assert.True(host.Node("EquipTransform/EquipText").ActiveSelf);
        Assert.True(host.Runtime.Cancel());                 // then the detail closes
        host.Frames(1);
        Assert.False(host.Node("EquipTransform/EquipText").ActiveSelf);
        Assert.True(host.Runtime.Cancel());                 // then the panel
        host.Frames(1);
        Assert.False(host.Node("EquipTransform").ActiveSelf);
        Assert.True(host.Node("TitleButton").ActiveSelf);

        OpenEquip(host);
        Detail(host, "Grids/Grid_1");
        host.Tap(Row + "Up");
        // This is the panel's own close control, tapped while the upgrade panel is still open on
        // top of it.
        host.Tap("EquipTransform/Close");
        foreach (var part in new[] { "EquipTransform", "EquipTransform/EquipText", "EquipTransform/EquipUp", "EquipTransform/EquipSale" })
            Assert.False(host.Node(part).ActiveSelf, part);
        Assert.True(host.Node("TitleButton").ActiveSelf);
        // Asking for a sale and answering no, then only looking at the upgrade prices, must leave
        // the single record in the collection.
        Assert.Equal(1, Members(host.Runtime.Store, "PayEquip").Count);
    }
}
