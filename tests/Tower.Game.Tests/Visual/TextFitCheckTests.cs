using Tower.Desktop.Rendering;
using Tower.Engine.Nodes;
using Tower.Game.Battle.CombatText;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Visual;

/// <summary>The text check on small hand-made screens: it finds what a player would see as broken and
/// lets alone what the renderer draws cleanly.</summary>
public class TextFitCheckTests
{
    static readonly Lazy<TextDrawer> Drawer = new(() => new TextDrawer(Repo.Content));

    /// <summary>An empty screen to build on (the home screen with its own nodes hidden).</summary>
    static Node Blank()
    {
        var host = GameHost.Make();
        host.Start("Home");
        var screen = host.Runtime.Screen!;
        foreach (var c in screen.Children) c.SetActive(false);
        var root = screen.CreateChild("Probe");
        root.Rect = new Rect(0, 0, 720, 1280);
        return root;
    }

    static Node Text(Node parent, string name, Rect r, string text, float size = 30, bool wrap = true, TextAlign align = TextAlign.Center)
    {
        var n = parent.CreateChild(name);
        n.Rect = r;
        n.Label = new LabelPart { Text = text, Size = size, Wrap = wrap, Align = align };
        return n;
    }

    public static TheoryData<string, string> Cases() => new()
    {
        // one line that does not wrap, wider than its node
        { "wide", "/Home/Probe/Gold \"9999999\" is" },
        // a wrapping text with more lines than its node holds
        { "tall", "/Home/Probe/Describe \"冒险开始时天赋等级提升，每级天赋额外获得攻击与防御。\" needs" },
        // two texts side by side whose ends meet
        { "overlap", "/Home/Probe/Left \"攻击：3200000\" and /Home/Probe/Right \"防御：1600000\" are drawn over each other" },
        // half a text past the canvas's right edge
        { "edge", "/Home/Probe/Edge \"生命值\" runs off" },
        // a text fits its box, another stands clear of it
        { "clean", "" },
        // a solid card drawn between two texts hides the earlier one
        { "covered", "" },
        // a panel that swallows taps stacks its texts over the screen's on purpose
        { "layer", "" },
        // closing punctuation hanging at a line's end, as Chinese is set
        { "hanging", "" },
        // a rule of the list of deliberate exceptions
        { "excepted", "" },
        // a floating number over a name
        { "number over a name", "/Home/Probe/AttText \"-3200000\" and /Home/Probe/Name \"史莱姆\" are drawn over each other" },
        // a floating number over a text of another layer (a panel's) is no deliberate stacking
        { "number over another layer", "/Home/Probe/Toast/Over \"防御：1600000\" and /Home/Probe/AttText \"-3200000\" are drawn over each other" },
        // a floating number drawn over an open panel, clear of its texts
        { "number over a panel", "/Home/Probe/AttText \"-3200000\" is drawn over the open panel /Home/Probe/Panel" },
        // a floating number drawn before a solid panel is hidden by it
        { "number under a panel", "" },
        // a floating number growing in its pop reaches a text it would clear at its own size
        { "number popping", "/Home/Probe/AttText \"-3200000\" and /Home/Probe/Name \"史莱姆\" are drawn over each other" },
    };

    static Node Number(Node parent, Rect r, float scale = 1)
    {
        var n = Text(parent, "AttText", r, "-3200000", 34, wrap: false);
        n.AddComponent<FloatingNumber>();
        n.Scale = scale;
        return n;
    }

    static Node Panel(Node root, float alpha)
    {
        var panel = root.CreateChild("Panel");
        panel.Rect = new Rect(0, 0, 720, 600);
        panel.BlocksTaps = true;
        panel.Image = new ImagePart { Colour = new Colour(0.1f, 0.1f, 0.1f, alpha) };
        return panel;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_finds_texts_out_of_their_box_or_over_each_other(string fixture, string fault)
    {
        var root = Blank();
        switch (fixture)
        {
            case "wide": Text(root, "Gold", new Rect(100, 100, 80, 40), "9999999", 30, wrap: false); break;
            case "tall": Text(root, "Describe", new Rect(100, 100, 300, 40), "冒险开始时天赋等级提升，每级天赋额外获得攻击与防御。"); break;
            case "overlap":
                Text(root, "Left", new Rect(0, 100, 360, 40), "攻击：3200000", 30, wrap: false, align: TextAlign.Right);
                Text(root, "Right", new Rect(340, 100, 360, 40), "防御：1600000", 30, wrap: false, align: TextAlign.Left);
                break;
            case "edge": Text(root, "Edge", new Rect(660, 100, 200, 40), "生命值", 30, wrap: false, align: TextAlign.Left); break;
            case "clean":
                Text(root, "Left", new Rect(0, 100, 300, 40), "攻击：3200000", 30, wrap: false, align: TextAlign.Right);
                Text(root, "Right", new Rect(320, 100, 300, 40), "防御：1600000", 30, wrap: false, align: TextAlign.Left);
                break;
            case "covered":
            {
                Text(root, "Under", new Rect(100, 100, 300, 40), "攻击：3200000");
                var card = root.CreateChild("Card");
                card.Rect = new Rect(50, 50, 400, 200);
                card.Image = new ImagePart { Colour = new Colour(0.1f, 0.1f, 0.1f, 1) };
                Text(card, "Over", new Rect(50, 50, 300, 40), "防御：1600000");
                break;
            }
            case "layer":
            {
                Text(root, "Under", new Rect(100, 100, 300, 40), "攻击：3200000");
                var panel = root.CreateChild("Panel");
                panel.Rect = new Rect(0, 0, 720, 1280);
                panel.BlocksTaps = true;
                Text(panel, "Over", new Rect(100, 100, 300, 40), "防御：1600000");
                break;
            }
            case "hanging": Text(root, "Tip", new Rect(100, 100, 300, 80), "一二三四五六七八九十，一二三四五六七八九十。"); break;
            case "excepted":
                Text(root.CreateChild("Inherit"), "TextDescribe", new Rect(100, 100, 200, 40), "-3200000", 34, wrap: false);
                Text(root, "Name", new Rect(100, 100, 200, 40), "史莱姆");
                break;
            case "number over a name":
                Number(root, new Rect(100, 100, 200, 40));
                Text(root, "Name", new Rect(100, 100, 200, 40), "史莱姆");
                break;
            case "number over another layer":
            {
                var toast = root.CreateChild("Toast");
                toast.Rect = new Rect(0, 0, 720, 600);
                toast.PassesTaps = true;
                Text(toast, "Over", new Rect(100, 100, 300, 40), "防御：1600000");
                Number(root, new Rect(100, 100, 200, 40));
                break;
            }
            case "number over a panel":
                Text(Panel(root, 0.5f), "Over", new Rect(100, 400, 300, 40), "防御：1600000");
                Number(root, new Rect(100, 100, 200, 40));
                break;
            case "number under a panel":
                Number(root, new Rect(100, 100, 200, 40));
                Text(Panel(root, 1f), "Over", new Rect(100, 100, 300, 40), "防御：1600000");
                break;
            case "number popping":
                Number(root, new Rect(100, 100, 200, 40), scale: 1.6f);
                Text(root, "Name", new Rect(100, 136, 200, 40), "史莱姆");
                break;
        }
        var faults = new TextFit(Drawer.Value).Check(root, "Probe");
        if (fault.Length == 0) Assert.True(faults.Count == 0, string.Join("\n", faults));
        else Assert.True(faults.Count == 1 && faults[0].StartsWith("Probe: " + fault), string.Join("\n", faults));
    }

    [Theory]
    [InlineData("/Att/Role/AttText", "AttText", true)]
    [InlineData("/Att/Role/AttText", "Role/AttText", true)]
    [InlineData("/Att/Role/AttText", "*/AttText", true)]
    [InlineData("/Att/Role/AttText", "Enemy/AttText", false)]
    [InlineData("/Att/Role/AttTextBox", "AttText", false)]
    [InlineData("/AttText", "Role/AttText", false)]
    public void An_exception_names_the_end_of_a_node_path(string path, string rule, bool matches) =>
        Assert.Equal(matches, TextFit.PathEndsWith(path, rule));
}
