using Tower.Game.Battle;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Screens;
using Tower.Game.Ui;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

/// <summary>The mercenary details panel: what it shows, and how it holds and lets go of the battle.</summary>
public class MercenaryPanelTests
{
    const string Panel = "MerAttribute";
    const string Details = Panel + "/TaBg/MerDetails";

    [Fact]
    public void Tapping_a_unit_holds_the_battle_and_shows_its_details_and_the_close_control_lets_it_go()
    {
        var m = MercenaryBed.Make();
        m.Store.SetString("mercenary", """{"1001":{"lv":2,"exp":37,"event":1}}""");
        var unit = m.Unit(m.Data.CharacterTable!.Mercenary("1001")!, 2);
        m.Bed.Host.Tap("Role/Mercenarys/mercenary1001");
        var h = m.Bed.Host;
        Assert.True(h.Node(Panel).ActiveSelf);
        Assert.Equal(BattleClock.Held, m.Data.Clock);
        float clock = m.Enemy.AttackTimer;
        h.Seconds(1);
        Assert.Equal(clock, m.Enemy.AttackTimer);

        string Text(string path) => h.Node(Details + "/" + path).Label!.Text;
        Assert.Equal("铁山", Text("MerName"));
        Assert.StartsWith("队伍覆灭后", Text("MerDescribe"));
        Assert.Equal($"攻击：{unit.Attack}\r\n生命恢复：20%\r\n伤害增加：0%\r\n格挡：10%", Text("MerLeft"));
        Assert.Equal($"防御：{unit.Defence}\r\n攻速：2秒\r\n伤害减少：{unit.DamageReductionPercent}%\r\n闪避：0%", Text("MerRight"));
        Assert.True(h.Node(Details + "/MerNeng").ActiveSelf);
        Assert.Equal(("Lv.2", "37/120"), (Text("MerNeng/TextLv"), Text("MerNeng/Neng/Text")));
        Assert.Equal(37f / 120, h.Node(Details + "/MerNeng/Neng/Green").Image!.FillAmount, 3);
        Assert.Equal("Img/Role/tieshan_portrait", h.Node(Details + "/MerImage").Image!.Picture);
        var lines = h.Node(Details + "/MerSkills").Children.Where(c => !c.IsDestroyed).ToList();
        Assert.Equal(["铁壁", "盾墙", "挑衅", "铁卫战旗", "不倒"], lines.Select(l => l.Find("Name")!.Label!.Text));
        Assert.Equal(["Lv.3解锁", "Lv.4解锁", "Lv.5解锁"], lines.Skip(2).Select(l => l.Find("Describe")!.Label!.Text));
        Assert.StartsWith("生命低于50%", lines[1].Find("Describe")!.Label!.Text);
        // five lines fit the panel without scrolling, none over another
        Assert.Equal(0, h.Node(Details + "/MerSkills").MaxScroll);
        for (int i = 1; i < lines.Count; i++) Assert.True(lines[i].Rect.Y >= lines[i - 1].Rect.Bottom);

        h.Tap(Panel + "/TaBg/Close");
        Assert.False(h.Node(Panel).ActiveSelf);
        Assert.Equal(BattleClock.Running, m.Data.Clock);
    }

    [Fact]
    public void A_second_look_shows_the_new_units_details_only_and_a_summon_has_no_training()
    {
        var m = MercenaryBed.Make();
        m.Store.SetString("mercenary", """{"1001":{"lv":5,"exp":0,"event":1}}""");
        m.Unit(m.Data.CharacterTable!.Mercenary("1001")!, 5);
        var wolf = m.Unit(m.Data.CharacterTable!.Mercenary("1")!);
        var h = m.Bed.Host;
        h.Tap("Role/Mercenarys/mercenary1001");
        h.Tap(Panel + "/TaBg/Close");
        h.Tap("Role/Mercenarys/mercenary1");
        Assert.Equal("灵狼", h.Node(Details + "/MerName").Label!.Text);
        Assert.False(h.Node(Details + "/MerNeng").ActiveSelf);
        var line = Assert.Single(h.Node(Details + "/MerSkills").Children, c => !c.IsDestroyed);
        Assert.Equal("撕咬", line.Find("Name")!.Label!.Text);
        Assert.Same(wolf, OnScreen.Get<MercenaryPanel>()!.Shown);
    }

    [Fact]
    public void A_long_description_is_written_smaller_to_stay_in_its_box()
    {
        var m = MercenaryBed.Make();
        string story = string.Concat(Enumerable.Repeat("他在塔中守望了许多年，见过无数冒险者来来去去。", 5));
        m.Skill("9401", $$"""{"type":2,"lv":1,"num":[{"type":2,"num":1}],"time":0.0,"spe_time":0.0,"life_type":0,"life":0,"ico":69,"name":"长技","buff_time":0.0,"att_time":0.0,"describe":"{{story[..60]}}"}""");
        m.Unit(MercenaryBed.Template(9, extra: $$""","describe":"{{story}}","skill":[{"id":9401,"lv":1}]"""));
        m.Bed.Host.Tap("Role/Mercenarys/mercenary9");
        var describe = m.Bed.Host.Node(Details + "/MerDescribe");
        var line = m.Bed.Host.Node(Details + "/MerSkills").Children.First(c => !c.IsDestroyed).Find("Describe")!;
        foreach (var box in new[] { describe, line })
        {
            Assert.True(box.Label!.Size < 28 && box.Label.Size >= 16, $"size {box.Label.Size}");
            Assert.True(Display.TextHeight(box) <= box.Rect.H, $"{box.Name}: {Display.TextHeight(box)} of {box.Rect.H}");
        }
    }

    /// <summary>The units stand beside the hero, so the panel can open under another overlay: closing it
    /// then leaves the battle held by that one.</summary>
    [Fact]
    public void Closing_the_panel_leaves_the_battle_held_by_another_overlay()
    {
        var m = MercenaryBed.Make();
        m.Unit(MercenaryBed.Template(9));
        var h = m.Bed.Host;
        h.Tap("Role/Mercenarys/mercenary9");
        m.Data.Hold(GameScreen.Overlay.Event);
        h.Tap(Panel + "/TaBg/Close");
        Assert.Equal((BattleClock.Held, false), (m.Data.Clock, h.Node(Panel).ActiveSelf));
        m.Data.Release(GameScreen.Overlay.Event);
        Assert.Equal(BattleClock.Running, m.Data.Clock);
    }

    [Fact]
    public void The_panel_covers_the_battle_and_takes_its_taps_and_Esc_closes_it()
    {
        var m = MercenaryBed.Make();
        var unit = m.Unit(MercenaryBed.Template(9));
        var h = m.Bed.Host;
        h.Tap("Role/Mercenarys/mercenary9");
        var where = unit.Node.WorldRect;
        Assert.StartsWith(h.Node(Panel).Path, h.Runtime.HitTest(where.X + where.W / 2, where.Y + where.H / 2)!.Path);
        Assert.True(h.Runtime.Cancel());
        h.Frames(1);
        Assert.Equal((false, BattleClock.Running), (h.Node(Panel).ActiveSelf, m.Data.Clock));
    }
}
