using Tower.Engine.Runtime;

namespace Tower.Engine.Tests.Runtime;

[Collection("Journal")]
public class LayoutTests : IDisposable
{
    readonly TestContent _content = new(
        ("Main", """
            { "name": "Main", "children": [
              { "name": "Panel", "rect": [100, 200, 300, 300], "children": [
                { "name": "Hidden", "active": false, "children": [ { "name": "Deep", "label": { "text": "深处" } } ] },
                { "name": "Hidden", "label": { "text": "second of that name" } } ] },
              { "name": "Wired", "components": [ { "class": "Probe", "fields": {
                  "Tag": "wired", "Number": 2.5, "Speed": 1.25,
                  "Target": "@/Panel/Hidden/Deep", "Partner": "@/Other", "Spawn": "@template:Bits/Spark" } } ] },
              { "name": "Other", "components": [ { "class": "Probe", "fields": { "Tag": "other" } } ] },
              { "name": "Ok", "template": "Bits/Button", "rect": [10, 10, 200, 100], "override": { "Text": { "label": { "text": "好的" } } },
                "components": [ { "class": "TapProbe", "fields": { "Tag": "ok" } } ] } ] }
            """),
        ("Bits/Spark", """{ "name": "Spark", "rect": [0, 0, 40, 20], "label": { "text": "+5" }, "components": [ { "class": "Probe", "fields": { "Tag": "spark" } } ] }"""),
        ("Bits/Copy", """{ "name": "Copy", "components": [ { "class": "Probe", "fields": { "Tag": "copy", "Number": 3.5, "Speed": 0.5, "Target": "@.", "Spawn": "@template:Bits/Spark" } } ] }"""),
        ("Bits/Bad", """{ "name": "Bad", "components": [ { "class": "Probe", "fields": { "Tag": "bad", "Number": "three", "nosuchfield": 1 } } ] }"""),
        ("Bits/Button", """{ "name": "Button", "rect": [0, 0, 100, 50], "image": { "picture": "Img/Card" }, "children": [ { "name": "Text", "stretch": 4, "label": { "text": "?" } } ] }"""),
        ("Broken", """
            { "name": "Broken", "children": [
              { "name": "X", "image": { "picture": "Img/Nowhere" }, "components": [
                { "class": "NoSuchClass" },
                { "class": "Probe", "fields": { "nosuchfield": 1, "Target": "@/Missing/Path", "Spawn": "@template:Bits/None" } } ] },
              { "name": "Y", "template": "Bits/Absent" },
              { "name": "Parted", "components": [ { "class": "PartsProbe", "fields": { "Title": "@." } } ] },
              { "name": "Closer", "components": [ { "class": "PartsProbe", "fields": { "Title": "@.", "Close": "@.", "Closes": 1 } } ] } ] }
            """));

    public LayoutTests() => Journal.Lines.Clear();
    public void Dispose() => _content.Dispose();

    [Fact]
    public void Paths_walk_children_by_name_first_match_inactive_included()
    {
        var host = _content.Host();
        host.Start("Main");
        var deep = host.Runtime.Screen!.Find("Panel/Hidden/Deep");
        Assert.NotNull(deep);
        Assert.Equal("深处", deep!.Label!.Text);
        Assert.False(deep.ActiveInHierarchy);
        Assert.Null(host.Runtime.Screen.Find("Panel/Nope"));
        Assert.Same(host.Runtime.Screen, host.Runtime.Screen.Find(""));
        Assert.Equal("/Main/Panel/Hidden/Deep", deep.Path);
        Assert.Equal(new Engine.Nodes.Rect(100, 200, 0, 0), deep.WorldRect);
    }

    [Fact]
    public void Layout_fields_set_numbers_nodes_components_and_templates()
    {
        var host = _content.Host();
        host.Start("Main");
        var p = host.Node("Wired").Get<Probe>()!;
        Assert.Equal(2, p.Number);      // half to even
        Assert.Equal(1.25f, p.Speed);
        Assert.Same(host.Node("Panel/Hidden/Deep"), p.Target);
        Assert.Same(host.Node("Other").Get<Probe>(), p.Partner);
        Assert.Equal("Bits/Spark", p.Spawn!.Name);
        Assert.Empty(host.Runtime.LogLines);
    }

    [Fact]
    public void Templates_build_under_a_parent_at_a_position_and_wake_at_once()
    {
        var host = _content.Host();
        host.Start("Main");
        var p = host.Node("Wired").Get<Probe>()!;
        Journal.Lines.Clear();
        var spark = host.Runtime.Instantiate(p.Spawn!, host.Node("Panel"), (250, 350));
        Assert.Equal(["awake spark"], Journal.Lines);
        Assert.Same(host.Node("Panel"), spark.Parent);
        Assert.Equal((250f, 350f), spark.Position);
        Assert.Equal(new Engine.Nodes.Rect(130, 140, 40, 20), spark.Rect);
        spark.Name = "Renamed";
        Assert.Same(spark, host.Runtime.Screen!.Find("Panel/Renamed"));
        spark.SetParent(host.Node("Other"), keepWorldPosition: true);
        Assert.Equal((250f, 350f), spark.Position);
        Assert.Null(host.Runtime.Screen.Find("Panel/Renamed"));
    }

    [Fact]
    public void A_node_made_from_a_template_takes_its_overrides_and_stretches_its_label()
    {
        var host = _content.Host();
        host.Start("Main");
        var text = host.Node("Ok/Text");
        Assert.Equal("好的", text.Label!.Text);
        Assert.Equal(new Engine.Nodes.Rect(4, 4, 192, 92), text.Rect);
        Assert.Equal("Img/Card", host.Node("Ok").Image!.Picture);
        host.TapText("好的");
        Assert.Equal(1, host.Node("Ok").Get<TapProbe>()!.Taps);
    }

    [Fact]
    public void Every_problem_of_a_broken_layout_is_reported()
    {
        var host = _content.Host();
        var problems = host.Runtime.Check("Broken");
        string all = string.Join("\n", problems);
        Assert.Contains("Img/Nowhere", all);
        Assert.Contains("NoSuchClass", all);
        Assert.Contains("nosuchfield", all);
        Assert.Contains("@/Missing/Path", all);
        Assert.Contains("Bits/None", all);
        Assert.Contains("Bits/Absent", all);
        Assert.Contains("Parted: PartsProbe.Close is bound from the layout and not given", all);
        Assert.Contains("Parted: PartsProbe.Picture is bound from the layout and not given", all);
        Assert.DoesNotContain("PartsProbe.Title", all);
        Assert.DoesNotContain("Closer:", all);
        Assert.Equal(8, problems.Count);
    }

    /// <summary>A template copied again and again is set up the same each time: its fixed values the
    /// same, its references its own copy's; a broken one reports its problems on every copy.</summary>
    [Fact]
    public void Every_copy_of_a_template_is_set_up_alike_and_a_broken_one_always_says_so()
    {
        var host = _content.Host();
        host.Start("Main");
        var parent = host.Node("Panel");
        var copy = host.Runtime.Layouts.Get("Bits/Copy")!;
        for (int round = 0; round < 3; round++)
        {
            var node = host.Runtime.Instantiate(copy, parent);
            var p = node.Get<Probe>()!;
            Assert.Equal(("copy", 4, 0.5f), (p.Tag, p.Number, p.Speed));
            Assert.Same(node, p.Target);
            Assert.Equal("Bits/Spark", p.Spawn!.Name);
            // what one copy changes is its own
            p.Tag = "changed";
        }
        var sparks = Enumerable.Range(0, 3).Select(_ => host.Runtime.Instantiate(host.Runtime.Layouts.Get("Bits/Spark")!, parent)).ToList();
        sparks[0].Label!.Text = "-1";
        Assert.Equal(["-1", "+5", "+5"], sparks.Select(n => n.Label!.Text));
        Assert.Equal("好的", host.Node("Ok/Text").Label!.Text);
        var button = host.Runtime.Instantiate(host.Runtime.Layouts.Get("Bits/Button")!, parent);
        Assert.Equal(("Img/Card", "?"), (button.Image!.Picture, button.Find("Text")!.Label!.Text));
        Assert.NotSame(host.Node("Ok").Image, button.Image);
        Assert.Empty(host.Runtime.LogLines);

        var bad = host.Runtime.Layouts.Get("Bits/Bad")!;
        for (int round = 1; round <= 2; round++)
        {
            var p = host.Runtime.Instantiate(bad, parent).Get<Probe>()!;
            Assert.Equal(("bad", 0), (p.Tag, p.Number));
            Assert.Equal(2 * round, host.Runtime.LogLines.Count(l => l.Contains("Probe.Number", StringComparison.Ordinal) || l.Contains("nosuchfield", StringComparison.Ordinal)));
        }
    }
}
