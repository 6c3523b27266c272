using Tower.Engine.Runtime;

namespace Tower.Engine.Tests.Runtime;

[Collection("Journal")]
public class FrameTests : IDisposable
{
    readonly TestContent _content = new(("Main", """
        { "name": "Main", "children": [
          { "name": "A", "rect": [0, 0, 100, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "A" } } ],
            "children": [ { "name": "A1", "components": [ { "class": "Probe", "fields": { "Tag": "A1" } } ] } ] },
          { "name": "B", "components": [ { "class": "Probe", "fields": { "Tag": "B" } } ] } ] }
        """));

    public FrameTests() => Journal.Lines.Clear();
    public void Dispose() => _content.Dispose();

    sealed class Starter : Component
    {
        public override void Awake() => StartSequence(Steps());
        IEnumerable<Wait?> Steps()
        {
            Journal.Lines.Add("seq start");
            yield return null;
            Journal.Lines.Add("seq resumed");
        }
    }

    [Fact]
    public void A_frame_delivers_taps_then_updates_in_tree_order_then_sequences()
    {
        var host = _content.Host();
        host.Start("Main");
        Assert.Equal(["awake A", "awake A1", "awake B"], Journal.Lines);
        host.Node("B").AddComponent<Starter>();
        Journal.Lines.Clear();

        host.Runtime.TapAt(50, 50);
        host.Frames(1);
        Assert.Equal(["tap A", "update A", "update A1", "update B", "seq resumed"], Journal.Lines);
    }

    [Fact]
    public void Components_created_during_a_frame_get_their_first_update_next_frame()
    {
        var host = _content.Host();
        host.Start("Main");
        host.Frames(1);
        var late = host.Node("B").AddComponent<Probe>();
        late.Tag = "late";
        Journal.Lines.Clear();
        host.Frames(1);
        Assert.Contains("update late", Journal.Lines);
        Assert.Equal(1, late.Updates);
    }

    [Fact]
    public void Inactive_nodes_get_no_updates_and_no_taps()
    {
        var host = _content.Host();
        host.Start("Main");
        host.Node("A").SetActive(false);
        Journal.Lines.Clear();
        host.Runtime.TapAt(50, 50);
        host.Frames(1);
        Assert.Equal(["update B"], Journal.Lines);
    }

    [Fact]
    public void A_destroyed_node_leaves_the_tree_at_the_end_of_the_frame_and_is_no_longer_found()
    {
        var host = _content.Host();
        host.Start("Main");
        var a = host.Node("A");
        host.Runtime.Destroy(a);
        Assert.Null(host.Runtime.Screen!.Find("A"));
        Assert.Same(host.Runtime.Screen, a.Parent);
        host.Frames(1);
        Assert.Null(a.Parent);
        Assert.DoesNotContain("update A", Journal.Lines);
        Assert.DoesNotContain("update A1", Journal.Lines);
    }
}
