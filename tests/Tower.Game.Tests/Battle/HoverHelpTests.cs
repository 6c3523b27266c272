using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Run.Equipment;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

/// <summary>The pointer resting on something in the fight explains it in a tooltip, and only what a
/// shown panel holds while one is open.</summary>
public class HoverHelpTests
{
    static HeadlessHost Fight()
    {
        var store = GameHost.NewRun();
        store.SetString("lessons", """{"cast":1,"town":1,"item":1,"death":1}""");
        return GameHost.Battle(store);
    }

    static string Rest(HeadlessHost host, Node on)
    {
        var r = on.WorldRect;
        host.Runtime.Pointer = (r.X + r.W / 2, r.Y + r.H / 2);
        host.Seconds(0.5);
        return host.Node("Help/Tip").ActiveSelf ? host.Node("Help/Tip/Title").Label!.Text + "|" + host.Node("Help/Tip/Body").Label!.Text : "";
    }

    [Fact]
    public void A_skill_and_an_item_are_explained_where_the_pointer_rests()
    {
        var host = Fight();
        var skill = host.Node("Role/Bottom/BottomSkill").Children.Select(c => c.Get<HeroSkill>()).OfType<HeroSkill>().First();
        string name = Json.Str(skill.SkillRecord!["name"]);
        string shown = Rest(host, skill.Node);
        Assert.StartsWith(name + " Lv.", shown);
        Assert.Contains("能量 " + skill.EnergyCost, shown);
        // the tooltip goes as the pointer leaves
        host.Runtime.Pointer = null;
        host.Frames(2);
        Assert.False(host.Node("Help/Tip").ActiveSelf);

        // an item in the open bag: its name, quality and level, then its lines
        var item = OnScreen.Get<Bag>()!.Add((System.Text.Json.Nodes.JsonObject)((System.Text.Json.Nodes.JsonArray)OnScreen.Get<GameScreen>()!.ItemTable!.Record["1"]!)[0]!, OnScreen.Get<Hero>(), 3, 2, 0)!;
        host.Runtime.PressKey('b');
        host.Frames(2);
        Assert.StartsWith(item.Get<RunItem>()!.ItemName + "（精良） Lv.2|", Rest(host, item));
    }

    [Fact]
    public void Behind_an_open_panel_nothing_is_explained()
    {
        var host = Fight();
        var skill = host.Node("Role/Bottom/BottomSkill").Children.First(c => c.Get<HeroSkill>() != null);
        host.Tap("TalentOpen");
        Assert.Equal("", Rest(host, skill));
    }
}
