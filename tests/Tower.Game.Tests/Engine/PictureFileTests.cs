using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Tower.Game.Battle.Enemies;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Engine;

/// <summary>
/// The pictures under content/Img and their manifest, content/Pictures.json, are in step (the files
/// are drawn from it by tools/art, which needs the network, so here only its output is checked), and
/// every picture a table, a layout or the game's own code names has its file.
/// </summary>
public class PictureFileTests
{
    static readonly string Content = Repo.Content;

    static JsonObject Manifest() =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "Pictures.json")))!["pictures"]!;

    static string FileOf(string name) => Path.Combine(Content, name + ".png");

    static (int W, int H)? PngSize(string file)
    {
        var head = new byte[24];
        using (var f = File.OpenRead(file)) if (f.Read(head, 0, 24) < 24) return null;
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head.AsSpan(0, 8).SequenceEqual(sig) || head[12] != 'I' || head[15] != 'R') return null;
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    [Fact]
    public void Every_manifest_entry_has_its_png_at_its_size_and_no_png_lacks_an_entry()
    {
        var manifest = Manifest();
        var faults = new List<string>();
        foreach (var (name, entry) in manifest)
        {
            var file = FileOf(name);
            if (!File.Exists(file)) { faults.Add($"{name}: no file (run node tools/art/make-pictures.mjs)"); continue; }
            var size = entry!["size"];
            (int W, int H) want = size is JsonArray a ? ((int)a[0]!, (int)a[1]!) : ((int)size!, (int)size!);
            var got = PngSize(file);
            if (got == null) faults.Add($"{name}: not a PNG file");
            else if (got != want) faults.Add($"{name}: {got.Value.W} x {got.Value.H}, the manifest says {want.W} x {want.H}");
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Content, "Img"), "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Content, file).Replace('\\', '/');
            if (rel.EndsWith(".json") && rel.StartsWith("Img/placeholders")) continue;
            if (!rel.EndsWith(".png") || !manifest.ContainsKey(rel[..^4])) faults.Add($"{rel}: not in the manifest");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Each equipment template is drawn with a figure of its own (a sword, a shield, a belt...),
    /// never one another item shows too: the icon and its set tell them apart, not a badge alone.</summary>
    [Fact]
    public void Every_equipment_template_has_its_own_figure()
    {
        var manifest = Manifest();
        var items = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "Json", "Equip.json")))!.AsObject();
        var ids = items.Select(kv => kv.Value).OfType<JsonArray>().SelectMany(a => a).Select(t => (int)t!["id"]!).Distinct().ToList();
        Assert.NotEmpty(ids);
        var figures = ids.Select(id => (Id: id, Entry: manifest["Img/Equip/" + id])).ToList();
        Assert.All(figures, f => Assert.True(f.Entry != null, $"equipment {f.Id} has no picture"));
        var shared = figures.GroupBy(f => $"{f.Entry!["set"]}:{f.Entry["icon"]}").Where(g => g.Count() > 1)
            .Select(g => $"{g.Key} is the figure of {string.Join(", ", g.Select(f => f.Id))}").ToList();
        Assert.True(shared.Count == 0, string.Join("\n", shared));
    }

    [Fact]
    public void The_pictures_stay_small()
    {
        long bytes = Directory.EnumerateFiles(Path.Combine(Content, "Img"), "*.png", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.InRange(bytes, 1, 5L << 20);
    }

    /// <summary>Every picture name the game can ask for: the layouts' own, the tables', the
    /// placeholder lists' and those the code builds.</summary>
    static IEnumerable<(string Name, string Where)> NamesUsed()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Content, "Layouts"), "*.json", SearchOption.AllDirectories))
            foreach (var s in Strings(JsonNode.Parse(File.ReadAllText(file)), "picture"))
                yield return (s, Path.GetRelativePath(Content, file));

        foreach (var file in Directory.EnumerateFiles(Path.Combine(Content, "Img"), "placeholders*.json"))
            foreach (var (name, _) in (JsonObject)JsonNode.Parse(File.ReadAllText(file))!)
                yield return (name, Path.GetFileName(file));

        JsonObject Table(string name) => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "Json", name)))!;
        var role = Table("Role.json");
        foreach (var group in new[] { "role", "mercenary" })
            foreach (var (_, unit) in (JsonObject)role[group]!)
                foreach (var key in new[] { "img", "detail_img" })
                    if (unit![key] is JsonValue v) yield return ("Img/Role/" + (string)v!, "Role.json " + group);
        foreach (var group in new[] { "enemy", "enemy_boss", "level_boss", "zhiye_boss" })
            foreach (var (_, e) in (JsonObject)role[group]!)
                yield return ("Img/Enemy/" + (string)e!["ico"]!, "Role.json " + group);

        foreach (var step in Objects(Table("SceneText.json")))
            if (step["img"] is JsonValue img)
                yield return ((step["type"]?.GetValue<int>() == 9 ? "Img/" : "Img/Role/") + (string)img!, "SceneText.json");

        foreach (var item in Objects(Table("Equip.json")))
            if (item["id"] is JsonValue id && item["name"] != null) yield return ("Img/Equip/" + (int)id, "Equip.json");

        var talent = Table("Talent.json");
        foreach (var (_, inherit) in (JsonObject)talent["inherit"]!)
            yield return ("Img/Inherit/" + (int)inherit!["ico"]!, "Talent.json inherit");
        foreach (var (table, node) in new[] { ("Skill.json", (JsonNode)Table("Skill.json")), ("PublicSkill.json", Table("PublicSkill.json")),
                     ("Talent.json", new JsonObject(talent.Where(p => p.Key != "inherit").Select(p => KeyValuePair.Create(p.Key, p.Value?.DeepClone())))) })
            foreach (var o in Objects(node))
                if (o["ico"] is JsonValue ico && ico.TryGetValue<int>(out var n)) yield return ("Img/ico/" + n, table);

        // named by the code: the towns' places, the battle's backgrounds, the menu's switches
        for (int i = 1; i <= 6; i++) yield return ("Img/bg" + i, "towns");
        foreach (int stage in Enumerable.Range(0, 31))
            foreach (int floor in new[] { 1, 100, 101, 250, 501, 700 })
                yield return (StageBackdrop.PictureFor(stage, floor), "StageBackdrop");
        yield return ("Img/kgt/0", "menu");
        yield return ("Img/kgt/1", "menu");
    }

    static IEnumerable<string> Strings(JsonNode? node, string key)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o)
            {
                if (k == key && v is JsonValue s && s.TryGetValue<string>(out var text) && text.Length > 0) yield return text;
                foreach (var t in Strings(v, key)) yield return t;
            }
        else if (node is JsonArray a)
            foreach (var v in a) foreach (var t in Strings(v, key)) yield return t;
    }

    static IEnumerable<JsonObject> Objects(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            yield return o;
            foreach (var (_, v) in o) foreach (var c in Objects(v)) yield return c;
        }
        else if (node is JsonArray a)
            foreach (var v in a) foreach (var c in Objects(v)) yield return c;
    }

    [Fact]
    public void Every_picture_the_tables_layouts_and_code_name_has_its_file()
    {
        var used = NamesUsed().ToList();
        Assert.Contains(used, u => u.Name.StartsWith("Img/ico/"));
        Assert.Contains(used, u => u.Name.StartsWith("Img/Enemy/"));
        var missing = used.Where(u => !File.Exists(FileOf(u.Name))).Select(u => $"{u.Name} (from {u.Where})").Distinct().ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Theory]
    // stage, floor → background
    [InlineData(1, 1, "Img/battle/1")]
    [InlineData(5, 300, "Img/battle/1")]
    [InlineData(6, 1, "Img/battle/2")]
    [InlineData(25, 1, "Img/battle/5")]
    [InlineData(30, 1500, "Img/battle/6")]
    [InlineData(0, 1, "Img/battle/1")]      // endless: a new place every hundred floors
    [InlineData(0, 100, "Img/battle/1")]
    [InlineData(0, 101, "Img/battle/2")]
    [InlineData(0, 600, "Img/battle/6")]
    [InlineData(0, 601, "Img/battle/1")]
    [InlineData(0, 0, "Img/battle/1")]
    [InlineData(31, 1, "Img/battle/1")]     // past the last stage: the places come round again
    public void The_battle_background_follows_the_stage_and_in_endless_mode_the_floor(int stage, int floor, string picture)
    {
        Assert.Equal(picture, StageBackdrop.PictureFor(stage, floor));
    }
}
