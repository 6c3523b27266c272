using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Floors;
using Tower.Game.Run.Lessons;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

/// <summary>The first run teaches casting, the town, the bag and what a fall means, each lesson once
/// per save, and none of them holds the fight.</summary>
public class LessonTests
{
    const string Bubble = "Lessons/Bubble";

    static string Shown(HeadlessHost host) =>
        host.Node(Bubble).ActiveSelf ? host.Node(Bubble + "/Text").Label!.Text : "";

    static HeroSkill FirstSkill(HeadlessHost host) =>
        host.Node("Role/Bottom/BottomSkill").Children.Select(c => c.Get<HeroSkill>()).First(s => s != null)!;

    [Fact]
    public void A_ready_skill_is_pointed_at_until_it_is_cast_and_never_again_in_that_save()
    {
        var store = GameHost.NewRun();
        var host = GameHost.Battle(store);
        var skill = FirstSkill(host);
        OnScreen.Get<Hero>()!.Energy = skill.EnergyCost + 10;
        host.Seconds(0.5);
        Assert.Equal(FirstRunLessons.CastText, Shown(host));
        // the ring stands around the skill, and the fight goes on under the lesson
        var ring = host.Node("Lessons/Ring");
        Assert.True(ring.ActiveSelf);
        Assert.True(ring.Rect.X < skill.Node.WorldRect.X && ring.Rect.Right > skill.Node.WorldRect.Right);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
        Assert.Equal(1, Json.Int(Json.ParseObject(store.GetString("lessons"))!["cast"]));

        // a tap on the skill goes through to it: cast, and the lesson goes
        var at = skill.Node.WorldRect;
        host.Click(at.X + at.W / 2, at.Y + at.H / 2);
        host.Frames(2);
        Assert.True(skill.Fill > 0);
        Assert.Equal("", Shown(host));

        // the next battle on that save teaches nothing again
        var again = GameHost.Battle(store);
        var next = FirstSkill(again);
        OnScreen.Get<Hero>()!.Energy = next.EnergyCost + 10;
        again.Seconds(2);
        Assert.Equal("", Shown(again));
    }

    [Fact]
    public void The_first_town_item_and_fall_each_say_what_to_do_once_and_go_by_themselves()
    {
        var store = GameHost.NewRun();
        // the casting lesson was given before: the others are seen alone
        store.SetString("lessons", """{"cast":1}""");
        var host = GameHost.Battle(store);

        OnScreen.Get<Bag>()!.Add((System.Text.Json.Nodes.JsonObject)((System.Text.Json.Nodes.JsonArray)OnScreen.Get<GameScreen>()!.ItemTable!.Record["1"]!)[0]!, OnScreen.Get<Hero>(), 2, 1, 0);
        host.Seconds(0.5);
        Assert.Equal(FirstRunLessons.ItemText, Shown(host));
        Assert.True(host.Node("Lessons/Ring").ActiveSelf);
        host.Seconds(9);
        Assert.Equal("", Shown(host));

        OnScreen.Get<FloorController>()!.OpenTown();
        host.Seconds(0.5);
        Assert.Equal(FirstRunLessons.TownText, Shown(host));
        host.Seconds(9);
        Assert.Equal("", Shown(host));

        Assert.Equal(["cast", "item", "town"], Json.ParseObject(store.GetString("lessons"))!.Select(kv => kv.Key).Order());
    }

    [Fact]
    public void A_lost_run_tells_the_player_what_to_do_on_the_settlement()
    {
        var store = GameHost.NewRun();
        store.SetString("lessons", """{"cast":1,"item":1,"town":1}""");
        var host = GameHost.Battle(store);
        host.Node("gameover").SetActive(true);
        host.Node("gameover/AccountGrid/Tg").Label!.Text = "失败";
        host.Seconds(0.5);
        Assert.Equal(FirstRunLessons.DeathText, Shown(host));
        // under the settlement's card, not over it
        Assert.True(host.Node(Bubble).Rect.Y >= host.Node("gameover/AccountGrid").WorldRect.Bottom);
    }
}
