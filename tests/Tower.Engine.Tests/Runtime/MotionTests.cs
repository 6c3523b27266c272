using Tower.Engine.Motion;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Engine.Tests.Runtime;

/// <summary>The tweens: each property eased from its start to its end on the clock they are given,
/// delays, the node going when it ends, nothing allocated per frame; and the engine's own motion:
/// panels popping open and fading closed, a new screen out of its fade, none of it holding a tap back.</summary>
[Collection("Journal")]
public class MotionTests : IDisposable
{
    readonly TestContent _content = new(
        ("One", """
            { "name": "One", "children": [
              { "name": "Go", "rect": [0, 0, 100, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "go" } } ] },
              { "name": "Panel", "rect": [200, 200, 300, 300], "active": false, "block": true, "children": [
                { "name": "Yes", "rect": [0, 0, 300, 300], "components": [ { "class": "TapProbe", "fields": { "Tag": "yes" } } ] } ] } ] }
            """),
        ("Two", """{ "name": "Two", "children": [ { "name": "Here", "rect": [0, 0, 100, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "here" } } ] } ] }"""));

    public MotionTests() => Journal.Lines.Clear();
    public void Dispose() => _content.Dispose();

    Node NewNode()
    {
        var host = _content.Host();
        host.Start("One");
        return host.Runtime.Screen!.CreateChild("Moved");
    }

    static float Read(Node n, TweenProperty p) => p switch
    {
        TweenProperty.OffsetX => n.OffsetX,
        TweenProperty.OffsetY => n.OffsetY,
        TweenProperty.Scale => n.Scale,
        TweenProperty.Rotation => n.Rotation,
        TweenProperty.Alpha => n.Alpha,
        TweenProperty.Lingering => n.Lingering,
        _ => throw new ArgumentOutOfRangeException(nameof(p)),
    };

    [Theory]
    [InlineData(TweenProperty.OffsetX, 0f, 40f)]
    [InlineData(TweenProperty.OffsetY, 10f, -30f)]
    [InlineData(TweenProperty.Scale, 0.5f, 1.5f)]
    [InlineData(TweenProperty.Rotation, 0f, 360f)]
    [InlineData(TweenProperty.Alpha, 1f, 0f)]
    [InlineData(TweenProperty.Lingering, 1f, 0f)]
    public void A_tween_eases_its_property_from_start_to_end_on_the_clock_it_is_given(TweenProperty property, float from, float to)
    {
        var node = NewNode();
        var tweens = new Tweens();
        tweens.Start(node, property, from, to, 1f, Ease.Linear);
        Assert.Equal(from, Read(node, property), 3);
        tweens.Advance(0);                                   // a held clock moves nothing
        Assert.Equal(from, Read(node, property), 3);
        tweens.Advance(0.25f);
        Assert.Equal(from + (to - from) * 0.25f, Read(node, property), 3);
        tweens.Advance(0.25f * 3);                           // three times the pace: three times as far
        Assert.Equal(to, Read(node, property), 3);
        Assert.Equal(0, tweens.Count);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.There, 0.3f, 1f)]
    [InlineData(Ease.There, 1f, 0f)]
    [InlineData(Ease.Shake, 1f, 0f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    public void Each_easing_starts_at_the_start_and_passes_where_its_curve_says(Ease ease, float t, float expected)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0), 3);
        Assert.Equal(expected, Easing.Apply(ease, t), 3);
    }

    [Fact]
    public void An_overshooting_ease_goes_past_its_end_and_a_shake_swings_both_ways()
    {
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToList();
        Assert.Contains(samples, t => Easing.Apply(Ease.OutBack, t) > 1.05f);
        Assert.Contains(samples, t => Easing.Apply(Ease.Shake, t) > 0.5f);
        Assert.Contains(samples, t => Easing.Apply(Ease.Shake, t) < -0.5f);
    }

    [Fact]
    public void A_delayed_tween_waits_then_runs_and_a_tween_may_take_its_node_away_when_it_ends()
    {
        var node = NewNode();
        var tweens = new Tweens();
        tweens.Start(node, TweenProperty.Alpha, 1, 0, 0.5f, Ease.Linear, delay: 0.5f, destroyWhenDone: true);
        tweens.Advance(0.4f);
        Assert.Equal(1, node.Alpha);
        tweens.Advance(0.35f);
        Assert.Equal(0.5f, node.Alpha, 3);
        Assert.True(tweens.Runs(node, TweenProperty.Alpha));
        tweens.Advance(0.3f);
        Assert.True(node.IsDestroyed);
        Assert.Equal(0, tweens.Count);

        // a node destroyed under its tweens ends them quietly; Finish leaves the end value at once
        var other = node.Runtime.Screen!.CreateChild("Other");
        tweens.Start(other, TweenProperty.Scale, 1, 2, 1);
        tweens.Start(other, TweenProperty.OffsetX, 0, 5, 1);
        tweens.Finish(other, TweenProperty.Scale);
        Assert.Equal(2, other.Scale);
        Assert.Equal(1, tweens.Count);
        node.Runtime.Destroy(other);
        tweens.Advance(0.1f);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void Colours_ease_component_by_component()
    {
        var node = NewNode();
        node.Image = new ImagePart();
        node.Label = new LabelPart();
        var tweens = new Tweens();
        tweens.StartColour(node, TweenProperty.ImageColour, new Colour(0, 0, 0, 0), new Colour(1, 0.5f, 0.2f, 1), 1, Ease.Linear);
        tweens.StartColour(node, TweenProperty.LabelColour, Colour.White, Colour.Black, 1, Ease.Linear);
        tweens.Advance(0.5f);
        Assert.Equal(new Colour(0.5f, 0.25f, 0.1f, 0.5f), node.Image.Colour);
        Assert.Equal(new Colour(0.5f, 0.5f, 0.5f, 1), node.Label.Colour);
    }

    [Fact]
    public void Running_starting_and_ending_tweens_allocates_nothing_once_warm()
    {
        var node = NewNode();
        var tweens = new Tweens();
        void Round()
        {
            for (int i = 0; i < 100; i++) tweens.Start(node, (TweenProperty)(i % 6), 0, 1, 0.1f + i * 0.001f, (Ease)(i % 8), i * 0.001f);
            tweens.StartColour(node, TweenProperty.ImageColour, Colour.White, Colour.Black, 0.1f);
            for (int f = 0; f < 20; f++) tweens.Advance(1 / 60f);
        }
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 10; r++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void A_panel_pops_open_and_fades_closed_and_takes_taps_from_its_first_frame()
    {
        var host = _content.Host();
        host.Start("One");
        host.Frames(1);
        var panel = host.Runtime.Screen!.Find("Panel")!;
        panel.SetActive(true);
        Assert.True(panel.Scale < 1 && panel.Alpha < 1, "the panel showed at once at its full size");
        host.Click(250, 250);
        host.Frames(1);
        Assert.Contains("tap yes", Journal.Lines);
        host.Seconds(GameRuntime.PanelMotionSeconds + 0.05);
        Assert.Equal((1f, 1f), (panel.Scale, panel.Alpha));

        panel.SetActive(false);
        Assert.False(panel.ActiveInHierarchy);
        Assert.Equal(1, panel.Lingering);                   // still drawn, fading
        host.Click(50, 50);                                 // the screen behind answers at once
        host.Frames(1);
        Assert.Contains("tap go", Journal.Lines);
        host.Seconds(GameRuntime.PanelMotionSeconds);
        Assert.Equal(0, panel.Lingering);
    }

    [Fact]
    public void A_new_screen_comes_out_of_a_short_fade_and_answers_a_tap_in_its_first_frame()
    {
        var host = _content.Host();
        host.Start("One");
        Assert.Equal(0, host.Runtime.ScreenCover);          // the first screen is not faded in
        host.Runtime.LoadScreen("Two");
        host.Frames(1);
        Assert.Equal("Two", host.Runtime.ScreenName);
        Assert.Equal(1, host.Runtime.ScreenCover);
        host.Click(50, 50);
        host.Frames(1);
        Assert.Contains("tap here", Journal.Lines);
        Assert.InRange(host.Runtime.ScreenCover, 0.01f, 0.99f);
        host.Seconds(GameRuntime.ScreenFadeSeconds);
        Assert.Equal(0, host.Runtime.ScreenCover);
    }
}
