using Tower.Engine.Nodes;
using Tower.Game.Run.Story;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

public class PlotTextTests
{
    static (Tower.Engine.Hosting.HeadlessHost host, TypewriterText text) Label()
    {
        var store = GameHost.NewRun();
        store.SetInt("plot", 1);
        var host = GameHost.Battle(store);
        var node = host.Runtime.Screen!.CreateChild("PlotLabel");
        node.Label = new LabelPart();
        var text = node.AddComponent<TypewriterText>();
        return (host, text);
    }

    /// <summary>Game seconds from the text being given to the whole text showing.</summary>
    static double RevealSeconds(int quicken, string text)
    {
        var (host, plot) = Label();
        host.FrameSeconds = 0.002f;
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(quicken);
        plot.Show(text);
        double t = 0;
        var seen = new List<string>();
        while (plot.RevealState != 2 && t < 5)
        {
            host.Frames(1);
            t += host.FrameSeconds;
            var shown = plot.Label!.Text;
            if (seen.Count == 0 || seen[^1] != shown) seen.Add(shown);
        }
        Assert.Equal(2, plot.RevealState);
        Assert.Equal(text, plot.Label!.Text);
        // every prefix shows, one 16-bit unit more each time
        Assert.Equal(Enumerable.Range(1, text.Length).Select(n => text[..n]), seen.Where(s => s.Length > 0));
        return t;
    }

    [Theory]
    [InlineData(1, 0.04)]
    [InlineData(2, 0.02)]
    [InlineData(3, 0.04 / 3)]
    // a paused run writes at ×1: the story never waits for ever
    [InlineData(0, 0.04)]
    public void The_text_appears_letter_by_letter_at_the_run_speed(int quicken, double perLetter)
    {
        Assert.Equal(perLetter, TypewriterText.Delay(0.04f, quicken), 6);
        double t = RevealSeconds(quicken, "勇者啊，醒来吧");
        Assert.InRange(t, 7 * perLetter - 0.001, 7 * perLetter + 0.02);
    }

    [Fact]
    public void The_wait_per_letter_is_never_below_a_hundredth()
    {
        Assert.Equal(0.01, TypewriterText.Delay(0.001f, 3), 6);
    }

    [Fact]
    public void A_new_text_replaces_a_reveal_under_way()
    {
        var (host, plot) = Label();
        plot.Show("第一段很长很长很长很长的话");
        host.Seconds(0.1);
        Assert.Equal(1, plot.RevealState);
        plot.Show("第二段");
        host.Seconds(1);
        Assert.Equal("第二段", plot.Label!.Text);
        Assert.Equal(2, plot.RevealState);
    }

    [Fact]
    public void An_empty_text_starts_nothing()
    {
        var (host, plot) = Label();
        plot.Label!.Text = "原样";
        plot.FullText = "";
        plot.RevealPending = 1;
        host.Frames(3);
        Assert.Equal(1, plot.RevealPending);
        Assert.Equal("原样", plot.Label.Text);
    }
}
