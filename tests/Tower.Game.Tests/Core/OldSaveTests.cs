using System.Globalization;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Battle.Skills;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Town;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using static Tower.Game.Tests.Home.HomeFixture;

namespace Tower.Game.Tests.Core;

/// <summary>
/// A save an earlier build of the game wrote (Fixtures/OldSave: save.db, made by make.sh from the
/// scripts beside it, and rows.txt, its rows as text) opens and plays on: the run killed in the
/// floor-60 town is continued there with its bag, worn item, mercenary, cooldown and offers, and the
/// climb goes on; at home the equipment, public skills and achievement counters read as stored.
/// Every expected value is read from rows.txt, which must hold what save.db holds.
/// </summary>
public class OldSaveTests
{
    static readonly string Folder = Path.Combine(Repo.Root, "tests", "Tower.Game.Tests", "Fixtures", "OldSave");

    /// <summary>The rows of rows.txt: key → (kind as the file keeps it: 1 integer, 2 real, 3 text, value).</summary>
    static readonly Dictionary<string, (int Kind, string Value)> Rows = File.ReadAllLines(Path.Combine(Folder, "rows.txt"))
        .Where(l => l.Length > 0)
        .Select(l => l.Split(' ', 3))
        .ToDictionary(p => p[0], p => (int.Parse(p[1], CultureInfo.InvariantCulture), p.Length > 2 ? p[2] : ""), StringComparer.Ordinal);

    static long Int(string key) => long.Parse(Rows[key].Value, CultureInfo.InvariantCulture);
    static double Real(string key) => double.Parse(Rows[key].Value, CultureInfo.InvariantCulture);
    static JsonObject Object(string key) => Json.ParseObject(Rows[key].Value)!;

    /// <summary>(template id, quality, level) of every record of a stored container of item records.</summary>
    static List<(int Id, int Quality, int Level)> Records(string key) =>
        Object(key).Select(kv => Json.ParseObject(Json.Str(kv.Value))!)
            .Select(r => (Json.Int(r["eqjson"]!["id"]), Json.Int(r["quality"]), Json.Int(r["level"])))
            .Order().ToList();

    /// <summary>A copy of the fixture in a data folder of its own, opened as the game opens its save.</summary>
    static SqliteStore Copy()
    {
        var file = Path.Combine(Repo.TempDir(), SqliteStore.FileName);
        File.Copy(Path.Combine(Folder, SqliteStore.FileName), file);
        return new SqliteStore(file, TimeSpan.Zero);
    }

    /// <summary>Home on the copy, with its question about the unfinished run.</summary>
    static HeadlessHost Home(IStore store)
    {
        var host = GameHost.Make(store, seed: 5);
        host.Start("Home");
        Assert.True(host.RunUntil(() => host.Node("Scenes").ActiveSelf, 2));
        Assert.Equal("上次的冒险尚未结束，是否继续？", host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);
        return host;
    }

    static IEnumerable<Node> Built(Node n) => n.IsDestroyed ? [] : new[] { n }.Concat(n.Children.SelectMany(Built));

    /// <summary>The items in the places under a node (the bag's cells, the worn slots), built whether or not the bag is raised.</summary>
    static List<(int Id, int Quality, int Level)> ItemsUnder(HeadlessHost host, string path) =>
        Built(host.Node(path)).Select(n => n.Get<RunItem>()).OfType<RunItem>().Select(e => (e.TemplateId, e.Quality, e.Level)).Order().ToList();

    [Fact]
    public void The_dump_holds_every_row_of_the_save_each_under_a_key_the_game_keeps_with_its_kind()
    {
        using var store = Copy();
        Assert.Equal(Rows.Keys.Order(StringComparer.Ordinal), store.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, (kind, value)) in Rows)
        {
            var expected = kind switch { 1 => StoreValueKind.Int, 2 => StoreValueKind.Float, _ => StoreValueKind.String };
            Assert.Equal(expected, store.KindOf(key));
            // a key the game no longer knows by that name, or keeps as another kind, would be lost on the way
            Assert.True(StoreKeys.Find(key) is { } known && known.Kind == expected, $"\"{key}\" is no key the game keeps as {expected}");
            if (expected == StoreValueKind.Float) Assert.Equal(double.Parse(value, CultureInfo.InvariantCulture), store.GetFloat(key));
            else Assert.Equal(value, expected == StoreValueKind.Int ? store.GetInt(key).ToString(CultureInfo.InvariantCulture) : store.GetString(key));
        }
        // what the rest of this class leans on: a run under way in the town, with something in each place
        Assert.Equal(1, Int("ispay"));
        Assert.Equal(0, Int("level_num") % 60);
        Assert.True(Records("gridEquip").Count >= 2 && Records("equip").Count >= 1 && Records("zbEquip").Count >= 1 && Records("PayEquip").Count >= 1);
        Assert.NotEmpty(Object("mercenary"));
        Assert.NotEmpty(Object("skill_cooldown"));
        Assert.NotEmpty(Object("publicSkill"));
        Assert.True(Object("town_visit")["skills"] is JsonArray { Count: > 0 } && Object("town_visit")["gamble"] is JsonArray { Count: > 0 });
    }

    [Fact]
    public void The_run_left_in_the_town_goes_on_there_with_all_it_held_and_climbs_on_after_the_town()
    {
        using var store = Copy();
        var host = Home(store);
        host.TapText("是");
        Assert.Equal("Att", host.Runtime.ScreenName);
        var town = host.Node("Town");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && town.ActiveSelf && OnScreen.Get<Bag>()!.PlacesMade, 10), "the town did not open again");
        Assert.True(OnScreen.Get<GameScreen>()!.IsHeld(GameScreen.Overlay.Town));
        long floor = Int("level_num");
        Assert.Equal(floor, store.GetInt("level_num"));
        Assert.Equal(Int("default"), store.GetInt("default"));
        var role = OnScreen.Get<Hero>()!;
        Assert.Equal(Int("Life"), (long)role.Life);
        Assert.Equal(Int("user_money").ToString(CultureInfo.InvariantCulture), host.Node("Town/Bg/TopMoney/Money").Label!.Text);

        // the kept enemy lay beaten on the floor before (the town came first): the town's floor has its own now
        Assert.Equal(0.0, Real("enemy_life"));
        Assert.True(Json.Int(Object("enemy_floor")["floor"]) < floor);
        var enemy = OnScreen.Get<Enemy>()!;
        var setUp = Json.ParseObject(store.GetString("enemy_floor"))!;
        Assert.Equal(floor, Json.Int(setUp["floor"]));
        Assert.Equal(Json.Str(setUp["name"]), host.Node("Enemy/Name").Label!.Text);
        Assert.True(enemy.Life > 0 && enemy.Life == enemy.MaxLife);

        // the bag and the worn set, item for item
        // the bag fills its cells from the store in its first second
        host.RunUntil(() => ItemsUnder(host, "Role/Bottom/EquipList").Count >= Records("gridEquip").Count, 3);
        Assert.Equal(Records("gridEquip"), ItemsUnder(host, "Role/Bottom/EquipList"));
        Assert.Equal(Records("equip"), ItemsUnder(host, "Role/Bottom/RoleEquip"));
        // the mercenaries owned stand in the row
        var standing = host.Runtime.Screen!.GetAllInChildren<Mercenary>().Where(m => !m.Node.IsDestroyed).Select(m => m.Id.ToString(CultureInfo.InvariantCulture)).ToHashSet();
        Assert.Superset(Object("mercenary").Select(kv => kv.Key).ToHashSet(), standing);
        // the skills' cooldowns where they stood
        foreach (var (id, left) in Object("skill_cooldown"))
            Assert.Equal(Json.Float(left), host.Node("Role/Bottom/BottomSkill/Skill" + id).Get<HeroSkill>()!.Fill, 3);

        // the town of the visit: its entrance, its skill offers and its gamble, the bought ones marked
        var visit = Object("town_visit");
        Assert.Equal(Json.Int(visit["entrance"]) == 1, host.Node("Town/Bg/HomeClick/Image").ActiveSelf);
        Assert.Equal(Json.Int(visit["entrance"]) != 1, host.Node("Town/Bg/HomeClick/Image2").ActiveSelf);
        var talents = host.Node("Town/Bg/Talents");
        foreach (var offer in visit["skills"]!.AsArray())
        {
            var node = talents.Find("ShopSkill" + Json.Str(offer!["id"]));
            Assert.NotNull(node);
            Assert.Equal(Json.Int(offer["sold"]) == 1, node.Find("PayOver")!.ActiveSelf);
        }
        Assert.Equal(visit["skills"]!.AsArray().Count, talents.Children.Count(n => !n.IsDestroyed && n.Name.StartsWith("ShopSkill", StringComparison.Ordinal)));
        var table = (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Json", "Equip.json")))!["1"]!;
        var kept = visit["gamble"]!.AsArray().Select(g => (Json.Int(table[Json.Int(g!["index"])]!["id"]), Json.Int(g["quality"]), Json.Int(g["sold"]) == 1)).Order();
        var shown = host.Node("Town/Bg/Gambling").Children.Where(n => !n.IsDestroyed && n.Find("Pay")?.Get<GambleOffer>() != null)
            .Select(n => (n.Find("Pay")!.Get<GambleOffer>()!.TemplateId, n.Find("Pay")!.Get<GambleOffer>()!.ItemQuality, n.Find("PayOver")!.ActiveSelf)).Order();
        Assert.Equal(kept, shown);

        // leaving the town, the climb goes on
        host.Tap("Town/Bg/Close2");
        Assert.False(town.ActiveSelf);
        Assert.Equal("{}", store.GetString("town_visit"));
        Assert.True(host.RunUntil(() => store.GetInt("level_num") >= floor + 3, 120), $"the climb stopped on floor {store.GetInt("level_num")}");
        Assert.Equal(1, store.GetInt("ispay"));
        Assert.Equal(Records("equip"), ItemsUnder(host, "Role/Bottom/RoleEquip"));
    }

    [Fact]
    public void At_home_the_equipment_public_skills_and_achievements_read_as_stored()
    {
        using var store = Copy();
        var host = Home(store);
        // no: the run is settled with its diamonds
        host.TapText("否");
        long diamondsWon = Int("user_masonry");
        Assert.Equal("上次的冒险已结算，获得钻石" + diamondsWon, host.Node("Prompt").FirstLabel()!.Text);
        Assert.Equal(Int("masonry") + diamondsWon, store.GetInt("masonry"));
        Assert.True(host.Runtime.Cancel());
        host.Frames(1);

        OpenEquip(host);
        Assert.Equal(Records("PayEquip"), Items(host, "Grids").Select(i => (i.Id, i.Quality, i.Level)).Order().ToList());
        Assert.Equal(Records("zbEquip"), Items(host, "Equips").Select(i => (i.Id, i.Quality, i.Level)).Order().ToList());
        Assert.True(host.Runtime.Cancel());
        host.Frames(1);

        OpenSkills(host);
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Json", "PublicSkill.json")))!["val"]!.AsObject();
        foreach (var (id, level) in Object("publicSkill"))
        {
            var entry = table.Select(t => t.Value![id]).Single(e => e != null)!;
            Assert.Equal(Json.Int(level) + "/" + Json.Int(entry["max_lev"]), Skill(host, id).Node.Find("Text")!.Label!.Text);
        }
        Assert.Equal(Int("public_skill_num"), Object("publicSkill").Sum(kv => Json.Int(kv.Value)));
        Assert.True(host.Runtime.Cancel());
        host.Frames(1);

        host.TapText("成就");
        foreach (var (member, record) in Object("Achievement"))
        {
            long num = Json.Int(record!["num"]);
            string text = host.Node("AchievementPanel/AchievementAll/Level/AchModel_" + member + "/LeftText").Label!.Text;
            Assert.Contains(num + "/", text);
            if (member != "level") Assert.Contains("/" + Json.Int(record["receive"]), text);
        }
    }
}
