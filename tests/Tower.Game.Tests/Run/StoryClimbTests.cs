using System.Text.Json.Nodes;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Events;
using Tower.Game.Run.Story;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

/// <summary>The story as a new player meets it, through the real controls, with fixed seeds.</summary>
public class StoryClimbTests
{
    static bool PanelUp(HeadlessHost host) => host.Node("SceneText").ActiveSelf;
    static TypewriterText Reveal(HeadlessHost host) => host.Node("SceneText/Bg/ScText/Text").Get<TypewriterText>()!;

    /// <summary>Runs the fight (floor events answered yes, the hero kept standing) until the story's panel shows.</summary>
    static void ClimbIntoStory(HeadlessHost host, IStore store)
    {
        var hero = OnScreen.Get<Hero>()!;
        hero.Attack = 1_000_000;
        hero.MaxLife = hero.Life = 1_000_000_000;
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(3);
        Assert.True(host.RunUntil(() =>
        {
            if (host.Node("Scenes").ActiveSelf) host.Runtime.TapNode(host.Node("Scenes/ScenesGrid/ScenensButtonLeft"));
            return PanelUp(host);
        }, 600), $"no story by floor {store.GetInt("level_num")}");
    }

    /// <summary>Taps "继续" as soon as each text is whole, <paramref name="taps"/> times or until the panel goes.</summary>
    static void TapThrough(HeadlessHost host, int taps = 100)
    {
        for (int i = 0; i < taps && PanelUp(host); i++)
        {
            Assert.True(host.RunUntil(() => Reveal(host).RevealState == 2, 10));
            host.TapText("继续");
            host.Frames(1);
        }
    }

    [Fact]
    public void A_new_player_s_first_run_tells_the_introduction_and_brings_the_shield_bearer_at_floor_20_even_after_a_restart()
    {
        var store = new MemoryStore();
        store.SetString("username", "TESTER01");
        store.SetString("userPhone", "tester");
        // what a newly made account leaves: the first stage open, no run under way
        store.SetInt("max_level_id", 1);
        store.SetInt("ispay", 2);
        var host = GameHost.Make(store, seed: 1);
        host.Start("Home");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.CharacterTable != null && OnScreen.Get<GameScreen>().TalentTable != null, 2));
        host.TapText("开始游戏");
        host.TapText("普通关卡");
        host.Tap("PlayGame/Level/Levels/Level1");
        host.Tap("PlayGame/Level/Image");
        var firstHero = host.Node("PlayGame/Role/Area").Children.First(c => c.Name == "User").Find("Talent")!;
        host.Runtime.TapNode(firstHero);
        host.Frames(1);
        host.TapText("开始冒险");
        Assert.Equal("Att", host.Runtime.ScreenName);

        // the introduction, written letter by letter, over the held battle
        Assert.True(host.RunUntil(() => PanelUp(host), 5));
        Assert.Equal(1, store.GetInt("plot"));
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        TapThrough(host);
        Assert.False(PanelUp(host));
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);

        // floor 20: the shield bearer's story; the game closes in the middle of it
        ClimbIntoStory(host, store);
        Assert.True(store.GetInt("level_num") >= 20);
        Assert.Equal(1, OnScreen.Get<FloorEvents>()!.RunningPlot);
        TapThrough(host, 2);
        Assert.True(PanelUp(host));
        Assert.Equal(1, store.GetInt("plot"));
        Assert.DoesNotContain("1001", store.GetString("mercenary"));

        // the next start offers the unfinished run back; the story plays again at the next floor
        var again = GameHost.Make(store, seed: 2);
        again.Start("Home");
        Assert.True(again.RunUntil(() => again.Node("Scenes").ActiveSelf, 5));
        again.TapText("是");
        Assert.Equal("Att", again.Runtime.ScreenName);
        Assert.True(again.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready, 10));
        ClimbIntoStory(again, store);
        Assert.Equal(1, OnScreen.Get<FloorEvents>()!.RunningPlot);
        TapThrough(again);
        Assert.False(PanelUp(again));
        Assert.Equal(2, store.GetInt("plot"));
        var owned = JsonNode.Parse(store.GetString("mercenary"))!.AsObject();
        Assert.Equal(1, owned["1001"]!["event"]!.GetValue<int>());
        var unit = Assert.Single(OnScreen.Get<Hero>()!.Mercenaries());
        Assert.Equal(1001, unit.Id);

        // the shield bearer fights: the enemy strikes him first
        OnScreen.Get<Enemy>()!.Life = OnScreen.Get<Enemy>().MaxLife = 1e12f;
        OnScreen.Get<Enemy>().Attack = 50;
        int life = unit.Life;
        again.Seconds(10);
        Assert.True(unit.Life < life || unit.AttackTimer > 0, "the shield bearer neither took a hit nor got ready to strike");
        Assert.Empty(again.Runtime.LogLines);
    }
}
