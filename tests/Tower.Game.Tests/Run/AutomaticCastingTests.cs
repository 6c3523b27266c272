using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

/// <summary>The talent panel's automatic casting settings: the switch, the threshold, what is stored
/// and what the skill's button does with it in battle.</summary>
public class AutomaticCastingTests
{
    const string Panel = "Talents/Panel/TaBg/Bd/";
    const string Switch = Panel + "Accord/Rbtn", Previous = Panel + "Accord/Lxz", Next = Panel + "Accord/Rxz";
    const string Threshold = Panel + "Accord/MedicamentText";

    sealed record Ctx(HeadlessHost Host, MemoryStore Store, Hero Role);

    /// <summary>A new run of hero 3 who has also learned 烟雾弹 (1306, cast on low life), with the
    /// talent panel open on the active skills.</summary>
    static Ctx Open(string? settings = null, MemoryStore? store = null, int seed = 1)
    {
        store ??= GameHost.NewRun(3);
        store.SetInt("plot", 1);
        store.SetInt("ispay", 2);
        if (settings != null) store.SetString("talentSystem", settings);
        var host = GameHost.Battle(store, seed);
        var role = OnScreen.Get<Hero>()!;
        role.SkillLearning!.Learn("1306", role.SkillLearning.Record("1306")!);
        host.Tap("TalentOpen");
        host.Tap("Talents/Panel/TaBg/Active");
        return new Ctx(host, store, role);
    }

    static JsonNode? Stored(Ctx c, string id) => Json.ParseObject(c.Store.GetString("talentSystem"))?[id];
    static string Setting(Ctx c, string id) => Stored(c, id) is { } m ? Json.Text(m) : "none";
    static HeroSkill Slot(Ctx c, string id) => c.Host.Node("Role/Bottom/BottomSkill/Skill" + id).Get<HeroSkill>()!;
    static string Picture(Ctx c, string path) => c.Host.Node(path).Image!.Picture;

    [Fact]
    public void The_first_tap_on_a_switch_turns_it_on_at_the_first_threshold_and_the_second_turns_it_off_keeping_it()
    {
        var c = Open();
        c.Host.Tap(Panel + "ZdTop/TalentSkill1306");
        Assert.True(c.Host.Node(Panel + "Accord").ActiveSelf);
        Assert.False(c.Host.Node(Panel + "Accord2").ActiveSelf);
        Assert.Equal("生命低于25%", c.Host.Node(Threshold).Label!.Text);
        Assert.Equal("Img/kgt/0", Picture(c, Switch));

        c.Host.Tap(Switch);
        Assert.Equal("""{"automatic":1,"automatic_num":0}""", Setting(c, "1306"));
        Assert.Equal("Img/kgt/1", Picture(c, Switch));
        Assert.Equal((1, 0), (Slot(c, "1306").AutoCast, Slot(c, "1306").AutoCastThresholdChoice));

        c.Host.Tap(Next);
        c.Host.Tap(Switch);
        Assert.Equal("""{"automatic":0,"automatic_num":1}""", Setting(c, "1306"));
        Assert.Equal("Img/kgt/0", Picture(c, Switch));
        Assert.Equal((0, 1), (Slot(c, "1306").AutoCast, Slot(c, "1306").AutoCastThresholdChoice));
        Assert.Equal("生命低于50%", c.Host.Node(Threshold).Label!.Text);
    }

    [Theory]
    [InlineData(null, "next", """{"automatic":0,"automatic_num":1}""", "生命低于50%")]
    [InlineData(null, "previous", """{"automatic":0,"automatic_num":0}""", "生命低于25%")]
    [InlineData("""{"automatic":1,"automatic_num":3}""", "next", """{"automatic":1,"automatic_num":3}""", "生命低于100%")]
    [InlineData("""{"automatic":1,"automatic_num":0}""", "previous", """{"automatic":1,"automatic_num":0}""", "生命低于25%")]
    [InlineData("""{"automatic":1,"automatic_num":2}""", "previous", """{"automatic":1,"automatic_num":1}""", "生命低于50%")]
    // an index no label has (an older or damaged save) comes back to the last label, not past it
    [InlineData("""{"automatic":1,"automatic_num":9}""", "next", """{"automatic":1,"automatic_num":3}""", "生命低于100%")]
    [InlineData("""{"automatic":1,"automatic_num":9}""", "previous", """{"automatic":1,"automatic_num":2}""", "生命低于75%")]
    public void The_threshold_steps_between_the_first_and_the_last_label(string? member, string step, string stored, string shown)
    {
        var c = Open(member == null ? "{}" : "{\"1306\":" + member + "}");
        c.Host.Tap(Panel + "ZdTop/TalentSkill1306");
        c.Host.Tap(step == "next" ? Next : Previous);
        Assert.Equal(stored, Setting(c, "1306"));
        Assert.Equal(shown, c.Host.Node(Threshold).Label!.Text);
        var m = Stored(c, "1306")!;
        Assert.Equal((Json.Int(m["automatic"]), Json.Int(m["automatic_num"])), (Slot(c, "1306").AutoCast, Slot(c, "1306").AutoCastThresholdChoice));
    }

    [Fact]
    public void Each_skill_shows_its_own_settings_box_and_a_skill_without_automatic_casting_shows_none()
    {
        var c = Open("""{"1312":{"automatic":1,"automatic_num":2},"1306":{"automatic":1,"automatic_num":3}}""");
        c.Host.Tap(Panel + "ZdTop/TalentSkill1306");
        Assert.Equal(("生命低于100%", "Img/kgt/1"), (c.Host.Node(Threshold).Label!.Text, Picture(c, Switch)));

        // 影袭 casts whenever ready: the switch alone, off until it is turned on
        c.Host.Tap(Panel + "ZdTop/TalentSkill1301");
        Assert.False(c.Host.Node(Panel + "Accord").ActiveSelf);
        Assert.True(c.Host.Node(Panel + "Accord2").ActiveSelf);
        Assert.Equal("Img/kgt/0", Picture(c, Panel + "Accord2/Rbtn"));
        c.Host.Tap(Panel + "Accord2/Rbtn");
        Assert.Equal("""{"automatic":1,"automatic_num":0}""", Setting(c, "1301"));
        Assert.Equal("""{"automatic":1,"automatic_num":3}""", Setting(c, "1306"));

        // a skill record without "acc_type": no box is left standing that would change the skill before
        var record = (JsonObject)OnScreen.Get<GameScreen>()!.TalentTable!.Record["skill"]!["3"]!["1302"]!;
        record.Remove("acc_type");
        c.Host.Tap(Panel + "ZdTop/TalentSkill1302");
        Assert.Equal("嗜血（主动）", c.Host.Node(Panel + "Wb/Name").Label!.Text);
        Assert.False(c.Host.Node(Panel + "Accord").ActiveSelf);
        Assert.False(c.Host.Node(Panel + "Accord2").ActiveSelf);

        // switching groups clears the details and the box with them
        c.Host.Tap(Panel + "ZdTop/TalentSkill1301");
        c.Host.Tap("Talents/Panel/TaBg/Active");
        Assert.False(c.Host.Node(Panel + "Accord2").ActiveSelf);
        c.Host.Tap(Panel + "ZdTop/TalentSkill1306");
        c.Host.Tap("Talents/Panel/TaBg/Passive");
        Assert.False(c.Host.Node(Panel + "Accord").ActiveSelf);

        c.Host.Tap("Talents/Panel/TaBg/Close");
        Assert.False(c.Host.Node(Panel + "Accord").ActiveSelf);
        Assert.False(c.Host.Node(Panel + "Accord2").ActiveSelf);
        Assert.Empty(c.Host.Runtime.LogLines);
    }

    [Fact]
    public void A_skill_switched_on_casts_itself_by_its_threshold_and_keeps_its_setting_in_the_next_run()
    {
        var c = Open();
        // 影袭: whenever ready; 烟雾弹: when life is below 50%
        c.Host.Tap(Panel + "ZdTop/TalentSkill1301");
        c.Host.Tap(Panel + "Accord2/Rbtn");
        c.Host.Tap(Panel + "ZdTop/TalentSkill1306");
        c.Host.Tap(Next);
        c.Host.Tap(Switch);
        c.Host.Tap("Talents/Panel/TaBg/Close");
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);

        c.Role.Energy = c.Role.MaxEnergy;
        c.Role.Life = c.Role.MaxLife * 6 / 10;
        c.Host.Frames(2);
        Assert.True(Slot(c, "1301").Fill > 0, "影袭 cast itself once ready");
        Assert.Equal(0, Slot(c, "1306").Fill);
        Assert.Equal(0, Slot(c, "1302").Fill);       // not switched on: never cast by itself
        c.Role.Life = c.Role.MaxLife * 4 / 10;
        c.Host.Frames(2);
        Assert.True(Slot(c, "1306").Fill > 0, "烟雾弹 cast itself below half life");
        Assert.Equal(0, Slot(c, "1302").Fill);

        // the next run: the settings come back with the skill's button, and it casts again by itself
        var next = Open(store: c.Store, seed: 2);
        Assert.Equal((1, 0), (Slot(next, "1301").AutoCast, Slot(next, "1301").AutoCastThresholdChoice));
        Assert.Equal((1, 1), (Slot(next, "1306").AutoCast, Slot(next, "1306").AutoCastThresholdChoice));
        next.Host.Tap(Panel + "ZdTop/TalentSkill1306");
        Assert.Equal(("生命低于50%", "Img/kgt/1"), (next.Host.Node(Threshold).Label!.Text, Picture(next, Switch)));
        next.Host.Tap("Talents/Panel/TaBg/Close");
        next.Role.Energy = next.Role.MaxEnergy;
        next.Host.Frames(2);
        Assert.True(Slot(next, "1301").Fill > 0, "影袭 cast itself in the next run");
    }
}
