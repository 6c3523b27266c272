using Tower.Engine.Runtime;

namespace Tower.Engine.Tests.Runtime;

/// <summary>A list longer than its view: clipped taps, the wheel, and what lies over it.</summary>
[Collection("Journal")]
public class ScrollTests : IDisposable
{
    // six rows of 100 in a view of 300 from y 100, drawn over a button just below the view; a toast over all
    readonly TestContent _content = new(("Main", """
        { "name": "Main", "children": [
          { "name": "Under", "rect": [100, 420, 200, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "under" } } ] },
          { "name": "Page", "rect": [100, 100, 200, 300], "block": true, "children": [
            { "name": "List", "rect": [0, 0, 200, 300], "scroll": true, "children": [
              { "name": "Row0", "rect": [0, 0, 200, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "row0" } } ] },
              { "name": "Row1", "rect": [0, 100, 200, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "row1" } } ] },
              { "name": "Row2", "rect": [0, 200, 200, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "row2" } } ] },
              { "name": "Row3", "rect": [0, 300, 200, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "row3" } } ] },
              { "name": "Row4", "rect": [0, 400, 200, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "row4" } } ] },
              { "name": "Row5", "rect": [0, 500, 200, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "row5" } } ] } ] } ] },
          { "name": "Cover", "rect": [0, 0, 720, 1280], "active": false, "block": true },
          { "name": "Toast", "rect": [0, 0, 720, 1280], "passTaps": true, "image": { "colour": [0, 0, 0, 0.8] }, "children": [
            { "name": "Text", "stretch": 0, "label": { "text": "提示" }, "components": [ { "class": "TapProbe", "fields": { "Tag": "toast" } } ] } ] } ] }
        """));

    public ScrollTests() => Journal.Lines.Clear();
    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_wheel_scrolls_the_list_within_its_content_and_taps_follow_what_is_shown()
    {
        var host = _content.Host();
        host.Start("Main");
        var rt = host.Runtime;
        var list = host.Node("Page/List");
        Assert.Equal(300, list.MaxScroll);

        host.Click(150, 450);                      // below the view, row 3 is clipped away: the button there
        host.Click(150, 150);                      // through the toast to the first row
        Assert.True(rt.Wheel(150, 150, 1));
        Assert.Equal(GameRuntime.WheelStep, list.ScrollY);
        Assert.True(rt.Wheel(150, 150, 10));
        Assert.Equal(300, list.ScrollY);            // no further than the last row
        Assert.False(rt.Wheel(150, 150, 1));
        Assert.Equal(new Engine.Nodes.Rect(100, 100, 200, 100), host.Node("Page/List/Row3").WorldRect);
        host.Click(150, 150);                      // now the fourth row is there
        host.Click(150, 399);
        Assert.Equal(["tap under", "tap row0", "tap row3", "tap row5"], Journal.Lines.Where(l => l.StartsWith("tap")));

        Assert.False(rt.Wheel(150, 450, -1));      // not over the list
        Assert.Equal(300, list.ScrollY);

        // the content shrinks: the scroll follows it back
        host.Node("Page/List/Row5").SetActive(false);
        host.Node("Page/List/Row4").SetActive(false);
        Assert.Equal(100, list.ScrollY);
        Assert.True(rt.Wheel(150, 150, -5));
        Assert.Equal(0, list.ScrollY);

        // a panel over the list keeps it still
        host.Node("Page/List/Row4").SetActive(true);
        host.Node("Cover").SetActive(true);
        Assert.False(rt.Wheel(150, 150, 1));
        Assert.Equal(0, list.ScrollY);
    }

    [Theory]
    [InlineData(150, 150, "Page/List/Row0")]   // the toast over it is looked through
    [InlineData(150, 450, "Under")]            // below the view: row 3 is clipped away
    [InlineData(250, 1000, null)]              // only the toast there: nothing takes the tap
    [InlineData(50, 50, null)]
    public void The_hit_test_keeps_to_the_lists_view_and_looks_through_a_toast(float x, float y, string? expected)
    {
        var host = _content.Host();
        host.Start("Main");
        var hit = host.Runtime.HitTest(x, y);
        Assert.Equal(expected == null ? null : host.Node(expected), hit);
    }
}
