using Tower.Engine.Data;
using Tower.Engine.Layouts;
using Tower.Engine.Runtime;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Events;
using Tower.Game.Run.Menu;
using Tower.Game.Run.Talents;
using Tower.Game.Run.Town;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

/// <summary>The kinds of the run's controls, as the layouts write them: by their numbers.</summary>
public class ControlKindTests
{
    /// <summary>The templates the battle screen makes its items, offers and list entries from.</summary>
    static readonly string[] Templates = ["Att/GridEquip", "Att/ShopSkill", "Att/ShopTalent", "Att/TalentSkill"];

    /// <summary>The dialog's buttons are left out: whoever opens the dialog sets their kind.</summary>
    [Fact]
    public void Every_control_of_the_run_on_the_shipped_layouts_has_a_kind_its_number_names()
    {
        var host = GameHost.Battle(GameHost.NewRun());
        var screen = host.Runtime.Screen!;
        foreach (var name in Templates) host.Runtime.Instantiate(host.Runtime.Layouts.Get(name)!, screen);
        host.Frames(1);
        Assert.Empty(host.Runtime.LogLines);

        var kinds = new List<(string where, Enum kind)>();
        void Add<T>(Func<T, Enum> kind) where T : Component =>
            kinds.AddRange(screen.GetAllInChildren<T>().Select(c => (typeof(T).Name + " " + c.Node.Path, kind(c))));
        Add<RunItem>(c => c.Kind);
        Add<Bag>(c => c.Kind);
        Add<TownControl>(c => c.Kind);
        Add<TalentControl>(c => c.Kind);
        Add<TalentLevelControl>(c => c.Kind);
        Add<RunMenuControl>(c => c.Kind);
        Add<FloorEvents>(c => c.Kind);

        var unnamed = kinds.Where(k => !Enum.IsDefined(k.kind.GetType(), k.kind)).Select(k => $"{k.where}: {Convert.ToInt32(k.kind)}").ToList();
        Assert.True(unnamed.Count == 0, string.Join("\n", unnamed));
        // every layout-written kind of these controls is met
        foreach (var type in new[] { typeof(TownControlKind), typeof(TalentControlKind), typeof(TalentLevelControlKind), typeof(RunMenuControlKind), typeof(BagControlKind), typeof(FloorEventsKind) })
            Assert.Equal(Enum.GetValues(type).Cast<Enum>().Order(), kinds.Select(k => k.kind).Where(k => k.GetType() == type).Distinct().Order());
        Assert.Contains(kinds, k => k.kind.Equals(RunItemKind.ShowDetail));
        Assert.Contains(kinds, k => k.kind.Equals(RunItemKind.PutOn));
        Assert.Contains(kinds, k => k.kind.Equals(RunItemKind.SellFromBag));
    }

    static Dictionary<string, string> Snapshot(Tower.Engine.Storage.MemoryStore store) =>
        store.Keys.ToDictionary(k => k, k => $"{store.KindOf(k)} {store.GetInt(k)} {store.GetFloat(k)} {store.GetString(k)}");

    [Fact]
    public void A_number_no_kind_has_builds_without_a_problem_and_a_tap_on_it_does_nothing()
    {
        var root = Directory.CreateTempSubdirectory("tower-kinds-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "Layouts"));
            File.WriteAllText(Path.Combine(root.FullName, "Layouts", "Odd.json"), """
                { "name": "Odd", "children": [
                  { "name": "Town", "rect": [0, 0, 200, 100], "components": [ { "class": "TownControl", "fields": { "Kind": 7 } } ] },
                  { "name": "Menu", "rect": [0, 100, 200, 100], "components": [ { "class": "RunMenuControl", "fields": { "Kind": 14 } } ] } ] }
                """);
            var store = GameHost.NewRun();
            var rt = new GameRuntime(new RuntimeOptions
            {
                Store = store,
                Data = new FileDataFolder(Repo.Content),
                Layouts = new LayoutLibrary(root.FullName),
                Seed = 1,
                ComponentAssemblies = [TowerGame.Assembly],
            });
            Assert.Empty(rt.Check("Odd"));
            Assert.True(rt.LoadScreenNow("Odd"));
            var town = rt.Screen!.Find("Town")!.Get<TownControl>()!;
            var menu = rt.Screen.Find("Menu")!.Get<RunMenuControl>()!;
            Assert.Equal(7, (int)town.Kind);
            Assert.Equal(14, (int)menu.Kind);
            Assert.False(Enum.IsDefined(town.Kind));
            Assert.False(Enum.IsDefined(menu.Kind));

            var before = Snapshot(store);
            rt.TapNode(town.Node);
            rt.TapNode(menu.Node);
            for (int i = 0; i < 3; i++) rt.Frame(1f / 60);
            Assert.Empty(rt.LogLines);
            Assert.Equal("Odd", rt.ScreenName);
            Assert.Equal(before, Snapshot(store));
        }
        finally { root.Delete(true); }
    }
}
