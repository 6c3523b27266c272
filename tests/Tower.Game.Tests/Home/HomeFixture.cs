using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game.Home.Equipment;
using Tower.Game.Home.PublicSkills;
using Tower.Game.Screens;
using Tower.Game.Tests.Run;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Home;

/// <summary>The home screen of a player with an account, and the ways a test reaches its equipment
/// and public-skill panels.</summary>
static class HomeFixture
{
    /// <summary>A store with an account, no run under way and the diamonds given.</summary>
    public static MemoryStore WithAccount(int masonry = 0, Action<MemoryStore>? prepare = null)
    {
        var s = new MemoryStore();
        s.SetString("username", "TESTER01");
        s.SetString("userPhone", "tester");
        s.SetInt("max_level_id", 1);
        s.SetInt("ispay", 2);
        s.SetInt("masonry", masonry);
        s.SetString("publicSkill", "{}");
        s.SetString("PayEquip", "{}");
        s.SetString("zbEquip", "{}");
        prepare?.Invoke(s);
        return s;
    }

    /// <summary>The home screen over the store, once its tables are in.</summary>
    public static HeadlessHost HomeScreen(IStore store, int seed = 1)
    {
        var host = GameHost.Make(store, seed);
        host.Start("Home");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.PublicSkillTable != null && OnScreen.Get<GameScreen>().ItemTable != null, 2));
        return host;
    }

    /// <summary>A home record: an entry of the shipped table at a quality and level, worth some diamonds.</summary>
    public static string Record(JsonObject template, int quality, int level = 1, int masonry = 100) => Json.Text(new JsonObject
    {
        ["eqjson"] = template.DeepClone(), ["quality"] = quality, ["level"] = level, ["ispay"] = 1, ["masonry"] = masonry,
    });

    /// <summary>An entry of the shipped equipment table by its "id".</summary>
    public static JsonObject Entry(int id)
    {
        var t = EquipFixture.Table;
        foreach (var list in new[] { "1", "2" })
            foreach (var e in (JsonArray)t[list]!)
                if (Json.Int(e!["id"]) == id) return (JsonObject)e;
        foreach (var (_, e) in (JsonObject)t["3"]!)
            if (Json.Int(e!["id"]) == id) return (JsonObject)e;
        throw new ArgumentException("no equipment " + id);
    }

    /// <summary>A container "0", "1", ... of record texts (or of any values, as a damaged save holds them).</summary>
    public static string Container(params string[] records)
    {
        var o = new JsonObject();
        for (int i = 0; i < records.Length; i++) o[i.ToString()] = records[i];
        return Json.Text(o);
    }

    /// <summary>The values a stored container holds, in order.</summary>
    public static List<string> Members(IStore store, string key) =>
        Json.ParseObject(store.GetString(key))!.Select(kv => Json.Str(kv.Value)).ToList();

    public static List<JsonObject> Records(IStore store, string key) =>
        Members(store, key).Select(m => Json.ParseObject(m)!).ToList();

    /// <summary>What lies in the places under "Grids" or "Equips": place, entry id, quality, level.</summary>
    public static List<(string Place, int Id, int Quality, int Level)> Items(HeadlessHost host, string container)
    {
        var list = new List<(string, int, int, int)>();
        foreach (var place in host.Node("EquipTransform/" + container).Children)
            if (HomeEquipmentControl.ItemIn(place) is { } item)
            {
                Assert.Equal("userEquip_" + place.Name[(place.Name.IndexOf('_') + 1)..], item.Node.Name);
                list.Add((place.Name, Json.Int(item.ItemTemplate["id"]), item.Quality, item.Level));
            }
        return list;
    }

    public static string Toast(HeadlessHost host, string prompt = "Prompt") => host.Node(prompt).FirstLabel()!.Text;

    /// <summary>Opens the equipment panel from the title.</summary>
    public static void OpenEquip(HeadlessHost host)
    {
        host.TapText("家园装备");
        Assert.True(host.Node("EquipTransform").ActiveSelf);
        Assert.False(host.Node("TitleButton").ActiveSelf);
    }

    /// <summary>Taps the item in a place ("Grids/Grid_3", "Equips/Equip_1"): its detail opens.</summary>
    public static void Detail(HeadlessHost host, string place)
    {
        var item = HomeEquipmentControl.ItemIn(host.Node("EquipTransform/" + place)) ?? throw new InvalidOperationException("no item in " + place);
        TapNode(host, item.Node);
        Assert.True(host.Node("EquipTransform/EquipText").ActiveSelf);
    }

    public const string Row = "EquipTransform/EquipText/TextBg/TextGroup/EquipButton/";
    public const string Up = "EquipTransform/EquipUp/TextBg/";

    /// <summary>Taps a shown node (one made at run time has no unique path) and runs the frame.</summary>
    public static void TapNode(HeadlessHost host, Node node)
    {
        Assert.True(node.ActiveInHierarchy, node.Path + " is not shown");
        host.Runtime.TapNode(node);
        host.Frames(1);
    }

    /// <summary>Opens the public-skill panel from the title.</summary>
    public static void OpenSkills(HeadlessHost host)
    {
        host.TapText("公共技能");
        Assert.True(host.Node("PublicSkill").ActiveSelf);
        Assert.False(host.Node("TitleButton").ActiveSelf);
    }

    /// <summary>The shown cell of a public skill.</summary>
    public static PublicSkillCell Skill(HeadlessHost host, string id) =>
        host.Node("PublicSkill/SkillList").GetAllInChildren<PublicSkillCell>().Single(s => s.Id == id && !s.Node.IsDestroyed);
}
