/*
 * Builds the shipped layouts in a runtime without a window and expects no complaints. Layouts
 * supplies the names for a static check of each one, while the other tests load screens, run a few
 * frames and look at the log or at the controls found by path.
 */
using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Engine;

/// <summary>Every screen and template of the shipped content builds without a single problem.</summary>
public class LayoutCheckTests
{
    static GameRuntime NewRuntime() => new(new RuntimeOptions
    {
        Store = GameHost.NewRun(),
        Data = new FileDataFolder(Repo.Content),
        Seed = 1,
        ComponentAssemblies = [TowerGame.Assembly],
    });

    /// <summary>
    /// Only the layout names are needed here, so this runtime gets an empty store and no component
    /// assemblies.
    /// </summary>
    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (var n in new GameRuntime(new RuntimeOptions { Store = new MemoryStore(), Data = new FileDataFolder(Repo.Content) }).Layouts.Names)
            data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_layout_resolves_its_classes_fields_references_and_pictures(string name)
    {
        var problems = NewRuntime().Check(name);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_screen_loads_with_nothing_logged_and_the_first_screen_exists()
    {
        var rt = NewRuntime();
        Assert.Contains(TowerGame.FirstScreen, rt.Layouts.Screens);
        // One runtime loads the screens in turn. Its log must be empty after each, so a logged
        // line belongs to the screen named in the message. Five frames of 1/60 second let
        // components run past their first update.
        foreach (var s in rt.Layouts.Screens)
        {
            Assert.True(rt.LoadScreenNow(s), s);
            for (int i = 0; i < 5; i++) rt.Frame(1f / 60);
            Assert.True(rt.LogLines.Count == 0, s + ": " + string.Join("\n", rt.LogLines));
        }
    }

    [Fact]
    public void The_battle_screen_holds_the_shared_dialog()
    {
        var rt = NewRuntime();
        rt.LoadScreenNow("Att");
        foreach (var path in new[] { "Scenes/ScenesGrid/ScenesText", "Scenes/ScenesGrid/ScenensButtonLeft/Text", "Scenes/ScenesGrid/ScenensButtonRight/Text" })
            Assert.NotNull(rt.Screen!.Find(path));
        Assert.Equal("是", rt.Screen!.Find("Scenes/ScenesGrid/ScenensButtonLeft/Text")!.Label!.Text);
        Assert.Equal("否", rt.Screen!.Find("Scenes/ScenesGrid/ScenensButtonRight/Text")!.Label!.Text);
    }
}
