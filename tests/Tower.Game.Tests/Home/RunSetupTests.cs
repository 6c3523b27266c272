/*
 * Drives the real home screen through a headless host to check how a run is set up, started,
 * settled and left. Helpers fill a store with an account, start the screen, wait for its tables
 * and then tap the way from the title over mode, stage and hero to the inheritance page. The tests
 * read the node tree for what the player sees and the store for what is saved. Tests that need the
 * end of a run start the battle screen directly or play stage 1 through. The order matters: the
 * store has to be filled before the host starts, and each page is reached by a tap on the one
 * before it.
 */
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Home.Setup;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Story;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Home;

public class RunSetupTests
{
    /// <summary>A store that notes the order of its writes.</summary>
    sealed class RecordingStore : IStore
    {
        /// <summary>
        /// The real values live in this inner store, so the recorder behaves like a plain memory
        /// store. Only the three setters add to Writes; reads and deletes leave no trace there.
        /// </summary>
        readonly MemoryStore _inner = new();
        /// <summary>
        /// Keys in the order they were set, one entry per call, so a key written twice appears
        /// twice. Values aren't kept here; tests read those back from the store.
        /// </summary>
        public List<string> Writes { get; } = new();
        public long GetInt(string key) => _inner.GetInt(key);
        public double GetFloat(string key) => _inner.GetFloat(key);
        public string GetString(string key) => _inner.GetString(key);
        public void SetInt(string key, long value) { Writes.Add(key); _inner.SetInt(key, value); }
        public void SetFloat(string key, double value) { Writes.Add(key); _inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Writes.Add(key); _inner.SetString(key, value); }
        public bool HasKey(string key) => _inner.HasKey(key);
        public StoreValueKind? KindOf(string key) => _inner.KindOf(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public IReadOnlyCollection<string> Keys => _inner.Keys;
    }

    /// <summary>
    /// Writes the least the home tests need. The value 2 in "ispay" means no run is open; with 1
    /// the home screen would offer the unfinished run back before the start flow.
    /// </summary>
    static void Account(IStore s, int maxLevel)
    {
        s.SetString("username", "TESTER01");
        s.SetString("userPhone", "tester");
        s.SetInt("max_level_id", maxLevel);
        s.SetInt("ispay", 2);
    }

    /// <summary>The home screen of a player with an account, once its tables are in.</summary>
    static HeadlessHost Home(IStore store)
    {
        var host = GameHost.Make(store);
        host.Start("Home");
        // The tables arrive some frames after the start, and the pages are built from them.
        // Tapping before both are in would test a half-loaded screen, so the wait fails the test
        // if its limit of 2 runs out.
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.CharacterTable != null && OnScreen.Get<GameScreen>().TalentTable != null, 2));
        return host;
    }

    /// <summary>
    /// The account goes in first and prepare runs after it, so a test can override an account
    /// value, such as "ispay", as well as add its own keys.
    /// </summary>
    static HeadlessHost Home(int maxLevel, Action<MemoryStore>? prepare = null)
    {
        var store = new MemoryStore();
        Account(store, maxLevel);
        prepare?.Invoke(store);
        return Home(store);
    }

    /// <summary>
    /// Reads the text whether or not the prompt is showing. Tests that care about its being visible
    /// therefore check ActiveSelf on "Prompt" as well.
    /// </summary>
    static string Toast(HeadlessHost host) => host.Node("Prompt").FirstLabel()!.Text;

    /// <summary>Taps a node made at run time (cards carry no unique path) and runs the frame.</summary>
    static void Tap(HeadlessHost host, Node node)
    {
        // A tap on a hidden card would prove nothing about what a player can do, so the test stops
        // here and names the node.
        Assert.True(node.ActiveInHierarchy, node.Path + " is not shown");
        host.Runtime.TapNode(node);
        host.Frames(1);
    }

    /// <summary>
    /// Children come in page order, so stage n is at index n - 1. The list is built anew on each
    /// call and reflects the tree at that moment.
    /// </summary>
    static List<Node> Cells(HeadlessHost host) => host.Node("PlayGame/Level/Levels").Children.ToList();
    /// <summary>
    /// The area may hold other children than hero cards, so only those named "User" count.
    /// </summary>
    static List<Node> Heroes(HeadlessHost host) => host.Node("PlayGame/Role/Area").Children.Where(c => c.Name == "User").ToList();
    static List<InheritanceCard> Inherits(HeadlessHost host) => host.Node("PlayGame/Inherits/grid").Children.Select(c => c.Get<InheritanceCard>()!).ToList();
    /// <summary>
    /// The control on the confirm button of the stage page. Tapping a cell puts the chosen stage in
    /// it, with 0 for none.
    /// </summary>
    static RunSetupControl Confirm(HeadlessHost host) => host.Node("PlayGame/Level/Image").Get<RunSetupControl>()!;

    /// <summary>
    /// Parses the game's own content file, so expected names, counts and levels follow the shipped
    /// data and needn't be copied into the tests. A missing member gives null despite the "!" and
    /// fails at its first use.
    /// </summary>
    static JsonObject Table(string file, string member) =>
        (JsonObject)Json.ParseObject(File.ReadAllText(Path.Combine(Repo.Content, "Json", file)))![member]!;

    /// <summary>Start, normal mode, the stage, confirm: the hero page is shown.</summary>
    static void ToHeroes(HeadlessHost host, int stage = 1)
    {
        // Each tap opens the page that the next one needs. The stage must be open for the account,
        // or the confirm tap stays on the stage page and the final check fails.
        host.TapText("开始游戏");
        host.TapText("普通关卡");
        host.Tap("PlayGame/Level/Levels/Level" + stage);
        host.Tap("PlayGame/Level/Image");
        Assert.True(host.Node("PlayGame/Role").ActiveSelf);
    }

    /// <summary>... and the first hero's start: the inheritance page is shown.</summary>
    static void ToInherits(HeadlessHost host, int stage = 1)
    {
        ToHeroes(host, stage);
        // The "Talent" node is the hero's start button. It is tapped through the helper because
        // all hero cards share the name "User" and so have no unique path.
        Tap(host, Heroes(host)[0].Find("Talent")!);
        Assert.True(host.Node("PlayGame/Inherits").ActiveSelf);
    }

    /// <summary>
    /// The values cover only the first stage open, a part of the page, exactly all of it, and a
    /// highest stage beyond the page. With 45 there are still 30 cells, all open.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(30)]
    [InlineData(45)]
    public void The_stage_page_has_thirty_cells_open_up_to_the_highest_stage(int maxLevel)
    {
        var host = Home(maxLevel);
        host.TapText("开始游戏");
        Assert.True(host.Node("Scenes").ActiveSelf);
        Assert.Equal("请选择关卡模式", host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);
        host.TapText("普通关卡");

        Assert.False(host.Node("Scenes").ActiveSelf);
        Assert.False(host.Node("TitleButton").ActiveSelf);
        Assert.True(host.Node("PlayGame/Level").ActiveInHierarchy);
        var cells = Cells(host);
        Assert.Equal(30, cells.Count);
        for (int n = 1; n <= 30; n++)
        {
            var cell = cells[n - 1];
            bool open = n <= maxLevel;
            Assert.Equal("Level" + n, cell.Name);
            Assert.Equal(n.ToString(), cell.FirstLabel()!.Text);
            // A locked cell carries stage 0 and not its own number. With a highest stage of 7,
            // cell 7 carries 7 and cell 8 carries 0, while both still show their number as text.
            Assert.Equal(open ? n : 0, cell.Get<RunSetupControl>()!.Stage);
            // The cover over the cell is drawn in full when locked and not at all when open.
            Assert.Equal(open ? 0f : 1f, cell.Find("levelbg")!.Image!.FillAmount);
            Assert.Equal(!open, cell.Find("levelbg/Lock")!.ActiveSelf);
        }
        // the cells sit in five columns of six rows inside the page, none over another
        var rects = cells.Select(c => c.Rect).ToList();
        // Positions are compared exactly, so cells of one column must share the very same X and
        // cells of one row the same Y. Five columns by six rows give the 30 places.
        Assert.Equal(5, rects.Select(r => r.X).Distinct().Count());
        Assert.Equal(6, rects.Select(r => r.Y).Distinct().Count());
        var area = host.Node("PlayGame/Level/Levels").Rect;
        // Cell positions are relative to the page, which is why they are held against 0 and the
        // page's width and height. The 0.01 allows for rounding in the layout.
        Assert.All(rects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= area.W + 0.01f && r.Bottom <= area.H + 0.01f, r.ToString()));

        // closing and coming back keeps the same thirty cells
        host.Tap("PlayGame/Level/Close");
        Assert.False(host.Node("PlayGame").ActiveSelf);
        Assert.True(host.Node("TitleButton").ActiveSelf);
        host.TapText("开始游戏");
        host.TapText("普通关卡");
        // The page is opened a second time here; cells added again and not reused would make this
        // 60.
        Assert.Equal(30, Cells(host).Count);
    }

    [Fact]
    public void Choosing_a_stage_marks_it_alone_as_selected_and_a_locked_one_cannot_be_confirmed()
    {
        var host = Home(3);
        host.TapText("开始游戏");
        host.TapText("普通关卡");
        // Selection is judged by the fill colour alone, as the player sees it, and is read anew
        // from the tree on each call.
        bool Selected(int n) => host.Node("PlayGame/Level/Levels/Level" + n).Image!.Colour == RunSetupControl.SelectedFill;

        // nothing looks selected before a tap
        Assert.DoesNotContain(true, Enumerable.Range(1, 30).Select(Selected));
        host.Tap("PlayGame/Level/Levels/Level1");
        host.Tap("PlayGame/Level/Levels/Level3");
        // Stage 1 was tapped before stage 3, so this also proves that the earlier mark was taken
        // away.
        Assert.Equal([3], Enumerable.Range(1, 30).Where(Selected));
        Assert.Equal(RunSetupControl.SelectedRim, host.Node("PlayGame/Level/Levels/Level3").Image!.BorderColour);
        Assert.Equal(3, Confirm(host).Stage);

        // a locked cell leaves nothing to confirm, and nothing selected
        host.Tap("PlayGame/Level/Levels/Level4");
        Assert.DoesNotContain(true, Enumerable.Range(1, 30).Select(Selected));
        // The control still held 3 from the earlier tap. If the locked cell left it alone, the
        // confirm button would start a stage that no longer looks selected.
        Assert.Equal(0, Confirm(host).Stage);
        host.Tap("PlayGame/Level/Image");
        Assert.True(host.Node("Prompt").ActiveSelf);
        Assert.Equal("请选择关卡", Toast(host));
        Assert.True(host.Node("PlayGame/Level").ActiveSelf);
        Assert.False(host.Node("PlayGame/Role").ActiveSelf);

        host.Tap("PlayGame/Level/Levels/Level2");
        host.Tap("PlayGame/Level/Image");
        Assert.False(host.Node("PlayGame/Level").ActiveSelf);
        Assert.True(host.Node("PlayGame/Role").ActiveSelf);
        // Confirming hands the stage on to the start button of every hero, because the next tap
        // may fall on any of them.
        Assert.All(Heroes(host), card => Assert.Equal(2, card.Find("Talent")!.Get<RunSetupControl>()!.Stage));
    }

    [Fact]
    public void A_stage_cell_shows_its_floors_and_boss_and_the_hero_chosen_alone_looks_chosen()
    {
        var host = Home(30);
        host.TapText("开始游戏");
        host.TapText("普通关卡");
        var cells = Cells(host);
        string Text(Node cell, string part) => cell.Find(part)!.Label!.Text;
        // The first cell, one from the middle and the last are sampled. Floors and boss belong to
        // the stage, so indexes 0, 4 and 29 stand for stages 1, 5 and 30.
        Assert.Equal(("300层", "百层首领"), (Text(cells[0], "Floors"), Text(cells[0], "Boss")));
        Assert.Equal(("600层", "深渊魔龙"), (Text(cells[4], "Floors"), Text(cells[4], "Boss")));
        Assert.Equal(("2100层", "塔之意志"), (Text(cells[29], "Floors"), Text(cells[29], "Boss")));

        host.Tap("PlayGame/Level/Levels/Level1");
        host.Tap("PlayGame/Level/Image");
        Assert.DoesNotContain(Heroes(host), card => card.Image!.Colour == RunSetupControl.SelectedFill);
        Tap(host, Heroes(host)[1].Find("Talent")!);
        var chosen = Heroes(host).Select(card => card.Image!.Colour == RunSetupControl.SelectedFill).ToList();
        // Builds the expected pattern by index, true at 1 and false elsewhere. Comparing whole
        // lists catches both a missing mark and a second one.
        Assert.Equal(Enumerable.Range(0, chosen.Count).Select(i => i == 1), chosen);
    }

    /// <summary>
    /// Highest stages 1 to 4 lie on both sides of the opening levels 1 and 3 found in the shipped
    /// table, so each hero is seen just before and just after it opens.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_hero_with_an_opening_stage_is_open_exactly_below_the_highest_stage(int maxLevel)
    {
        var host = Home(maxLevel);
        ToHeroes(host);
        var table = Table("Role.json", "role");
        var cards = Heroes(host);
        Assert.Equal(table.Count, cards.Count);
        int i = 0;
        // Cards are matched to table entries by position, so the page must keep the table's order.
        // The entry's key is the hero id that the start button has to carry.
        foreach (var (key, hero) in table)
        {
            var card = cards[i++];
            var start = card.Find("Talent")!;
            Assert.Equal(Json.Str(hero!["name"]), card.Find("UserName")!.Label!.Text);
            Assert.Equal(Json.Str(hero["career"]), card.Find("Career")!.Label!.Text);
            Assert.Equal("Img/Role/" + Json.Str(hero["img"]), card.Find("UserImage")!.Image!.Picture);
            Assert.True(host.Runtime.Pictures.Exists(card.Find("UserImage")!.Image!.Picture));
            Assert.Equal(int.Parse(key), start.Get<RunSetupControl>()!.HeroId);
            // An entry without a level is open from the start. Otherwise the comparison is strict,
            // as the highest stage is one not yet cleared: level 3 is closed at highest stage 3
            // and opens at 4.
            bool open = hero["level"] is not { } l || Json.Int(l) < maxLevel;
            Assert.Equal(open, start.ActiveSelf);
            Assert.Equal(!open, card.Find("NoTalent")!.ActiveSelf);
            if (!open) Assert.Equal("通关第" + Json.Str(hero["level"]) + "关后开放", card.Find("NoTalent")!.Label!.Text);
        }
        // the shipped heroes: 3 opens with stage 1 cleared, 4 with stage 3 cleared
        Assert.Equal(maxLevel > 1, cards[2].Find("Talent")!.ActiveSelf);
        Assert.Equal(maxLevel > 3, cards[3].Find("Talent")!.ActiveSelf);
        if (maxLevel <= 3) Assert.Equal("通关第3关后开放", cards[3].Find("NoTalent")!.Label!.Text);
        // the cards stand side by side, two to a row, inside the page
        var page = host.Node("PlayGame/Role").WorldRect;
        // The first two cards share a row and the third begins at or below the bottom of the
        // first, which gives two to a row.
        Assert.Equal(cards[0].Rect.Y, cards[1].Rect.Y);
        Assert.True(cards[2].Rect.Y >= cards[0].Rect.Bottom);
        // World positions are used since the cards, the close button and the page have different
        // parents. Cards must end above the close button so that it stays free to tap.
        Assert.All(cards, c => Assert.True(c.WorldRect.Bottom <= host.Node("PlayGame/Role/Close").WorldRect.Y && c.WorldRect.Right <= page.Right));
    }

    /// <summary>
    /// Inheritance 20 depends on the highest stage, closed at 25 and open at 26. Inheritance 21
    /// depends on its own key in the "inherit" record; the row with key 3 shows that another key
    /// doesn't open it.
    /// </summary>
    [Theory]
    [InlineData(25, "", false, false)]
    [InlineData(26, "", true, false)]
    [InlineData(30, "{\"3\":1}", true, false)]
    [InlineData(1, "{\"21\":1}", false, true)]
    [InlineData(26, "{\"21\":1,\"2\":1}", true, true)]
    public void The_inheritance_page_offers_what_the_progress_has_opened(int maxLevel, string inherit, bool offers20, bool offers21)
    {
        var host = Home(maxLevel, s => s.SetString("inherit", inherit));
        ToInherits(host);
        var table = Table("Talent.json", "inherit");
        // Works out the ids from the table in its own order, leaving out 9 and 19 in every row and
        // 20 and 21 unless offered. The cards must match this list in order, not just in content.
        var expected = table.Select(p => p.Key)
            .Where(k => k != "9" && k != "19" && (k != "20" || offers20) && (k != "21" || offers21))
            .Select(int.Parse).ToList();
        var cards = Inherits(host);
        Assert.Equal(expected, cards.Select(c => c.InheritanceId).ToList());
        Assert.DoesNotContain(9, expected);
        Assert.Equal(offers20, expected.Contains(20));
        Assert.Equal(offers21, expected.Contains(21));
        var icons = host.Runtime.Pictures.List("Img/Inherit");
        foreach (var card in cards)
        {
            var entry = table[card.InheritanceId.ToString()]!;
            Assert.Equal(0, card.Chosen);
            // The "ico" value is an index into the listed pictures of the folder, not a file name.
            // Adding or renaming a picture there can therefore shift the icons of other cards.
            Assert.Equal(icons[Json.Int(entry["ico"])], card.Node.Find("Image")!.Image!.Picture);
            Assert.Equal(Json.Str(entry["name"]), card.Node.Find("TextTop")!.Label!.Text);
            Assert.Equal(Json.Str(entry["describe"]), card.Node.Find("TextDescribe")!.Label!.Text);
        }
        // the start control carries the stage and the hero
        var start = host.Node("PlayGame/Inherits/Image").Get<RunSetupControl>()!;
        Assert.Equal((1, 1), (start.Stage, start.HeroId));
        // every card inside the grid, none over another
        var grid = host.Node("PlayGame/Inherits/grid").Rect;
        var rects = cards.Select(c => c.Node.Rect).ToList();
        Assert.All(rects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= grid.W + 0.01f && r.Bottom <= grid.H + 0.01f, r.ToString()));
        // Looks at each pair once. Two cards overlap only if their spans cross on both axes; the
        // strict comparisons let cards touch at an edge.
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
                Assert.False(rects[a].X < rects[b].Right && rects[b].X < rects[a].Right && rects[a].Y < rects[b].Bottom && rects[b].Y < rects[a].Bottom,
                    $"cards {a} and {b} overlap");
    }

    /// <summary>
    /// The limit is one plus the value under key 24 of "publicSkill". A missing key and a value of
    /// 0 both give 1, and a value of 2 gives 3.
    /// </summary>
    [Theory]
    [InlineData("{}", 1)]
    [InlineData("{\"24\":0}", 1)]
    [InlineData("{\"24\":2}", 3)]
    public void Only_so_many_inheritances_can_be_chosen(string publicSkill, int limit)
    {
        var host = Home(1, s => s.SetString("publicSkill", publicSkill));
        ToInherits(host);
        var cards = Inherits(host);
        var chosen = Colour.FromBytes(239, 150, 13, 215);
        var unchosen = new Colour(0, 0, 0, 135 / 255f);
        // Fills the limit exactly, and no message may appear yet. Cards 0 to limit - 1 are used,
        // which leaves the card at index limit as the first one too many.
        for (int i = 0; i < limit; i++) Tap(host, cards[i].Node);
        Assert.All(cards.Take(limit), c => Assert.Equal((1, chosen), (c.Chosen, c.Node.Image!.Colour)));
        Assert.False(host.Node("Prompt").ActiveSelf);

        Tap(host, cards[limit].Node);
        // The refused tap must change nothing: the new card stays unchosen and the earlier ones
        // aren't dropped to make room.
        Assert.Equal(0, cards[limit].Chosen);
        Assert.True(host.Node("Prompt").ActiveSelf);
        Assert.Equal("你只能选择" + limit + "条传承", Toast(host));
        Assert.Equal(limit, cards.Count(c => c.Chosen == 1));

        // letting one go makes room for another
        Tap(host, cards[0].Node);
        // Tapping a chosen card lets it go and restores its colour. With a limit of 3, cards 1 and
        // 2 remain, so card 3 then fits.
        Assert.Equal((0, unchosen), (cards[0].Chosen, cards[0].Node.Image!.Colour));
        Tap(host, cards[limit].Node);
        Assert.Equal(1, cards[limit].Chosen);
        // the page's description line tells what the last tapped card gives
        Assert.Equal(cards[limit].Node.Find("TextTop")!.Label!.Text + "：" + cards[limit].Node.Find("TextDescribe")!.Label!.Text,
            host.Node("PlayGame/Inherits/Describe").FirstLabel()!.Text);
    }

    /// <summary>
    /// The keys written at the start of a run, in the order they must be written. A key added,
    /// dropped or moved in the start code has to be changed here too.
    /// </summary>
    static readonly string[] RunStart =
    [
        "level", "ad2", "ad3", "my_sc_over", "my_boss", "my_enemy", "ispay", "level_num", "skill_num", "default",
        "gridEquip", "equip", "SkillKey", "gridEquipType", "skill", "talent_level", "role_equip", "user_money",
        "user_masonry", "inheritId",
    ];

    /// <summary>
    /// Covers a normal stage without inheritances, endless mode with two, and a normal stage with
    /// one. Endless is stored as stage 0. Tapping 7 and then 3 is stored as "3,7", so the saved
    /// text doesn't follow the order of the taps.
    /// </summary>
    [Theory]
    [InlineData(false, 3, new int[0], "")]
    [InlineData(true, 0, new[] { 7, 3 }, "3,7")]
    [InlineData(false, 2, new[] { 5 }, "5")]
    public void Starting_writes_the_run_values_in_order_and_opens_the_battle(bool endless, int stage, int[] tapped, string inheritId)
    {
        var store = new RecordingStore();
        Account(store, 5);
        // A value of 1 raises the limit to two inheritances, which the row tapping both 7 and 3
        // needs.
        store.SetString("publicSkill", "{\"24\":1}");
        // Leftovers of an earlier run, unlike the values a new run begins with. Without them the
        // checks below could pass even if the start never reset these keys.
        store.SetInt("level_num", 77);
        store.SetInt("user_masonry", 12);
        store.SetString("gridEquip", "{\"userEquip_1\":\"{}\"}");
        var host = Home(store);
        host.TapText("开始游戏");
        if (endless)
        {
            host.TapText("无尽模式");
            Assert.False(host.Node("PlayGame/Level").ActiveSelf);
            Assert.True(host.Node("PlayGame/Role").ActiveInHierarchy);
        }
        else
        {
            host.TapText("普通关卡");
            host.Tap("PlayGame/Level/Levels/Level" + stage);
            host.Tap("PlayGame/Level/Image");
        }
        // the second hero
        Tap(host, Heroes(host)[1].Find("Talent")!);
        var cards = Inherits(host);
        // Cards are picked by id, not by position. Single also fails the test if an id is missing
        // from the page or appears twice.
        foreach (var id in tapped) Tap(host, cards.Single(c => c.InheritanceId == id).Node);

        // Filling the account and opening the home screen have been recorded as well, so the list
        // is emptied right before the tap under test.
        store.Writes.Clear();
        host.TapText("开始冒险");
        // Only the first writes are compared, as many as the list has, so the battle screen may
        // write more keys after them.
        Assert.Equal(RunStart, store.Writes.Take(RunStart.Length));
        Assert.Equal("Att", host.Runtime.ScreenName);
        Assert.Equal(stage, store.GetInt("level"));
        // The run keeps the hero's id under "default"; 2 is the second hero tapped above.
        Assert.Equal(2, store.GetInt("default"));
        Assert.Equal(inheritId, store.GetString("inheritId"));
        // Compared as one tuple, whose places match the reads below one to one. Among them
        // "level_num" goes from 77 to 1 and "user_masonry" from 12 to 0.
        Assert.Equal(
            (2, 1, 0, 0, 0, 0, 1, 2, 0, 6, 1000, 0),
            ((int)store.GetInt("ad2"), (int)store.GetInt("ad3"), (int)store.GetInt("my_sc_over"), (int)store.GetInt("my_boss"),
             (int)store.GetInt("my_enemy"), (int)store.GetInt("level_num"), (int)store.GetInt("skill_num"), (int)store.GetInt("gridEquipType"),
             (int)store.GetInt("talent_level"), (int)store.GetInt("role_equip"), (int)store.GetInt("user_money"), (int)store.GetInt("user_masonry")));
        Assert.Equal(("{}", "{}", "{}", "{\"1001\":1}"),
            (store.GetString("gridEquip"), store.GetString("equip"), store.GetString("SkillKey"), store.GetString("skill")));
    }

    [Fact]
    public void A_negative_stage_on_the_start_control_is_stored_as_endless_mode()
    {
        var host = Home(1);
        ToInherits(host);
        var start = host.Node("PlayGame/Inherits/Image").Get<RunSetupControl>()!;
        // Set by hand because the cells only hand out 0 to 30. The start must turn -4 into 0, the
        // value endless mode uses, and still open the battle.
        start.Stage = -4;
        host.Tap("PlayGame/Inherits/Image");
        Assert.Equal(0, host.Runtime.Store.GetInt("level"));
        Assert.Equal("Att", host.Runtime.ScreenName);
    }

    /// <summary>
    /// With "ispay" at 1 the run's 37 diamonds are added to the 100 owned, giving 137. With 2 there
    /// is nothing to settle and the 100 stay.
    /// </summary>
    [Theory]
    [InlineData(1, 137, true)]
    [InlineData(2, 100, false)]
    public void A_run_left_unfinished_is_settled_once_by_the_start_control(int ispay, int masonry, bool settled)
    {
        var host = Home(1, s =>
        {
            s.SetInt("ispay", ispay);
            s.SetInt("masonry", 100);
            s.SetInt("user_masonry", 37);
        });
        var store = host.Runtime.Store;
        // Read after the home screen is up, so the later comparison covers only what the
        // settlement itself does: it must leave the achievements alone.
        string achievement = store.GetString("Achievement");
        // an unfinished run is offered back first; declining it goes on to the start flow
        Assert.Equal(ispay == 1, host.Node("Scenes").ActiveSelf);
        host.TapText(ispay == 1 ? "否" : "开始游戏");
        Assert.Equal(masonry, store.GetInt("masonry"));
        // Marking the run as closed is what keeps a later visit from paying it again.
        Assert.Equal(2, store.GetInt("ispay"));
        Assert.Equal(settled, host.Node("Prompt").ActiveSelf);
        if (settled) Assert.Equal("上次的冒险已结算，获得钻石37", Toast(host));
        Assert.True(host.Node("Scenes").ActiveSelf);     // the mode choice follows either way
        Assert.Equal(achievement, store.GetString("Achievement"));

        // a second visit pays nothing more
        host.TapText("普通关卡");
        host.Tap("PlayGame/Level/Close");
        host.TapText("开始游戏");
        Assert.Equal(masonry, store.GetInt("masonry"));
    }

    /// <summary>
    /// Leaves the panel from either of the two later pages. Stage 2 is chosen first and stage 1
    /// afterwards, so a stale stage on the hero cards would show up as 2.
    /// </summary>
    [Theory]
    [InlineData("Role")]
    [InlineData("Inherits")]
    public void Closing_the_panel_shows_the_title_and_the_next_opening_starts_on_the_stage_page(string page)
    {
        var host = Home(2);
        if (page == "Role") ToHeroes(host, 2); else ToInherits(host, 2);
        // Counted before closing, so that cards added a second time on the next opening are
        // noticed.
        int heroes = Heroes(host).Count;
        host.Tap($"PlayGame/{page}/Close");
        Assert.False(host.Node("PlayGame").ActiveSelf);
        Assert.True(host.Node("TitleButton").ActiveSelf);
        host.TapText("开始游戏");
        host.TapText("普通关卡");
        Assert.True(host.Node("PlayGame/Level").ActiveInHierarchy);
        Assert.False(host.Node("PlayGame/Role").ActiveSelf);
        Assert.False(host.Node("PlayGame/Inherits").ActiveSelf);
        Assert.Equal(30, Cells(host).Count);
        // the hero page comes back with the same cards, carrying the newly chosen stage
        host.Tap("PlayGame/Level/Levels/Level1");
        host.Tap("PlayGame/Level/Image");
        Assert.Equal(heroes, Heroes(host).Count);
        Assert.All(Heroes(host), card => Assert.Equal(1, card.Find("Talent")!.Get<RunSetupControl>()!.Stage));
    }

    /// <summary>The battle screen of a run that has just ended.</summary>
    static HeadlessHost Settled(string bag, string worn)
    {
        // Starts in the battle screen and skips the home pages. The bag and the worn items are
        // JSON texts as the store keeps them.
        var store = GameHost.NewRun();
        store.SetInt("plot", 9);
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 5));
        // Written once the battle is ready and before the run ends, so the settlement panel works
        // with just these items and not with what the start of the run stored.
        store.SetString("gridEquip", bag);
        store.SetString("equip", worn);
        OnScreen.Get<Hero>()!.EndRun(RunOutcome.Lost);
        Assert.True(host.Node("gameover").ActiveSelf);
        return host;
    }

    /// <summary>An item found in the run: the record text of the first ordinary template at quality 1.</summary>
    const string Item = "{\"eqjson\":{\"id\":1,\"name\":\"铁剑\",\"money\":20,\"min_quality\":1,\"max_quality\":4,\"foundation\":[{\"type\":1,\"num\":8}],\"special\":[]},\"quality\":1,\"level\":1,\"ispay\":0}";

    /// <summary>
    /// Both an empty JSON object and an empty text have to count as no equipment, so neither may
    /// bring up the offer or fail to parse.
    /// </summary>
    [Theory]
    [InlineData("{}", "{}")]
    [InlineData("", "")]
    public void The_settlement_panel_goes_straight_home_when_the_run_left_no_equipment(string bag, string worn)
    {
        var host = Settled(bag, worn);
        host.TapText("返回主页");
        Assert.Equal("Home", host.Runtime.ScreenName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settlement_panel_offers_one_item_of_the_run(bool accept)
    {
        // The item is itself JSON text held as a string inside the outer object, so it is turned
        // into a quoted, escaped JSON string first. The bag is empty here, which shows that worn
        // items alone are enough for the offer.
        var host = Settled("{}", "{\"userEquip_3\":" + Json.Text(JsonValue.Create(Item)) + "}");
        host.Tap("gameover/AccountGrid/Return");
        Assert.Equal("Att", host.Runtime.ScreenName);
        Assert.True(host.Node("gameover/EquipPay").ActiveSelf);
        Assert.Equal("你可以购买本关卡的一件装备，是否前往购买？", host.Node("gameover/EquipPay/ScenesGrid/ScenesText").Label!.Text);
        Assert.False(host.Node("Scenes").ActiveSelf);   // the battle's own dialog stays as it was

        // The left button accepts and the right one declines. Declining goes home at once, while
        // accepting swaps the account grid for the item panel, from which home is a further tap.
        host.Tap(accept ? "gameover/EquipPay/ScenesGrid/ScenensButtonLeft" : "gameover/EquipPay/ScenesGrid/ScenensButtonRight");
        if (!accept)
        {
            Assert.Equal("Home", host.Runtime.ScreenName);
            return;
        }
        Assert.Equal("Att", host.Runtime.ScreenName);
        Assert.False(host.Node("gameover/EquipPay").ActiveSelf);
        Assert.False(host.Node("gameover/AccountGrid").ActiveSelf);
        Assert.True(host.Node("gameover/AddEquip").ActiveSelf);
        host.TapText("返回主页");
        Assert.Equal("Home", host.Runtime.ScreenName);
    }

    /// <summary>
    /// Plays the whole path with no state set by hand between the pages, so it catches values that
    /// one screen writes and the next reads differently. The 50 diamonds owned at the start make
    /// the later payment visible.
    /// </summary>
    [Fact]
    public void A_whole_run_from_the_title_through_stage_1_and_back_home()
    {
        var store = new MemoryStore();
        Account(store, 1);
        store.SetInt("masonry", 50);
        GameHost.SkipTowns(store);
        var host = Home(store);

        ToHeroes(host);
        Tap(host, Heroes(host)[0].Find("Talent")!);
        host.TapText("开始冒险");
        Assert.Equal("Att", host.Runtime.ScreenName);
        // the first battle opens on the introduction, tapped through as its texts are whole
        bool Story()
        {
            var panel = host.Node("SceneText");
            if (panel.ActiveSelf && host.Node("SceneText/Bg/ScText/Text").Get<TypewriterText>()!.RevealState == 2)
                host.Runtime.TapNode(host.Node("SceneText/Bg/ScText/BtnPlot/L1"));
            return panel.ActiveSelf;
        }
        // Story comes first in the condition so that it runs on every check; the later parts are
        // only read once the panel is gone.
        Assert.True(host.RunUntil(() => !Story() && OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 60));
        Assert.Equal(1, store.GetInt("plot"));
        Assert.Equal(1, store.GetInt("ispay"));
        var role = OnScreen.Get<Hero>()!;
        // Strength and life far beyond what stage 1 needs, so the outcome doesn't hang on chance
        // and the climb fits into the time limit.
        role.Attack = 10_000_000;
        role.MaxLife = role.Life = 1_000_000_000;
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(3);
        // floor events are answered as a player would: yes
        Assert.True(host.RunUntil(() =>
        {
            var dialog = host.Node("Scenes");
            if (dialog.ActiveSelf) host.Runtime.TapNode(host.Node("Scenes/ScenesGrid/ScenensButtonLeft"));
            Story();
            // the towns the story opens are left again at once
            if (host.Node("Town").ActiveSelf)
                host.Runtime.TapNode(host.Node(host.Node("Town/Bg/Close").ActiveSelf ? "Town/Bg/Close" : "Town/Bg/Close2"));
            return host.Node("gameover").ActiveSelf;
        }, 3600), $"stuck on floor {store.GetInt("level_num")}");

        // The last floor of stage 1, the same 300 that its cell on the stage page shows.
        Assert.Equal(300, store.GetInt("level_num"));
        // the story of stage 1: plots 1 to 4 told, the shield bearer and the archer met
        Assert.Equal(5, store.GetInt("plot"));
        Assert.Equal("通关", host.Node("gameover/AccountGrid/Tg").Label!.Text);
        // The reward isn't a fixed number here, so it is read back and used to check the total: 50
        // owned plus the run's diamonds.
        int diamonds = (int)store.GetInt("user_masonry");
        Assert.True(diamonds > 0);
        Assert.Equal(50 + diamonds, store.GetInt("masonry"));
        // the climb found items: the return offers one of them, and no goes home
        Assert.NotEmpty(Bag.FoundItems(_ => { }));
        host.TapText("返回主页");
        Assert.True(host.Node("gameover/EquipPay").ActiveSelf);
        host.Tap("gameover/EquipPay/ScenesGrid/ScenensButtonRight");
        Assert.Equal("Home", host.Runtime.ScreenName);
        // A few frames on the home screen give it the chance to settle the run again. The total
        // must stay the same, with the run closed and stage 2 now the highest.
        host.Frames(5);
        Assert.Equal(50 + diamonds, store.GetInt("masonry"));
        Assert.Equal(2, store.GetInt("max_level_id"));
        Assert.Equal(2, store.GetInt("ispay"));
        Assert.True(host.Node("TitleButton").ActiveSelf);
        // Checked last so that it covers the run from start to finish: nothing may have been
        // logged on the way.
        Assert.Empty(host.Runtime.LogLines);
    }
}
