using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Layouts;
using Tower.Game.Content;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Visual;

/// <summary>The data tables read into their records and checked against each other and the pictures,
/// as the game does once they are in: the shipped ones are sound, and each kind of slip is named by
/// its file, entry, member and what is wrong.</summary>
public class TableCheckTests
{
    static readonly string[] Files = ["Role", "Talent", "Equip", "PublicSkill", "SceneText", "AutomaticText", "Skill"];

    static Dictionary<string, JsonObject> Shipped() => Read(Repo.Content);

    /// <summary>The seven tables of a content folder, as the files have them.</summary>
    internal static Dictionary<string, JsonObject> Read(string content) =>
        Files.ToDictionary(f => f, f => Json.ParseObject(File.ReadAllText(Path.Combine(content, "Json", f + ".json")))!);

    /// <summary>What the game would name of these tables: the lines of the files it cannot read, else
    /// what the checks find.</summary>
    internal static List<string> Faults(Dictionary<string, JsonObject> raw, PictureCatalogue? pictures = null)
    {
        string Text(string f) => Json.Text(raw[f]);
        var role = TableReader.Role(Text("Role"), "/Json/Role.json");
        var talent = TableReader.Talent(Text("Talent"), "/Json/Talent.json");
        var equip = TableReader.Equip(Text("Equip"), "/Json/Equip.json");
        var publicSkill = TableReader.PublicSkill(Text("PublicSkill"), "/Json/PublicSkill.json");
        var story = TableReader.Story(Text("SceneText"), "/Json/SceneText.json");
        var automatic = TableReader.AutomaticText(Text("AutomaticText"), "/Json/AutomaticText.json");
        var notes = TableReader.SkillNotes(Text("Skill"), "/Json/Skill.json");
        var unread = new[] { role.Fault, talent.Fault, equip.Fault, publicSkill.Fault, story.Fault, automatic.Fault, notes.Fault }
            .OfType<string>().ToList();
        if (unread.Count > 0) return unread;
        var tables = new ContentTables(role.Value, talent.Value, equip.Value, publicSkill.Value, story.Value, automatic.Value);
        return TableCheck.Run(tables, pictures ?? new PictureCatalogue(Repo.Content)).Select(f => f.ToString()).ToList();
    }

    [Fact]
    public void The_shipped_tables_read_and_check_clean()
    {
        var faults = Faults(Shipped());
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>One slip in one file, and the line that names it.</summary>
    static readonly Dictionary<string, (string File, Action<JsonObject> Edit, string Line)> Broken = new()
    {
        // values the game cannot read at all
        ["a number that is true"] = ("Role", t => t["mercenary"]!["1001"]!["spe"] = true,
            "/Json/Role.json mercenary.1001.spe: expected a number, found true or false"),
        ["a number that is a word"] = ("Equip", t => t["1"]![0]!["money"] = "很多",
            "/Json/Equip.json 1[0].money: expected a number, found \"很多\""),
        ["a list that is a number"] = ("SceneText", t => t["plot_talk"]!["1001"] = JsonNode.Parse("[3]"),
            "/Json/SceneText.json plot_talk.1001[0]:"),
        ["a list of notes that is a list"] = ("Skill", t => t["kind"] = new JsonArray(1, 2),
            "/Json/Skill.json kind:"),
        ["an entry that is null"] = ("Role", t => t["mercenary"]!["1002"] = null,
            "/Json/Role.json: an entry is null where a record should be"),
        // lenient reading: a number written as text, a missing number
        ["a number written as text"] = ("Role", t => t["role"]!["1"]!["att"] = "12", ""),
        // cross-references
        ["a mercenary skill no table has"] = ("Role", t => t["mercenary"]!["1001"]!["skill"]![0]!["id"] = 99999,
            "/Json/Role.json mercenary.1001: \"skill\": skill 99999 is not in /Json/Talent.json mercenarySkill"),
        ["a missing story mercenary"] = ("Role", t => t["mercenary"]!.AsObject().Remove("1004"),
            "/Json/Role.json mercenary: lacks \"1004\""),
        ["a scene reward item that is not there"] = ("SceneText", t => Step(t, "1", 8)["equip"] = 4242,
            "\"equip\" 4242 is not in /Json/Equip.json 3"),
        ["a talent plan naming an unknown skill"] = ("Talent", t => t["skill_num"]!["1"]!["5"] = "1999",
            "/Json/Talent.json skill_num.1: skill 1999 is not in skill.1"),
        ["a town skill without its copies"] = ("Talent", t => t["skill"]!["1"]!.AsObject().Remove(First(t["skill"]!["5"]!)),
            "/Json/Talent.json skill.1: needs an identical copy of skill"),
        ["a public skill in the wrong tree"] = ("PublicSkill", t => t["key"]!["1"] = "轮回之道",
            "/Json/PublicSkill.json key: \"1\" names tree \"轮回之道\", which does not hold it"),
        // pictures
        ["a hero picture that is not there"] = ("Role", t => t["role"]!["2"]!["img"] = "nobody",
            "/Json/Role.json role.2: \"img\": picture Img/Role/nobody is not listed"),
        ["an enemy picture outside its folder"] = ("Role", t => t["enemy"]!["3"]!["ico"] = "../Role/1",
            "/Json/Role.json enemy.3: \"ico\": picture name \"../Role/1\" must be a plain name"),
        ["an icon past the list"] = ("Talent", t => t["inherit"]!["2"]!["ico"] = 5000,
            "/Json/Talent.json inherit.2: \"ico\" 5000 is outside Img/Inherit"),
        ["an item without its picture"] = ("Equip", t => t["1"]![1]!["id"] = 900,
            "/Json/Equip.json 1[1]: id 900 has no picture in Img/Equip"),
        // kinds and ranges
        ["a scene step of no kind"] = ("SceneText", t => t["role"]!["2"]![3]!["type"] = 12,
            "/Json/SceneText.json role.2[3]: kind 12 is outside 1..9"),
        ["an item quality past 6"] = ("Equip", t => t["2"]![0]!["max_quality"] = 7,
            "/Json/Equip.json 2[0]: qualities must satisfy 1 <= \"min_quality\" <= \"max_quality\" <= 6"),
        ["an item line of no stat"] = ("Equip", t => t["1"]![0]!["foundation"]![0]!["type"] = 9,
            "/Json/Equip.json 1[0]: \"foundation\": a line's \"type\" 9 is outside 1..7"),
        ["a mercenary that never strikes"] = ("Role", t => t["mercenary"]!["1002"]!["spe"] = 0,
            "/Json/Role.json mercenary.1002: \"spe\" must be at least 1 second"),
        ["an enemy without life"] = ("Role", t => t["level_boss"]!["4"]!["life"] = 0,
            "/Json/Role.json level_boss.4: \"life\" must be above 0"),
        ["a mercenary skill of no kind"] = ("Talent", t => First(t["mercenarySkill"]!, out _)["type"] = 7,
            "\"type\" must be 1, 2 or 3"),
        ["an active skill without a cooldown"] = ("Talent", t => Active(t)["time"] = 0,
            "\"time\" must be above 0"),
        ["too few threshold labels"] = ("AutomaticText", t => t["2"]!.AsArray().RemoveAt(3),
            "/Json/AutomaticText.json 2: needs exactly four labels"),
        ["too few tips"] = ("SceneText", t => t["trick"] = new JsonArray("一条"),
            "/Json/SceneText.json trick: needs at least six tips"),
        // the story's paths
        ["a scene boss that sends the scene past its end"] = ("SceneText", t => Step(t, "3", 7)["att_num2"] = 99,
            "/Json/SceneText.json role.3: runs off the end (step 99)"),
        ["a plot step that loops"] = ("SceneText", t => { var s = t["plot"]!["4"]![1]!.AsObject(); s["is_id"] = 1002; s["num"] = -1; },
            "/Json/SceneText.json plot.4: loops back to step 0"),
        ["names put in a text that does not take them"] = ("SceneText", t => t["plot"]!["3"]![0]!["text"] = "[NAME]来了",
            "/Json/SceneText.json plot.3[0]: only kind 7 puts the hero's names in place of [NAME] and [NAME1]"),
    };

    public static TheoryData<string> BrokenCases => new(Broken.Keys);

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_broken_table_is_named_by_file_entry_and_member(string name)
    {
        var (file, edit, line) = Broken[name];
        var tables = Shipped();
        edit(tables[file]);
        var faults = Faults(tables);
        if (line.Length == 0) Assert.True(faults.Count == 0, string.Join("\n", faults));
        else Assert.True(faults.Any(f => f.Contains(line, StringComparison.Ordinal)), $"no line with {line}:\n" + string.Join("\n", faults));
    }

    [Theory]
    // a backdrop card with no writing on it
    [InlineData("{\"Img/backdrop\": \"\"}", "")]
    // a caption that is no text
    [InlineData("{\"Img/backdrop\": 3}", "Img/placeholders-probe.json: \"Img/backdrop\" has a caption that is not a text")]
    public void A_picture_list_gives_each_picture_a_caption_or_none(string list, string fault)
    {
        var root = Repo.TempDir();
        try
        {
            CopyTree(Path.Combine(Repo.Content, "Img"), Path.Combine(root, "Img"));
            File.WriteAllText(Path.Combine(root, "Img", "placeholders-probe.json"), list);
            var faults = Faults(Shipped(), new PictureCatalogue(root));
            if (fault.Length == 0) Assert.True(faults.Count == 0, string.Join("\n", faults));
            else Assert.Contains(fault, faults);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_notice_names_the_first_faults_and_counts_the_rest()
    {
        var copy = Repo.TempDir();
        try
        {
            CopyTree(Repo.Content, copy);
            var role = Shipped()["Role"];
            foreach (var id in new[] { "1001", "1002", "1003", "1004" }) role["mercenary"]![id]!["spe"] = 0;
            role["enemy"]!["5"]!["life"] = 0;
            File.WriteAllText(Path.Combine(copy, "Json", "Role.json"), Json.Text(role));
            var host = GameHost.Make(GameHost.NewRun(), content: copy);
            host.Start("Home");
            host.Frames(3);
            Assert.True(host.Node("DataError").ActiveSelf);
            var text = host.Node("DataError/Panel/Text").Label!.Text;
            Assert.Contains("/Json/Role.json mercenary.1001: \"spe\" must be at least 1 second", text);
            Assert.Equal(TableLoader.ShownFaults, text.Split('\n').Count(l => l.StartsWith("/Json/", StringComparison.Ordinal)));
            Assert.Contains("另有2处", text);
            // every fault is in the debug log
            Assert.Contains(host.Runtime.LogLines, l => l.Contains("enemy.5: \"life\" must be above 0"));
        }
        finally { Directory.Delete(copy, true); }
    }

    static JsonObject Step(JsonObject story, string hero, int kind) =>
        story["role"]![hero]!.AsArray().Select(s => s!.AsObject()).First(s => Json.Int(s["type"]) == kind);

    static string First(JsonNode table) => table.AsObject().First().Key;

    static JsonObject First(JsonNode table, out string id)
    {
        var (key, value) = table.AsObject().First();
        id = key;
        return value!.AsObject();
    }

    static JsonObject Active(JsonObject talent) =>
        talent["skill"]!["1"]!.AsObject().Select(kv => kv.Value!.AsObject()).First(s => Json.Int(s["type"]) == 2);

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
