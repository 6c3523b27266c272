using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Game.Home.PublicSkills;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using static Tower.Game.Tests.Home.HomeFixture;

namespace Tower.Game.Tests.Home;

/// <summary>The public-skill panel: its rows and cells, the detail, buying a level and its refusals,
/// the reset with its refund, and a selection that outlives its cell.</summary>
public class PublicSkillTests
{
    const string Bar = "PublicSkill/Top/", Area = "PublicSkill/BottomText/", Toasts = "PublicSkill/Prompt";

    /// <summary>A small table: "50" (price 100, no levels needed, +3 a level) and "51" (price 50, five
    /// levels needed first) in one tree, "52" alone in a second.</summary>
    static JsonObject Table() => Json.ParseObject("""
        {"key":{"50":"试炼之道","51":"试炼之道","52":"旁支"},
         "val":{"试炼之道":{"50":{"name":"试炼","describe":"攻击+A（当前+B）","ico":1,"max_lev":5,"money":100,"must":0,"num":3},
                            "51":{"name":"进阶","describe":"每级A点","ico":2,"max_lev":3,"money":50,"must":5,"num":1}},
                "旁支":{"52":{"name":"旁支","describe":"B/A","ico":3,"max_lev":1,"money":10,"must":0,"num":7}}}}
        """)!;

    /// <summary>The home screen over a store with those diamonds and levels, the small table in place
    /// of the shipped one (null keeps the shipped one), the panel open.</summary>
    static HeadlessHost Opened(int masonry, string levels = "{}", int bought = 0, bool small = true)
    {
        var store = WithAccount(masonry, s => { s.SetString("publicSkill", levels); s.SetInt("public_skill_num", bought); });
        var host = HomeScreen(store);
        if (small) OnScreen.Get<GameScreen>()!.PublicSkillTable = TableEdit.PublicSkill(Table());
        OpenSkills(host);
        return host;
    }

    static string Text(HeadlessHost host, string path) => host.Node(path).Label!.Text;

    static void Buy(HeadlessHost host, string id)
    {
        TapNode(host, Skill(host, id).Node);
        host.Tap(Area + "UpImg");
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 125)]
    [InlineData(2, 156)]
    [InlineData(3, 195)]
    [InlineData(4, 243)]
    public void A_level_costs_a_quarter_more_than_the_one_before(int level, int price) =>
        Assert.Equal(price, PublicSkillPrices.Price(100, level));

    [Theory]
    [InlineData(3, 381)]
    [InlineData(5, 819)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]             // a level below nothing was never paid for
    public void What_levels_cost_together(int levels, long cost) => Assert.Equal(cost, PublicSkillPrices.Cost(100, levels));

    [Fact]
    public void The_panel_lists_one_row_per_tree_in_table_order_with_a_cell_per_skill()
    {
        var host = Opened(123456, "{\"1\":3,\"2\":20}", 23, small: false);
        Assert.Equal(("123456", "23"), (Text(host, Bar + "Masonry"), Text(host, Bar + "Shu")));
        var table = Json.ParseObject(File.ReadAllText(Path.Combine(Repo.Content, "Json", "PublicSkill.json")))!;
        var trees = (JsonObject)table["val"]!;
        var list = host.Node("PublicSkill/SkillList");
        var rows = list.Children.ToList();
        Assert.Equal(trees.Select(t => t.Key), rows.Select(r => r.FirstLabel()!.Text));
        Assert.All(rows, r => Assert.NotNull(r.Get<PublicSkillRow>()));
        var icos = OnScreen.Get<GameScreen>()!.SkillIcons;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var cells = row.Children.Where(c => c.Get<PublicSkillCell>() != null).ToList();
            var entries = (JsonObject)trees.ElementAt(i).Value!;
            Assert.Equal(entries.Select(e => e.Key), cells.Select(c => c.Get<PublicSkillCell>()!.Id));
            foreach (var cell in cells)
            {
                var e = entries[cell.Get<PublicSkillCell>()!.Id]!;
                int level = cell.Get<PublicSkillCell>()!.Id switch { "1" => 3, "2" => 20, _ => 0 };
                Assert.Equal(level + "/" + Json.Int(e["max_lev"]), cell.Find("Text")!.Label!.Text);
                Assert.Equal(level == 0 ? Colour.FromBytes(99, 99, 99, 255) : Colour.White, cell.Image!.Colour);
                Assert.Equal(icos[Json.Int(e["ico"])], cell.Image.Picture);
                // a tree longer than a line wraps inside its row
                Assert.True(cell.Rect.X >= 0 && cell.Rect.Right <= row.Rect.W && cell.Rect.Bottom <= row.Rect.H, cell.Path);
                Assert.Equal((88f, 88f), (cell.Rect.W, cell.Rect.H));
            }
            Assert.Equal(cells.Count, cells.Select(c => (c.Rect.X, c.Rect.Y)).Distinct().Count());
            if (i > 0) Assert.True(row.Rect.Y >= rows[i - 1].Rect.Bottom, row.Path);
        }
        Assert.Equal(2, rows[1].Children.Where(c => c.Get<PublicSkillCell>() != null).Select(c => c.Rect.Y).Distinct().Count());
        Assert.True(list.MaxScroll > 0, "the list scrolls to its last tree");
        Assert.Empty(host.Runtime.LogLines);
    }

    [Fact]
    public void The_detail_shows_name_level_needs_price_and_the_description_with_A_and_B()
    {
        var host = Opened(1000);
        TapNode(host, Skill(host, "50").Node);
        Assert.Equal("试炼（Lv.0/5）", Text(host, Area + "Mz"));
        Assert.Equal("0\r\n所需天赋", Text(host, Area + "Tf"));
        Assert.Equal("100\r\n所需钻石", Text(host, Area + "Bs"));
        Assert.Equal("攻击+3（当前+0）", Text(host, Area + "Ms"));
        Assert.False(host.Node(Area + "Hint").ActiveSelf);

        host.Tap(Area + "UpImg");
        Assert.Equal((900L, 1L, "{\"50\":1}"), (host.Runtime.Store.GetInt("masonry"), host.Runtime.Store.GetInt("public_skill_num"), host.Runtime.Store.GetString("publicSkill")));
        Assert.Equal(("试炼（Lv.1/5）", "125\r\n所需钻石", "攻击+3（当前+3）"), (Text(host, Area + "Mz"), Text(host, Area + "Bs"), Text(host, Area + "Ms")));
        var cell = Skill(host, "50").Node;
        Assert.Equal(("1/5", Colour.White), (cell.Find("Text")!.Label!.Text, cell.Image!.Colour));
        Assert.Equal(("900", "1"), (Text(host, Bar + "Masonry"), Text(host, Bar + "Shu")));

        // "A" is replaced first, so a "B" standing for the total is never the amount's
        TapNode(host, Skill(host, "52").Node);
        Assert.Equal("0/7", Text(host, Area + "Ms"));
    }

    [Theory]
    [InlineData(99, 0, 0, "升级所需钻石不足")]
    [InlineData(0, 5, 9, "升级所需钻石不足")]          // too few diamonds wins even at the highest level
    [InlineData(10_000, 5, 9, "等级已升级到最高级")]
    [InlineData(10_000, 6, 9, "等级已升级到最高级")]    // a level above the highest (the table changed)
    public void A_level_that_cannot_be_had_is_refused_in_order_and_changes_nothing(int masonry, int level, int bought, string message)
    {
        var host = Opened(masonry, "{\"50\":" + level + "}", bought);
        var store = host.Runtime.Store;
        Buy(host, "50");
        Assert.True(host.Node(Toasts).ActiveSelf);
        Assert.Equal(message, Toast(host, Toasts));
        Assert.Equal((masonry, bought, "{\"50\":" + level + "}"), ((int)store.GetInt("masonry"), (int)store.GetInt("public_skill_num"), store.GetString("publicSkill")));
    }

    [Fact]
    public void A_skill_that_needs_five_levels_opens_after_five_in_any_tree_and_locks_again_after_a_reset()
    {
        var host = Opened(10_000);
        var store = host.Runtime.Store;
        Buy(host, "51");
        Assert.Equal("升级需要点满5天赋", Toast(host, Toasts));
        for (int i = 0; i < 4; i++) Buy(host, "50");
        Buy(host, "52");
        Assert.Equal(5, store.GetInt("public_skill_num"));
        Buy(host, "51");
        Assert.Equal("{\"50\":4,\"52\":1,\"51\":1}", store.GetString("publicSkill"));
        int spent = 100 + 125 + 156 + 195 + 10 + 50;
        Assert.Equal(10_000 - spent, store.GetInt("masonry"));

        host.Tap("PublicSkill/Reset");
        Assert.Equal((10_000L, 0L, "{}"), (store.GetInt("masonry"), store.GetInt("public_skill_num"), store.GetString("publicSkill")));
        Assert.Equal("10000", Text(host, Bar + "Masonry"));
        Assert.All(host.Node("PublicSkill/SkillList").GetAllInChildren<PublicSkillCell>(), s => Assert.Equal(0, s.Level));
        Buy(host, "51");
        Assert.Equal("升级需要点满5天赋", Toast(host, Toasts));
        Assert.Equal("{}", store.GetString("publicSkill"));
    }

    [Fact]
    public void A_reset_at_level_3_of_a_skill_priced_80_pays_back_305()
    {
        // the shipped "药水强身" costs 80 for its first level, then 100 and 125
        var host = Opened(0, "{\"16\":3}", 3, small: false);
        host.Tap("PublicSkill/Reset");
        Assert.Equal((305L, 0L, "{}"), (host.Runtime.Store.GetInt("masonry"), host.Runtime.Store.GetInt("public_skill_num"), host.Runtime.Store.GetString("publicSkill")));
        Assert.Equal("0/5", Skill(host, "16").Node.Find("Text")!.Label!.Text);
        Assert.True(host.Node("PublicSkill").ActiveSelf);
    }

    [Fact]
    public void A_reset_clears_ids_the_table_no_longer_knows_and_pays_nothing_for_them()
    {
        var host = Opened(7, "{\"50\":2,\"999\":4,\"51\":1}", 7);
        host.Tap("PublicSkill/Reset");
        Assert.Equal((7L + 100 + 125 + 50, 0L, "{}"), (host.Runtime.Store.GetInt("masonry"), host.Runtime.Store.GetInt("public_skill_num"), host.Runtime.Store.GetString("publicSkill")));
        Assert.Contains(host.Runtime.LogLines, l => l.Contains("\"999\""));
    }

    [Fact]
    public void After_a_reset_the_buy_control_no_longer_acts_on_the_cell_it_destroyed()
    {
        var host = Opened(0, "{\"50\":3}", 3);
        var store = host.Runtime.Store;
        TapNode(host, Skill(host, "50").Node);
        host.Tap("PublicSkill/Reset");
        Assert.Equal(381, store.GetInt("masonry"));
        Assert.All(new[] { "Mz", "Ms", "Bs", "Tf" }, t => Assert.Equal("", Text(host, Area + t)));
        Assert.True(host.Node(Area + "Hint").ActiveSelf);

        // nothing selected on the panel: the buy control does nothing (it once bought level 4 for 195)
        host.Tap(Area + "UpImg");
        Assert.Equal((381L, "{}", 0L), (store.GetInt("masonry"), store.GetString("publicSkill"), store.GetInt("public_skill_num")));
        host.Frames(1);
        Buy(host, "50");
        Assert.Equal((281L, "{\"50\":1}"), (store.GetInt("masonry"), store.GetString("publicSkill")));
    }

    [Fact]
    public void After_closing_and_opening_again_nothing_stays_selected_and_the_detail_is_empty()
    {
        var host = Opened(1000);
        var store = host.Runtime.Store;
        TapNode(host, Skill(host, "50").Node);
        host.Tap("PublicSkill/Close");
        Assert.False(host.Node("PublicSkill").ActiveSelf);
        Assert.True(host.Node("TitleButton").ActiveSelf);
        host.Frames(1);
        Assert.Empty(host.Node("PublicSkill/SkillList").Children);
        OpenSkills(host);
        Assert.All(new[] { "Mz", "Ms", "Bs", "Tf" }, t => Assert.Equal("", Text(host, Area + t)));
        host.Tap(Area + "UpImg");
        Assert.Equal((1000L, "{}"), (store.GetInt("masonry"), store.GetString("publicSkill")));

        // a purchase updates the cell shown
        Buy(host, "50");
        Assert.Equal("1/5", Skill(host, "50").Node.Find("Text")!.Label!.Text);
        Assert.Equal(Colour.White, Skill(host, "50").Node.Image!.Colour);
    }

    [Fact]
    public void The_level_and_price_are_those_stored_when_the_level_is_bought()
    {
        var host = Opened(1000);
        var store = host.Runtime.Store;
        TapNode(host, Skill(host, "50").Node);
        store.SetString("publicSkill", "{\"50\":2}");
        host.Tap(Area + "UpImg");
        Assert.Equal((1000L - 156, "{\"50\":3}"), (store.GetInt("masonry"), store.GetString("publicSkill")));
        Assert.Equal("试炼（Lv.3/5）", Text(host, Area + "Mz"));
        Assert.Equal("3/5", Skill(host, "50").Node.Find("Text")!.Label!.Text);
    }
}
