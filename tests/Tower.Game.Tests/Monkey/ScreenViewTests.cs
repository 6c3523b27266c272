using Tower.Desktop.Monkey;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Monkey;

/// <summary>The monkey reads the screen as a tap does: only what a tap reaches counts as a control.</summary>
public class ScreenViewTests
{
    sealed class Counter : Component
    {
        public int Taps;
        public override void OnTap() => Taps++;
    }

    [Fact]
    public void A_fresh_home_screen_offers_only_the_account_dialog_and_waits_for_the_player()
    {
        var host = GameHost.Make();
        host.Start("Home");
        host.Frames(2);
        var view = new ScreenView().Read(host.Runtime, 1);
        Assert.Equal(["登录", "创建"], view.Controls.Select(c => c.Node.FirstLabel()!.Text));
        Assert.All(view.Controls, c => Assert.True(c.InModal));
        Assert.Equal("/Home/Scenes/ScenesGrid", view.Modal!.Path);   // the dialog's card, over its dimming
        Assert.True(view.WaitsForPlayer);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, true, 100, 50)]          // nothing over it: its centre
    [InlineData(0, 0, 200, 100, false, 0, 0)]        // covered whole by a modal panel
    [InlineData(0, 0, 120, 100, true, 150, 25)]      // half covered: a quarter the panel leaves free
    [InlineData(-50, 0, 900, 60, true, 50, 75)]      // more than its top half covered
    public void A_control_counts_only_where_a_tap_reaches_it(float x, float y, float w, float h, bool reached, float tx, float ty)
    {
        var host = GameHost.Make();
        host.Start("Home");
        host.Frames(2);
        var screen = host.Runtime.Screen!;
        screen.Find("Scenes")!.SetActive(false);
        var button = screen.CreateChild("Probe");
        button.Rect = new Rect(0, 0, 200, 100);
        var counter = button.AddComponent<Counter>();
        if (w > 0) screen.CreateChild("Cover").Rect = new Rect(x, y, w, h);
        if (w > 0) screen.Find("Cover")!.BlocksTaps = true;

        var view = new ScreenView().Read(host.Runtime, 1);
        var found = view.Controls.Where(c => c.Node == button).ToList();
        Assert.Equal(reached, found.Count == 1);
        if (!reached) return;
        Assert.Equal((tx, ty), (found[0].X, found[0].Y));
        // the point the monkey would tap is one where the game's own hit test delivers the tap
        host.Click(found[0].X, found[0].Y);
        Assert.Equal(1, counter.Taps);
        Assert.Equal(w > 0 ? "/Home/Cover" : null, view.Modal?.Path);
    }

    [Fact]
    public void The_fingerprint_follows_what_is_shown_and_readouts_are_a_number_over_a_number()
    {
        var host = GameHost.Make();
        host.Start("Home");
        host.Frames(2);
        var screen = host.Runtime.Screen!;
        int before = ScreenView.Fingerprint(host.Runtime);
        Assert.Equal(before, ScreenView.Fingerprint(host.Runtime));
        var life = screen.CreateChild("Life");
        life.Label = new LabelPart { Text = "-5/100" };
        var offer = screen.CreateChild("Offer");
        offer.Label = new LabelPart { Text = "观看广告可复活，剩余复活次数2/2" };
        int after = ScreenView.Fingerprint(host.Runtime);
        Assert.NotEqual(before, after);
        life.Label.Text = "-6/100";
        Assert.NotEqual(after, ScreenView.Fingerprint(host.Runtime));

        var readouts = ScreenView.Readouts(host.Runtime);
        Assert.Contains(life, readouts);
        Assert.DoesNotContain(offer, readouts);
        Assert.Equal(-6, ScreenView.ReadoutValue(life));
        // a hidden readout is still listed (it may be shown for a single frame); whether it is shown is asked each frame
        life.SetActive(false);
        Assert.Contains(life, ScreenView.Readouts(host.Runtime));
    }

    /// <summary>Looks at the screen the way the monkey does at the end of its frame's per-frame calls
    /// and notes every control whose tap point the game's own hit test sends elsewhere.</summary>
    sealed class HitTestCheck : Component
    {
        public static readonly List<string> Mismatches = new();
        public static int Checked;
        long _frame;
        public override void Update(float dt)
        {
            var view = new ScreenView().Read(Runtime, ++_frame);
            foreach (var c in view.Controls)
            {
                Checked++;
                if (Runtime.HitTest(c.X, c.Y) != c.Node) Mismatches.Add($"{c.Node.Path} at ({c.X}, {c.Y}) goes to {Runtime.HitTest(c.X, c.Y)?.Path}");
            }
        }
    }

    [Fact]
    public void Every_control_the_monkey_sees_is_where_the_games_hit_test_sends_a_tap()
    {
        HitTestCheck.Mismatches.Clear();
        HitTestCheck.Checked = 0;
        var plants = new[] { "Home", "Att" }.Select(s => MonkeyFixture.Plant<HitTestCheck>(s)).ToList();
        var report = MonkeyFixture.Play(3, 600, plant: rt => plants.ForEach(p => p(rt)));
        Assert.True(report.Screens.GetValueOrDefault("Att") > 0, MonkeyFixture.Text(report));
        Assert.True(HitTestCheck.Checked > 10000, $"{HitTestCheck.Checked} controls checked");
        Assert.Empty(HitTestCheck.Mismatches.Distinct().Take(5));
    }
}
