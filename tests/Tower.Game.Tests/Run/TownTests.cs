using Tower.Game.Content;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Battle.Skills;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Floors;
using Tower.Game.Run.Town;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

/// <summary>The town of every sixtieth floor: its shops, their offers and prices, and leaving it.</summary>
public class TownTests
{
    sealed record Ctx(HeadlessHost Host, MemoryStore Store, Hero Role, FloorController Level);

    static Ctx Ready(int hero = 1, int seed = 1, Action<MemoryStore>? prepare = null)
    {
        var store = GameHost.NewRun(hero);
        store.SetInt("plot", 1);
        store.SetInt("user_money", 5000);
        prepare?.Invoke(store);
        var host = GameHost.Battle(store, seed);
        return new Ctx(host, store, OnScreen.Get<Hero>()!, OnScreen.Get<FloorController>()!);
    }

    static Node Town(Ctx c) => c.Host.Node("Town");
    static bool Shown(Ctx c, string path) => c.Host.Node("Town/" + path).ActiveInHierarchy;
    static string Toast(Ctx c) => c.Host.Node("Prompt").FirstLabel()!.Text;
    static List<Node> Cards(Ctx c, string list) => c.Host.Node("Town/Bg/" + list).Children.Where(n => !n.IsDestroyed && n.Find("Pay") != null).ToList();
    static List<string> OfferIds(Ctx c) => Cards(c, "Talents").Select(n => n.Find("Pay")!.Get<TownControl>()!.SkillId).ToList();

    /// <summary>A skill record of the fixture tables.</summary>
    static JsonObject Skill(int type, int maxLev, int money = 400, int isPay = 0) => new()
    {
        ["type"] = type, ["name"] = "技能", ["describe"] = "说明", ["ico"] = 0, ["max_lev"] = maxLev, ["money"] = money,
        ["is_pay"] = isPay, ["num"] = new JsonArray(), ["lev"] = new JsonArray(),
    };

    /// <summary>Replaces the talent table's lists and records by a small fixture.</summary>
    static void Fixture(JsonObject skillNum, JsonObject skills)
    {
        var d = OnScreen.Get<GameScreen>()!;
        d.TalentTable = d.TalentTable!.Edited(t => { t["skill_num"] = skillNum; t["skill"] = skills; });
    }

    /// <summary>A talent plan as the talent table writes one.</summary>
    static TalentPlan Plan(JsonObject plan) =>
        TableReader.TalentOf(Tower.Engine.Data.Json.Text(new JsonObject { ["skill_num"] = new JsonObject { ["h"] = plan } })).SkillsByTalentLevel["h"];

    /// <summary>Empties the skill shop of its offers, as leaving the town does.</summary>
    static void NewVisit(Ctx c)
    {
        foreach (var n in Cards(c, "Talents")) c.Host.Runtime.Destroy(n);
        c.Host.Frames(1);
    }

    [Theory]
    [InlineData(250, 10, 225)]
    [InlineData(250, 0, 250)]
    [InlineData(250, -5, 250)]
    [InlineData(333, 15, 284)]   // 333 − trunc(49.95)
    public void Prices_lose_the_heros_discount(int price, int shopMoney, int expected) =>
        Assert.Equal(expected, TownPrices.Discount(price, shopMoney));

    [Fact]
    public void The_potion_shop_shows_discounted_prices_and_a_potion_is_bought_for_good()
    {
        var c = Ready();
        c.Role.ShopDiscountPercent = 10;
        c.Level.OpenTown();
        c.Level.OpenPotionShop();
        foreach (var p in new[] { "DrugAtt", "DrugDef", "DrugLife" })
            Assert.Equal("225", c.Host.Node($"Town/Bg/Drugs/{p}/Money/MoneyText").Label!.Text);
        int att = c.Role.BaseAttack, life = c.Role.BaseMaxLife;
        c.Host.Tap("Town/Bg/Drugs/DrugAtt/Pay");
        c.Host.Tap("Town/Bg/Drugs/DrugLife/Pay");
        Assert.Equal(5000 - 450, c.Store.GetInt("user_money"));
        Assert.Equal((att + 5, life + 25), (c.Store.GetInt("foundation_att"), c.Store.GetInt("foundation_life")));
        Assert.Equal("4550", c.Host.Node("Town/Bg/TopMoney/Money").Label!.Text);
        Assert.Equal("4550", c.Host.Node("Top/Gold/Text").Label!.Text);
    }

    [Theory]
    [InlineData(100, 12, new[] { "b", "c", "t5", "t10" })]
    [InlineData(149, 4, new[] { "b", "c" })]
    [InlineData(150, 15, new[] { "b", "c", "a", "t5", "t10", "t15" })]
    public void Own_candidates_follow_the_floor_and_the_talent_level(int floor, int talentLevel, string[] expected)
    {
        var list = Plan(new JsonObject { ["0"] = new JsonArray("a", "b", "c"), ["5"] = "t5", ["10"] = "t10", ["15"] = "t15" });
        Assert.Equal(expected, FloorController.OwnCandidates(list, floor, talentLevel));
    }

    [Fact]
    public void A_short_or_missing_starting_list_gives_only_the_entries_it_has()
    {
        Assert.Equal(["b"], FloorController.OwnCandidates(Plan(new JsonObject { ["0"] = new JsonArray("a", "b") }), 10, 0));
        Assert.Empty(FloorController.OwnCandidates(Plan(new JsonObject { ["0"] = new JsonArray() }), 200, 0));
        Assert.Equal(["t5"], FloorController.OwnCandidates(Plan(new JsonObject { ["5"] = "t5" }), 200, 7));
    }

    [Fact]
    public void Own_offers_need_room_to_grow_and_a_one_level_skill_can_still_be_the_other_heros_offer()
    {
        var c = Ready(hero: 1, prepare: s => { s.SetInt("max_level_id", 1); s.SetInt("talent_level", 5); });
        c.Store.SetString("skill", """{"c":5}""");
        Fixture(
            new JsonObject
            {
                ["1"] = new JsonObject { ["0"] = new JsonArray("a", "b", "c"), ["5"] = "d" },
                ["5"] = new JsonObject { ["0"] = new JsonArray("x") },
            },
            new JsonObject
            {
                // b: one level only; c: learned to its top; d: can grow
                ["1"] = new JsonObject { ["b"] = Skill(1, 1), ["c"] = Skill(1, 5), ["d"] = Skill(2, 3) },
                ["5"] = new JsonObject { ["x"] = Skill(1, 1, isPay: 1) },
            });
        c.Level.OpenTown();
        c.Level.OpenSkillShop(10);
        Assert.Equal(["d", "x"], OfferIds(c));
    }

    [Fact]
    public void Twenty_draws_on_ineligible_skills_leave_the_shop_with_fewer_offers_and_no_candidates_with_none()
    {
        var c = Ready(hero: 1, prepare: s => s.SetInt("max_level_id", 1));
        Fixture(
            new JsonObject { ["1"] = new JsonObject { ["0"] = new JsonArray("a", "b", "c") } },
            new JsonObject { ["1"] = new JsonObject { ["b"] = Skill(1, 1), ["c"] = Skill(1, 1) } });
        c.Level.OpenTown();
        c.Level.OpenSkillShop(10);
        // no other hero has a list: thirty failed draws, and the shop opens empty
        Assert.Empty(OfferIds(c));
        Assert.True(Shown(c, "Bg/Talents"));

        NewVisit(c);
        Fixture(new JsonObject { ["1"] = new JsonObject { ["0"] = new JsonArray() } }, new JsonObject { ["1"] = new JsonObject() });
        c.Level.OpenSkillShop(200);
        Assert.Empty(OfferIds(c));
        Assert.Empty(c.Host.Runtime.LogLines.Where(l => l.Contains("Exception")));
    }

    [Fact]
    public void Other_heroes_count_once_their_stages_are_open_and_hero_4_never()
    {
        var c = Ready(hero: 1);
        var lists = new JsonObject();
        var skills = new JsonObject();
        foreach (var h in new[] { "1", "2", "3", "4", "5" })
        {
            lists[h] = new JsonObject { ["0"] = new JsonArray("s" + h) };
            skills[h] = new JsonObject { ["s" + h] = Skill(1, 3, isPay: 1) };
        }
        // hero 1's own list offers nothing of its own: its one skill is learned to the top
        c.Store.SetString("skill", """{"s1":3}""");
        Fixture(lists, skills);
        foreach (var (maxLevel, expected) in new[] { (1, "s5"), (4, "s3 s5"), (6, "s2 s3 s5") })
        {
            c.Store.SetInt("max_level_id", maxLevel);
            var seen = new SortedSet<string>(StringComparer.Ordinal);
            for (int visit = 0; visit < 40; visit++)
            {
                NewVisit(c);
                c.Level.OpenSkillShop(10);
                seen.UnionWith(OfferIds(c));
            }
            Assert.Equal(expected, string.Join(" ", seen));
        }
    }

    [Fact]
    public void An_other_hero_draw_that_names_no_skill_is_a_failed_draw()
    {
        var c = Ready(hero: 1, prepare: s => s.SetInt("max_level_id", 1));
        // hero 5's list has members "0" (empty) and "5" (a skill its table lacks)
        Fixture(
            new JsonObject { ["1"] = new JsonObject { ["0"] = new JsonArray() }, ["5"] = new JsonObject { ["0"] = new JsonArray(), ["5"] = "gone" } },
            new JsonObject { ["1"] = new JsonObject(), ["5"] = new JsonObject() });
        c.Level.OpenTown();
        c.Level.OpenSkillShop(10);
        Assert.Empty(OfferIds(c));
        Assert.True(Shown(c, "Bg/Talents"));
    }

    [Theory]
    [InlineData(10, 600, 4)]
    [InlineData(0, 5000, 1)]    // endless mode
    [InlineData(30, 3000, 10)]  // 6 × 10, never above 10
    [InlineData(7, 450, 2)]     // 1.4 × 1.5 = 2.1
    [InlineData(1, 60, 1)]
    public void Gamble_items_have_the_level_of_the_stage_and_floor(int stage, int floor, int expected) =>
        Assert.Equal(expected, TownPrices.GambleItemLevel(stage, floor));

    [Theory]
    [InlineData(3, 20, 2, 450)]
    [InlineData(1, 20, 1, 125)]
    [InlineData(2, 30, 10, 800)]
    public void Gamble_prices(int quality, int money, int lv, int expected) => Assert.Equal(expected, TownPrices.GamblePrice(quality, money, lv));

    [Fact]
    public void Without_the_gold_nothing_is_bought_anywhere()
    {
        var c = Ready(hero: 1, prepare: s => { s.SetInt("user_money", 0); s.SetInt("talent_level", 10); });
        c.Level.OpenTown();
        c.Level.OpenSkillShop(10);
        var before = (c.Store.GetString("skill"), c.Store.GetInt("foundation_att"), c.Role.LifeRecoveryPercent);
        Assert.NotEmpty(OfferIds(c));
        c.Host.Tap("Town/Bg/Talents/" + Cards(c, "Talents")[0].Name + "/Pay");
        Assert.Equal("金币不足", Toast(c));
        Assert.True(Cards(c, "Talents")[0].Find("Pay")!.ActiveSelf);
        c.Level.OpenPotionShop();
        c.Host.Tap("Town/Bg/Drugs/DrugAtt/Pay");
        Assert.Equal("金币不足", Toast(c));
        Town(c).Get<TownScreen>()!.Control!.OpenGamble();
        var offer = Cards(c, "Gambling")[0];
        c.Host.Tap("Town/Bg/Gambling/" + offer.Name + "/Pay");
        Assert.Equal("金币不足", Toast(c));
        Assert.True(offer.Find("Pay")!.ActiveSelf);
        Assert.Equal(before, (c.Store.GetString("skill"), c.Store.GetInt("foundation_att"), c.Role.LifeRecoveryPercent));
        Assert.Equal(0, c.Store.GetInt("user_money"));
        Assert.Null(c.Host.Node("Role/Bottom/EquipList").GetInChildren<RunItem>());
    }

    /// <summary>A skill offer made by hand for one skill id of the shipped tables.</summary>
    static Node Offer(Ctx c, string hero, string id)
    {
        c.Level.OpenTown();
        c.Level.OpenSkillShop(10);
        NewVisit(c);
        var skills = OnScreen.Get<GameScreen>()!.TalentTable!.SkillsOf(hero);
        c.Level.AddSkillOffer(c.Level.SkillOfferTemplate, c.Host.Node("Town/Bg/Talents"), id, skills);
        c.Host.Frames(1);
        return c.Host.Node("Town/Bg/Talents/ShopSkill" + id);
    }

    [Fact]
    public void A_passive_bought_again_rises_one_level_and_the_snapshot_keeps_it()
    {
        // hero 1 starts with 圣光庇护 (1001): 5% healed a floor, +1 a level
        var c = Ready(hero: 1);
        int restore = c.Role.LifeRecoveryPercent;
        var offer = Offer(c, "1", "1001");
        Assert.Equal("Img/ico/0", offer.Find("TalentImg")!.Image!.Picture);
        Assert.Equal("400", offer.Find("Money/MoneyText")!.Label!.Text);
        // the card says the hero has it and what buying gives, and reads as at the next level
        Assert.Equal("已拥有 Lv.1 → Lv.2", offer.Find("Level")!.Label!.Text);
        Assert.Contains("恢复6%", offer.Find("Describe")!.Label!.Text);
        c.Host.Tap("Town/Bg/Talents/ShopSkill1001/Pay");
        Assert.Equal(restore + 1, c.Role.LifeRecoveryPercent);
        Assert.Equal(restore + 1, c.Store.GetInt("Restore_percentage"));
        Assert.Equal(2, Json.Int(Json.ParseObject(c.Store.GetString("skill"))!["1001"]));
        Assert.Equal(4600, c.Store.GetInt("user_money"));
        Assert.False(offer.Find("Pay")!.ActiveSelf);
        Assert.True(offer.Find("PayOver")!.ActiveSelf);
    }

    [Fact]
    public void The_sixteenth_active_skill_is_refused_and_a_skill_at_its_top_says_so()
    {
        var c = Ready(hero: 1);
        var talent = c.Role.SkillLearning!;
        var bar = c.Host.Node("Role/Bottom/BottomSkill");
        var filler = (JsonObject)OnScreen.Get<GameScreen>()!.TalentTable!.Record["skill"]!["1"]!["1002"]!;
        for (int i = bar.Children.Count(n => !n.IsDestroyed && n.Get<HeroSkill>() != null); i < TownControl.MaxActiveSkills; i++)
            talent.AddActiveSkill("f" + i, 1, filler);
        Assert.Equal("学会 Lv.1", Offer(c, "1", "1005").Find("Level")!.Label!.Text);
        c.Host.Tap("Town/Bg/Talents/ShopSkill1005/Pay");
        Assert.Equal("你的主动技能已达上限，无法再购买", Toast(c));
        Assert.Equal(5000, c.Store.GetInt("user_money"));
        Assert.Null(bar.Find("Skill1005"));

        // a held active skill may still be raised, up to its top
        var offer = Offer(c, "1", "1002");
        Assert.Equal("已拥有 Lv.1 → Lv.2", offer.Find("Level")!.Label!.Text);
        bar.Find("Skill1002")!.Get<HeroSkill>()!.Level = 5;
        c.Host.Tap("Town/Bg/Talents/ShopSkill1002/Pay");
        Assert.Equal("该技能已满级", Toast(c));
        Assert.True(offer.Find("Pay")!.ActiveSelf);
        Assert.Equal(5000, c.Store.GetInt("user_money"));
    }

    [Fact]
    public void An_other_heros_skill_bought_in_town_is_back_after_a_restart()
    {
        var c = Ready(hero: 1);
        Offer(c, "3", "1301");
        c.Host.Tap("Town/Bg/Talents/ShopSkill1301/Pay");
        Assert.NotNull(c.Host.Node("Role/Bottom/BottomSkill/Skill1301"));
        c.Host.Tap("Town/Bg/Close2");
        var again = GameHost.Make(c.Store);
        again.Start("Att");
        Assert.True(again.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready, 6));
        Assert.Same(OnScreen.Get<GameScreen>()!.TalentTable!.Record["skill"]!["3"]!["1301"], again.Node("Role/Bottom/BottomSkill/Skill1301").Get<HeroSkill>()!.SkillRecord);
    }

    [Fact]
    public void The_camp_chooses_and_leaves_behind_mercenaries_up_to_the_heros_number()
    {
        var c = Ready(hero: 1, prepare: s =>
        {
            s.SetInt("plot", 6);
            s.SetInt("max_level_id", 6);
        });
        // 9999 is not in the Role table: no card
        c.Store.SetString("mercenary", """{"1001":{"lv":1,"exp":0,"event":0},"9999":{"lv":1,"exp":0,"event":1},"1002":{"lv":2,"exp":0,"event":0},"1003":{"lv":1,"exp":0,"event":0}}""");
        c.Role.MercenarySlots = 2;
        c.Level.OpenTown();
        c.Host.Tap("Town/Bg/HomeClick/Yb");
        Assert.Equal(["ShopMer1001", "ShopMer1002", "ShopMer1003"], c.Host.Node("Town/Bg/Mers").Children.Where(n => !n.IsDestroyed && n.Get<CampCard>() != null).Select(n => n.Name));
        Assert.False(Shown(c, "Bg/Mers/None"));
        string Event(string id) => Json.Str(Json.ParseObject(c.Store.GetString("mercenary"))![id]!["event"]);
        var name = c.Host.Node("Town/Bg/Mers/ShopMer1002/Name").Label!;
        Assert.DoesNotContain("（已选择）", name.Text);

        c.Host.Tap("Town/Bg/Mers/ShopMer1002");
        Assert.EndsWith("（已选择）", name.Text);
        Assert.Equal(TownControl.ChosenColour, c.Host.Node("Town/Bg/Mers/ShopMer1002").Image!.Colour);
        Assert.Equal("1", Event("1002"));
        // 9999 counts as chosen in the record: two of two
        c.Host.Tap("Town/Bg/Mers/ShopMer1001");
        Assert.Equal("你招募的佣兵最多只能有2位", Toast(c));
        Assert.Equal("0", Event("1001"));
        c.Host.Tap("Town/Bg/Mers/ShopMer1002");
        Assert.Equal("0", Event("1002"));
        Assert.Equal(TownControl.LeftBehindColour, c.Host.Node("Town/Bg/Mers/ShopMer1002").Image!.Colour);
        c.Host.Tap("Town/Bg/Mers/ShopMer1001");
        Assert.Equal("1", Event("1001"));

        // leaving the town: the chosen ones stand in the row, each withholding its upkeep
        c.Host.Tap("Town/Bg/Close");
        c.Host.Tap("Town/Bg/Close2");
        Assert.Equal([1001], c.Role.Mercenaries().Where(m => m.Kind == MercenaryKind.Hired).Select(m => m.Id));
        Assert.Equal(Hero.Upkeep, c.Role.MercenaryUpkeepPercent);
    }

    [Fact]
    public void The_camps_plot_step_moves_the_story_on()
    {
        var c = Ready(hero: 1, prepare: s => { s.SetInt("plot", 6); s.SetInt("level", 3); s.SetInt("level_num", 50); });
        c.Level.OpenTown();
        c.Host.Tap("Town/Bg/HomeClick/Yb");
        Assert.Equal(7, c.Store.GetInt("plot"));
        Assert.True(Shown(c, "Bg/Mers"));
    }

    [Fact]
    public void Offers_stay_for_the_visit_and_the_next_town_builds_its_own()
    {
        var c = Ready(hero: 1, prepare: s => s.SetInt("talent_level", 30));
        c.Level.OpenTown();
        c.Host.Node("Town/Bg/HomeClick/Image").SetActive(true);
        c.Host.Tap("Town/Bg/HomeClick/Image");
        var first = Cards(c, "Talents");
        Assert.Equal(3, first.Count);
        c.Host.Tap("Town/Bg/" + "Talents/" + first[0].Name + "/Pay");
        c.Host.Tap("Town/Bg/Close");
        Assert.True(Shown(c, "Bg/HomeClick") && Shown(c, "Bg/Close2") && !Shown(c, "Bg/Talents"));
        c.Host.Node("Town/Bg/HomeClick/Image").SetActive(true);
        c.Host.Tap("Town/Bg/HomeClick/Image");
        Assert.Equal(first, Cards(c, "Talents"));
        Assert.True(first[0].Find("PayOver")!.ActiveSelf);
        Town(c).Get<TownScreen>()!.Control!.OpenGamble();
        var items = Cards(c, "Gambling");
        Assert.Equal(3, items.Count);

        c.Host.Tap("Town/Bg/Close");
        c.Host.Tap("Town/Bg/Close2");
        Assert.All(first.Concat(items), n => Assert.True(n.IsDestroyed));
        c.Level.OpenTown();
        c.Level.OpenSkillShop(60);
        var next = Cards(c, "Talents");
        Assert.NotEmpty(next);
        Assert.All(next, n => Assert.True(n.Find("Pay")!.ActiveSelf));
        Assert.Empty(next.Intersect(first));
    }

    [Fact]
    public void The_potion_shops_entrance_leads_to_the_potion_shop()
    {
        var c = Ready();
        c.Level.OpenTown();
        c.Host.Node("Town/Bg/HomeClick/Image2").SetActive(true);
        c.Host.Tap("Town/Bg/HomeClick/Image2");
        Assert.True(Shown(c, "Bg/Drugs"));
        Assert.False(Shown(c, "Bg/Talents"));
        Assert.Equal("Img/bg1", c.Host.Node("Town/Bg").Image!.Picture);
        Assert.True(Shown(c, "Bg/Close") && !Shown(c, "Bg/Close2"));
    }

    [Fact]
    public void A_full_bag_takes_no_gold_and_the_offer_stays()
    {
        var c = Ready();
        var bag = OnScreen.Get<Bag>()!;
        var item = (JsonObject)((JsonArray)OnScreen.Get<GameScreen>()!.ItemTable!.Record["1"]!)[0]!;
        while (bag.FreeCell() != null) bag.Add((JsonObject)item.DeepClone(), c.Role, 1, 1, 0);
        c.Host.Frames(1);
        c.Level.OpenTown();
        c.Host.Tap("Town/Bg/HomeClick/Gamble");
        var offer = Cards(c, "Gambling")[0];
        c.Host.Tap("Town/Bg/Gambling/" + offer.Name + "/Pay");
        Assert.Equal("背包已满", Toast(c));
        Assert.Equal(5000, c.Store.GetInt("user_money"));
        Assert.True(offer.Find("Pay")!.ActiveSelf);
        Assert.False(offer.Find("PayOver")!.ActiveSelf);
    }

    [Fact]
    public void An_item_bought_goes_into_the_bag_at_its_level_and_quality()
    {
        var c = Ready(prepare: s => { s.SetInt("level", 10); s.SetInt("level_num", 600); });
        c.Level.OpenTown();
        c.Host.Tap("Town/Bg/HomeClick/Gamble");
        var offer = Cards(c, "Gambling")[0];
        var pay = offer.Find("Pay")!.Get<GambleOffer>()!;
        Assert.Equal(4, pay.ItemLevel);
        Assert.EndsWith("\r\nLv.4", offer.Find("Name")!.Label!.Text);
        Assert.Equal(TownControl.QualityColours[pay.ItemQuality - 1], offer.Find("ImageColor")!.Image!.Colour);
        Assert.Equal(TownPrices.GamblePrice(pay.ItemQuality, Json.Int(pay.ItemTemplate!["money"]), 4).ToString(), offer.Find("Money")!.Label!.Text);
        c.Host.Tap("Town/Bg/Gambling/" + offer.Name + "/Pay");
        Assert.Equal(5000 - pay.ItemPrice, c.Store.GetInt("user_money"));
        var equip = c.Host.Node("Role/Bottom/EquipList").GetInChildren<RunItem>()!;
        Assert.Equal((pay.TemplateId, pay.ItemQuality, 4), (equip.TemplateId, equip.Quality, equip.Level));
        Assert.True(offer.Find("PayOver")!.ActiveSelf);
    }

    [Fact]
    public void An_empty_equipment_table_and_an_empty_camp_open_with_nothing_to_sell()
    {
        var c = Ready();
        OnScreen.Get<GameScreen>()!.ItemTable = OnScreen.Get<GameScreen>().ItemTable!.Edited(r => r["1"] = new JsonArray());
        c.Level.OpenTown();
        c.Host.Tap("Town/Bg/HomeClick/Gamble");
        Assert.Empty(Cards(c, "Gambling"));
        c.Host.Tap("Town/Bg/Close");
        c.Store.SetString("mercenary", "{}");
        Town(c).Get<TownScreen>()!.Control!.OpenCamp();
        Assert.True(Shown(c, "Bg/Mers/None"));
        c.Host.Tap("Town/Bg/Close");
        c.Host.Tap("Town/Bg/Close2");
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
    }

    [Fact]
    public void Leaving_the_town_under_another_overlay_keeps_the_battle_held()
    {
        var c = Ready();
        c.Level.OpenTown();
        Assert.False(c.Role.Node.ActiveSelf);
        OnScreen.Get<GameScreen>()!.Hold(GameScreen.Overlay.Revival);
        c.Host.Tap("Town/Bg/Close2");
        Assert.False(Town(c).ActiveSelf);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>().Clock);
        Assert.Equal([GameScreen.Overlay.Revival], OnScreen.Get<GameScreen>().Holds);
        OnScreen.Get<GameScreen>().Release(GameScreen.Overlay.Revival);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
        Assert.True(c.Role.Node.ActiveSelf);
    }

    [Fact]
    public void Esc_goes_back_from_a_shop_to_the_town_and_then_leaves_it()
    {
        var c = Ready();
        c.Level.OpenTown();
        c.Host.Tap("Town/Bg/HomeClick/Gamble");
        Assert.True(c.Host.Runtime.Cancel());
        c.Host.Frames(1);
        Assert.True(Shown(c, "Bg/HomeClick"));
        Assert.True(c.Host.Runtime.Cancel());
        c.Host.Frames(1);
        Assert.False(Town(c).ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
    }
}
