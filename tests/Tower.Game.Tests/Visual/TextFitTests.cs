using Tower.Engine.Layouts;
using Tower.Desktop.Monkey;
using Tower.Desktop.Rendering;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game.Run.Floors;
using Tower.Game.Tests.Support;
using Tower.Game.Ui;

namespace Tower.Game.Tests.Visual;

/// <summary>
/// Every screen and template of the layout library, drawn from the content of extremes (the widest
/// names and descriptions the tables hold, lives in the millions, the longest message in the toast):
/// no text may leave its box or run over another one. Screens are looked at as they open and after
/// each control they show has been tapped, and each control of what that opened, four taps deep, so
/// the panels and dialogs they open are looked at too, filled by the game.
/// </summary>
public class TextFitTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static readonly Lazy<TextDrawer> Drawer = new(() => new TextDrawer(Repo.Content));
    static TextFit Fit => new(Drawer.Value);

    /// <summary>Every layout the library holds, found by walking content/Layouts: new ones are looked at too.</summary>
    static List<string> LayoutNames() =>
        new GameRuntime(new RuntimeOptions { Store = new MemoryStore(), Data = new FileDataFolder(Repo.Content) }).Layouts.Names.ToList();

    /// <summary>Every screen for each kind of player: one opening the game the first time (the agreement,
    /// the account forms), one with a new hero, one with a full party.</summary>
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in LayoutNames().Where(n => !n.Contains('/')))
            foreach (var player in new[] { "first start", "new hero", "full party" }) data.Add(screen, player);
        // the town comes every sixtieth floor: opened at once over the held fight
        data.Add("Att", InTown);
        return data;
    }
    public static TheoryData<string> Templates() => [.. LayoutNames().Where(n => n.Contains('/'))];

    /// <summary>The save of that kind of player: nothing at all, or an account with gold and diamonds in
    /// the millions and the first stages open.</summary>
    const string InTown = "full party in town";

    internal static MemoryStore Player(string player)
    {
        if (player == "first start") return new MemoryStore();
        bool party = player is "full party" or InTown;
        var s = GameHost.NewRun(hero: party ? 4 : 1);
        s.SetInt("user_money", 9_999_999);
        s.SetInt("masonry", 9_999_999);
        s.SetInt("plot", 1);
        s.SetInt("max_level_id", 7);
        if (party)
        {
            // the summoner with four hired mercenaries, his summoning skills and a public skill bought
            s.SetString("mercenary", """{"1001":{"lv":4,"exp":3,"event":1},"1002":{"lv":2,"exp":0,"event":1},"1003":{"lv":5,"exp":0,"event":1},"1004":{"lv":3,"exp":0,"event":1}}""");
            s.SetString("publicSkill", """{"18":2}""");
            s.SetString("skill", """{"1001":1,"1401":1,"1403":1,"1408":1}""");
            s.SetString("role4", """{"1009":3}""");
        }
        return s;
    }

    /// <summary>The screen as it stands a few seconds after it opened, a fight under way on the battle screen.</summary>
    internal static HeadlessHost Open(string screen, string player = "new hero")
    {
        var host = new HeadlessHost(Player(player), new FileDataFolder(ExtremeContent.Folder), [TowerGame.Assembly], 1, new FixedLocalDate(GameHost.Today));
        host.Start(screen);
        Settle(host);
        if (player == InTown && OnScreen.Get<FloorController>() is { } level)
        {
            level.OpenTown();
            Settle(host);
        }
        return host;
    }

    /// <summary>Runs three seconds of play past every file read and request the screen waits for
    /// (the battle screen's loading cover goes once its tables are read).</summary>
    static void Settle(HeadlessHost host)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        do host.Seconds(0.5);
        while (host.Runtime.WaitingOnTasks && DateTime.UtcNow < until);
        host.Seconds(3);
    }

    /// <summary>The longest message in the screen's toast, where the screen has one.</summary>
    static void ShowLongestMessage(HeadlessHost host)
    {
        if (OnScreen.Get<Toasts>() is not { DefaultPrompt: not null } toasts) return;
        toasts.Show(ExtremeContent.LongestMessage);
        host.Frames(1);
    }

    [Fact]
    public void The_tables_of_extremes_still_read_and_check_clean()
    {
        var faults = TableCheckTests.Faults(TableCheckTests.Read(ExtremeContent.Folder), new PictureCatalogue(ExtremeContent.Folder));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_with_extreme_values_keeps_every_text_in_its_box_and_clear_of_the_others(string screen, string player)
    {
        var host = Open(screen, player);
        ShowLongestMessage(host);
        var faults = Fit.Check(host.Runtime.Screen!, screen);

        // every control once, each from a freshly opened screen, then every control what it opens shows,
        // and so on four taps deep: the panels and dialogs are looked at as the game fills them
        var known = new HashSet<string>(new ScreenView().Read(host.Runtime, 1).Controls.Select(c => c.Node.Path));
        int looked = 1;
        foreach (var first in known.ToList()) looked += Explore(screen, player, [first], known, faults);
        output.WriteLine($"{screen}, {player}: {looked} states looked at");
        Assert.True(faults.Count == 0, Report(faults));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_as_authored_keeps_every_text_in_its_box_and_clear_of_the_others(string template)
    {
        var host = Open("Home");
        var rt = host.Runtime;
        var holder = rt.Screen!.CreateChild("TemplateCheck");
        holder.Rect = new Rect(0, 0, GameRuntime.CanvasWidth, GameRuntime.CanvasHeight);
        var node = rt.Instantiate(rt.Layouts.Get(template)!, holder);
        var faults = Fit.Check(node, template);
        Assert.True(faults.Count == 0, Report(faults));
    }

    const int Depth = 4;

    /// <summary>Opens the screen afresh, taps the controls in turn and looks at what shows; then goes on
    /// into each control that showed up with the last tap. A tap that leaves for another screen ends
    /// the way (that screen is looked at in its own case).</summary>
    static int Explore(string screen, string player, List<string> taps, HashSet<string> known, List<string> faults)
    {
        var h = Open(screen, player);
        foreach (var t in taps)
            if (h.Runtime.ScreenName != screen || !TapControl(h, t)) return 0;
        faults.AddRange(Look(h, $"{screen} after tapping {string.Join(", then ", taps)}", screen));
        if (taps.Count >= Depth || h.Runtime.ScreenName != screen) return 1;
        var shown = new ScreenView().Read(h.Runtime, h.Runtime.FrameCount).Controls.Select(c => c.Node.Path).Distinct().ToList();
        var fresh = shown.Where(p => !known.Contains(p)).ToList();
        var deeper = new HashSet<string>(known);
        deeper.UnionWith(shown);
        int looked = 1;
        foreach (var next in fresh) looked += Explore(screen, player, [.. taps, next], deeper, faults);
        return looked;
    }

    /// <summary>Taps the shown control at that path, as the mouse does, and lets the game answer.</summary>
    static bool TapControl(HeadlessHost host, string path)
    {
        var c = new ScreenView().Read(host.Runtime, host.Runtime.FrameCount).Controls.FirstOrDefault(c => c.Node.Path == path);
        if (c.Node == null) return false;
        host.Click(c.X, c.Y);
        Settle(host);
        return true;
    }

    static List<string> Look(HeadlessHost host, string what, string screen)
    {
        if (host.Runtime.ScreenName != screen) what += $" (on {host.Runtime.ScreenName})";
        return host.Runtime.Screen is { } root ? Fit.Check(root, what) : [];
    }

    static string Report(List<string> faults) =>
        $"{faults.Distinct().Count()} texts out of place (a deliberate one goes in {nameof(TextFit)}.{nameof(TextFit.Exceptions)} with its reason):\n"
        + string.Join("\n", faults.Distinct());
}
