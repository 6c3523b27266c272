using System.Reflection;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Layouts;
using Tower.Engine.Runtime;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Engine;

/// <summary>
/// The parts the code reaches are fields bound from the layouts, so the layout check stands for them:
/// a renamed or removed part, or a placement that leaves a bound field out, is a problem of the layout
/// before the game is played; and no class that names parts is left unplaced, which would leave its
/// parts unreached.
/// </summary>
public sealed class LayoutBindingTests : IDisposable
{
    readonly string _copy = Path.Combine(Path.GetTempPath(), "tower-layouts-" + Guid.NewGuid().ToString("N"));

    public LayoutBindingTests()
    {
        var from = Path.Combine(Repo.Content, "Layouts");
        foreach (var f in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_copy, "Layouts", Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_copy)) Directory.Delete(_copy, recursive: true);
    }

    /// <summary>Checks a layout of the shipped set after <paramref name="change"/> has edited its copy.</summary>
    List<string> CheckChanged(string layout, Action<JsonObject> change)
    {
        var file = Path.Combine(_copy, "Layouts", layout + ".json");
        var root = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        change(root);
        File.WriteAllText(file, root.ToJsonString());
        var rt = new GameRuntime(new RuntimeOptions
        {
            Store = GameHost.NewRun(),
            Data = new FileDataFolder(Repo.Content),
            Layouts = new LayoutLibrary(_copy),
            Seed = 1,
            ComponentAssemblies = [TowerGame.Assembly],
        });
        return rt.Check(layout);
    }

    /// <summary>The node at a path of names below the root.</summary>
    static JsonObject NodeAt(JsonObject root, string path)
    {
        var at = root;
        foreach (var step in path.Split('/'))
            at = at["children"]!.AsArray().Select(c => c!.AsObject()).Single(c => (string?)c["name"] == step);
        return at;
    }

    static IEnumerable<JsonObject> Nodes(JsonObject n) =>
        new[] { n }.Concat((n["children"] as JsonArray ?? []).SelectMany(c => Nodes(c!.AsObject())));

    public static TheoryData<string, string, string> RenamedParts() => new()
    {
        { "UI/Dialog", "ScenesGrid/ScenesText", "DialogView.Question" },
        { "Att/Skill", "LoadImg", "HeroSkill.CooldownOverlay" },
        { "Att/Town", "Bg/Gambling", "TownScreen.Gambling" },
        { "Home/SkillPanel", "BottomText", "PublicSkillView.Detail" },
        { "Att", "Role/Bottom/BottomSkill", "Hero.SkillBar" },
        { "Home", "UserLogin/GOuser", "AccountPanelView.Go" },
    };

    [Theory]
    [MemberData(nameof(RenamedParts))]
    public void A_renamed_part_fails_the_layout_check(string layout, string path, string field)
    {
        var problems = CheckChanged(layout, root => NodeAt(root, path)["name"] = "Renamed");
        Assert.Contains(problems, p => p.Contains(field, StringComparison.Ordinal) && p.Contains("leads nowhere", StringComparison.Ordinal));
    }

    public static TheoryData<string, string, string> BoundFields() => new()
    {
        { "UI/Dialog", "DialogView", "WayBack" },
        { "Att/Buff", "TimedStatus", "DurationRing" },
        { "Att", "Hero", "StatusRow" },
        { "Home/Inherit", "InheritanceCard", "DescribeText" },
        { "Att/Mercenary", "Mercenary", "Bubble" },
    };

    [Theory]
    [MemberData(nameof(BoundFields))]
    public void A_bound_field_left_out_of_its_placement_fails_the_layout_check(string layout, string component, string field)
    {
        var problems = CheckChanged(layout, root =>
        {
            var placement = Nodes(root).SelectMany(n => n["components"] as JsonArray ?? []).Select(c => c!.AsObject())
                .First(c => (string?)c["class"] == component);
            Assert.True(placement["fields"]!.AsObject().Remove(field));
        });
        Assert.Contains($"{component}.{field} is bound from the layout and not given", string.Join("\n", problems));
    }

    [Fact]
    public void Every_class_that_names_parts_is_placed_by_a_layout()
    {
        var placed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Repo.Content, "Layouts"), "*.json", SearchOption.AllDirectories))
            Collect(JsonNode.Parse(File.ReadAllText(f)), placed);
        var unplaced = TowerGame.Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
            .Where(t => t.GetMembers(BindingFlags.Public | BindingFlags.Instance).Any(m => m.IsDefined(typeof(BoundAttribute), true)))
            .Select(t => t.Name)
            .Where(n => !placed.Contains(n))
            .ToList();
        Assert.True(unplaced.Count == 0, "named parts no layout gives: " + string.Join(", ", unplaced));
        Assert.Contains("DialogView", placed);
    }

    static void Collect(JsonNode? node, HashSet<string> classes)
    {
        if (node is JsonObject o)
        {
            if (o["class"] is JsonValue v && v.TryGetValue<string>(out var name)) classes.Add(name);
            foreach (var (_, child) in o) Collect(child, classes);
        }
        else if (node is JsonArray a)
            foreach (var child in a) Collect(child, classes);
    }
}
