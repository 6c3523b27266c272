using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Equipment;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

/// <summary>A battle screen with its bag made, and the ways a test reads the bag and the worn set.</summary>
static class EquipFixture
{
    public sealed record Ctx(HeadlessHost Host, MemoryStore Store, Hero Role, Bag Bag);

    /// <summary>A store as the run setup leaves it for a new run of stage 1 with hero 1.</summary>
    public static MemoryStore NewRun(int stage = 1, int hero = 1)
    {
        var store = GameHost.NewRun(hero, stage);
        store.SetInt("plot", 9);
        store.SetString("gridEquip", "{}");
        store.SetString("equip", "{}");
        store.SetInt("gridEquipType", 2);
        store.SetInt("role_equip", 6);
        return store;
    }

    /// <summary>The battle over the store, its bag's cells made, the fight's clock stopped (so no kill
    /// drops anything the test did not ask for).</summary>
    public static Ctx Open(MemoryStore store, int seed = 1, Action? afterStartUp = null)
    {
        var host = GameHost.Battle(store, seed, afterStartUp);
        var bag = OnScreen.Get<Bag>()!;
        Assert.True(bag.PlacesMade, "the bag's cells are made before the battle starts");
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(0);
        return new Ctx(host, store, OnScreen.Get<Hero>()!, bag);
    }

    public static Ctx Ready(Action<MemoryStore>? prepare = null, int stage = 1)
    {
        var store = NewRun(stage);
        prepare?.Invoke(store);
        return Open(store);
    }

    /// <summary>The shipped equipment table, as the game loads it.</summary>
    public static JsonObject Table => _table ??= Json.ParseObject(File.ReadAllText(Path.Combine(Repo.Content, "Json", "Equip.json")))!;
    static JsonObject? _table;
    public static JsonObject Template(string list, int index) => (JsonObject)Table[list]![index]!;

    /// <summary>The record text of an item, as the containers hold it.</summary>
    public static string Record(JsonObject template, int quality, int ispay = 0, int? lv = null)
    {
        var r = new JsonObject { ["eqjson"] = template.DeepClone(), ["quality"] = quality, ["level"] = 1, ["ispay"] = ispay };
        if (lv is { } l) r["lv"] = l;
        return Json.Text(r);
    }

    public static string Container(params (string Key, string Record)[] members)
    {
        var o = new JsonObject();
        foreach (var (k, r) in members) o[k] = r;
        return Json.Text(o);
    }

    public static JsonObject Stored(IStore store, string key) => Json.ParseObject(store.GetString(key))!;

    public static JsonObject StoredRecord(IStore store, string key, string member) =>
        Json.ParseObject(Json.Str(Stored(store, key)[member]))!;

    /// <summary>What lies in the places under a node ("Role/Bottom/EquipList", "Role/Bottom/RoleEquip"):
    /// place, item node, template id, quality, level.</summary>
    public static List<(string Place, string Item, int Id, int Quality, int Level)> Items(HeadlessHost host, string under)
    {
        var list = new List<(string, string, int, int, int)>();
        foreach (var place in host.Node(under).Children.Where(n => !n.IsDestroyed && n.Get<ItemCell>() != null))
            foreach (var item in place.Children.Where(n => !n.IsDestroyed))
                if (item.Get<RunItem>() is { } e) list.Add((place.Name, item.Name, e.TemplateId, e.Quality, e.Level));
        return list;
    }

    public static List<(string Place, string Item, int Id, int Quality, int Level)> BagItems(HeadlessHost host) => Items(host, "Role/Bottom/EquipList");
    public static List<(string Place, string Item, int Id, int Quality, int Level)> WornItems(HeadlessHost host) => Items(host, "Role/Bottom/RoleEquip");

    /// <summary>The drop of an enemy of that kind with the draws given, in order.</summary>
    public static ScriptedRandom Drop(Ctx c, int type, params int[] draws)
    {
        var r = ScriptedRandom.Of(draws);
        c.Bag.Random = r;
        c.Bag.DropItem(c.Role, (EnemyKind)type);
        return r;
    }
}
