using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Floors;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

/// <summary>Overlays hold the battle one by one: it runs again only when none holds it.</summary>
public class OverlayTests
{
    static (HeadlessHost host, MemoryStore store, Hero role) Ready(int floor = 20)
    {
        var store = GameHost.NewRun(hero: 1);
        store.SetInt("plot", 9);
        store.SetInt("ad2", 2);
        store.SetInt("level_num", floor);
        var host = GameHost.Battle(store);
        return (host, store, OnScreen.Get<Hero>()!);
    }

    [Fact]
    public void Holds_nest_and_the_battle_and_hero_come_back_with_the_last_release()
    {
        var (host, _, role) = Ready();
        var data = OnScreen.Get<GameScreen>()!;
        data.Hold(GameScreen.Overlay.Event);
        data.Hold(GameScreen.Overlay.Talent);
        data.Hold(GameScreen.Overlay.Talent);          // one overlay is one hold, however often it asks
        role.Node.SetActive(false);
        data.Release(GameScreen.Overlay.Talent);
        Assert.Equal(BattleClock.Held, data.Clock);
        Assert.False(role.Node.ActiveSelf);
        data.Release(GameScreen.Overlay.Event);
        Assert.Equal(BattleClock.Running, data.Clock);
        Assert.True(role.Node.ActiveSelf);
        data.Release(GameScreen.Overlay.Event);
        Assert.Equal(BattleClock.Running, data.Clock);
        Assert.Empty(data.Holds);

        // after the end of the run the hero stays behind the settlement
        data.Hold(GameScreen.Overlay.Talent);
        role.EndRun(RunOutcome.Lost);
        data.Release(GameScreen.Overlay.Talent);
        Assert.False(role.Node.ActiveSelf);
    }

    [Fact]
    public void A_counterattack_that_kills_into_a_floor_event_then_the_revival_offer_keeps_the_fight_held_after_the_event()
    {
        var (host, store, role) = Ready(floor: 20);
        var enemy = OnScreen.Get<Enemy>()!;
        var level = enemy.Node.Get<FloorController>()!;
        level.EventCooldown = 0;
        role.FloorEventChance = 200;              // every roll opens an event
        role.CounterattackChance = 100;          // every hit taken is struck back
        role.BlockChance = role.DodgeChance = 0;
        role.Shield = 0;
        role.Life = 1;
        enemy.Life = 1;
        role.TakeDamage(1_000_000, HitKind.Normal);

        Assert.True(host.Node("Scenes").ActiveSelf);
        Assert.True(host.Node("AD2").ActiveSelf);
        Assert.Equal([GameScreen.Overlay.Event, GameScreen.Overlay.Revival], OnScreen.Get<GameScreen>()!.Holds);
        host.TapText("否");
        Assert.False(host.Node("Scenes").ActiveSelf);
        long floor = store.GetInt("level_num");

        // the fallen hero stays fallen and nothing fights under the offer
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>().Clock);
        int life = role.Life;
        Assert.True(life <= 0);
        float enemyClock = enemy.AttackTimer;
        host.Seconds(5);
        Assert.Equal(life, role.Life);
        Assert.Equal(enemyClock, enemy.AttackTimer);
        Assert.Equal(floor, store.GetInt("level_num"));
        Assert.True(store.GetInt("Life") <= 0);

        host.TapText("放弃复活");
        Assert.True(host.Node("gameover").ActiveSelf);
        Assert.Equal(2, store.GetInt("ispay"));
    }

    [Theory]
    [InlineData("Talents/Panel/TaBg/Close", "TalentOpen")]
    [InlineData("Talents/Level/Image/Close", "Talents/Panel/TaBg/Levels")]
    public void Closing_a_talent_panel_under_another_overlay_does_not_restart_the_fight(string closer, string opener)
    {
        var (host, _, role) = Ready();
        host.Tap("TalentOpen");
        if (opener != "TalentOpen") host.Tap(opener);
        OnScreen.Get<GameScreen>()!.Hold(GameScreen.Overlay.Scene);
        host.Tap(closer);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>().Clock);
        Assert.False(role.Node.ActiveSelf);
        OnScreen.Get<GameScreen>().Release(GameScreen.Overlay.Scene);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
        Assert.True(role.Node.ActiveSelf);
    }

    [Theory]
    [InlineData("Talents/Panel")]
    [InlineData("Talents/Level")]
    [InlineData("Scenes")]
    [InlineData("AD2")]
    [InlineData("SceneText")]
    [InlineData("gameover")]
    [InlineData("Loading")]
    public void Every_overlay_covers_the_screen_and_takes_every_tap(string overlay)
    {
        var (host, _, _) = Ready();
        var node = host.Node(overlay);
        node.SetActive(true);
        Assert.Equal(new Tower.Engine.Nodes.Rect(0, 0, 720, 1280), node.WorldRect);
        foreach (var control in new[] { "TalentOpen", "Role/Potion", "Top/Speed", "Role/Bottom/BottomSkill/Skill1002" })
        {
            var (x, y) = host.Node(control).Position;
            var hit = host.Runtime.HitTest(x, y);
            Assert.NotNull(hit);
            Assert.StartsWith(node.Path, hit!.Path);
        }
    }
}
