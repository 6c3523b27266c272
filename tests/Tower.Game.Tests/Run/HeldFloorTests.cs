using System.Text.Json.Nodes;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Events;
using Tower.Game.Run.Floors;
using Tower.Game.Run.Story;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

/// <summary>A floor held by a plot, a floor event or the hero scene still gives its talent step and
/// its floor bonuses, once, also when the game is closed during the hold.</summary>
public class HeldFloorTests
{
    sealed record Ctx(HeadlessHost Host, MemoryStore Store, Hero Role, Enemy Enemy, FloorController Level, FloorEvents Events)
    {
        public int Int(string key) => (int)Store.GetInt(key);
        public bool PanelShown => Host.Node("SceneText").ActiveSelf;
        public bool TextWhole => Host.Node("SceneText/Bg/ScText/Text").Get<TypewriterText>()!.RevealState == 2;
    }

    const int FiveLife = 20, TenLife = 50;

    /// <summary>A small hero scene: a scene enemy, then the scene boss, then the climb goes on.</summary>
    const string Scene = """
        [{"type":1,"text":"开场"},
         {"type":9,"text":"来敌","enemy":1},
         {"type":7,"att_num1":3,"att_num2":3},
         {"type":1,"text":"胜"},
         {"type":8}]
        """;

    static Ctx Open(MemoryStore store, int seed)
    {
        var host = GameHost.Battle(store, seed);
        var enemy = OnScreen.Get<Enemy>()!;
        var c = new Ctx(host, store, OnScreen.Get<Hero>()!, enemy, enemy.Node.Get<FloorController>()!, OnScreen.Get<FloorEvents>()!);
        OnScreen.Get<GameScreen>()!.StoryTable = OnScreen.Get<GameScreen>().StoryTable!.Edited(r => r["role"]!["1"] = JsonNode.Parse(Scene));
        return c;
    }

    /// <summary>The hero's next hit kills the enemy, with a floor event due or kept away; frames run
    /// until <paramref name="done"/>.</summary>
    static void Kill(Ctx c, Func<bool> done, bool eventDue = false)
    {
        c.Level.EventCooldown = eventDue ? 0 : 5;
        c.Role.FloorEventChance = eventDue ? 200 : 0;
        c.Role.Life = c.Role.MaxLife;
        c.Enemy.Attack = 0;
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(done, 10), "the kill did not lead on: " + string.Join("\n", c.Host.Runtime.LogLines));
        c.Role.FloorEventChance = 0;
    }

    /// <summary>Taps the panel's continue button once its text is whole.</summary>
    static void Continue(Ctx c)
    {
        Assert.True(c.Host.RunUntil(() => c.TextWhole, 10));
        c.Host.TapText("继续");
        c.Host.Frames(1);
    }

    /// <summary>Climbs by kills to <paramref name="floor"/>, telling every plot that comes on the way.</summary>
    static void ClimbTo(Ctx c, int floor)
    {
        while (c.Int("level_num") < floor)
        {
            int from = c.Int("level_num");
            Kill(c, () => c.Int("level_num") > from);
            for (int taps = 0; c.PanelShown && taps < 30; taps++) Continue(c);
            Assert.False(c.PanelShown);
        }
    }

    /// <summary>The floor change that reaches <paramref name="floor"/> is held as <paramref name="hold"/>
    /// says; the draws of the event controller choose which event comes.</summary>
    static void KillIntoHold(Ctx c, string hold, int floor)
    {
        int[] draws = hold switch
        {
            "accept" or "automatic" => [500, 50, 3],     // the warrior altar: attack only
            "cave" or "automatic cave" => [500, 1, 3],   // the hidden cave
            "scene" => [10],
            _ => [500, 50, 1],
        };
        c.Events.Random = new ScriptedRandom(new Random(7), draws);
        bool held(string h) => h switch
        {
            "plot" or "scene" => c.PanelShown,
            "automatic" => c.Int("level_num") == floor + 1,
            "automatic cave" => c.Enemy.Kind == EnemyKind.EventBoss && c.Enemy.Life > 0,
            _ => c.Host.Node("Scenes").ActiveSelf,
        };
        Kill(c, () => held(hold), eventDue: hold != "plot");
        Assert.Equal(hold == "automatic" ? floor + 1 : floor, c.Int("level_num"));
    }

    /// <summary>Answers the hold until the climb goes on from the floor after it.</summary>
    static void Resolve(Ctx c, string hold, int floor)
    {
        switch (hold)
        {
            case "plot":
                for (int taps = 0; c.PanelShown && taps < 30; taps++) Continue(c);
                break;
            case "accept":
                c.Host.TapText("是");
                break;
            case "decline":
                c.Host.TapText("否");
                break;
            case "cave":
                c.Host.TapText("是");
                Assert.Equal(3, (int)c.Enemy.Kind);
                Kill(c, () => c.Int("level_num") > floor);
                break;
            case "automatic cave":
                Kill(c, () => c.Int("level_num") > floor);
                break;
            case "scene":
                Continue(c);
                Assert.Equal(1, c.Int("my_enemy"));
                Kill(c, () => c.Int("my_boss") == 1);
                Assert.Equal(3, (int)c.Enemy.Kind);
                Kill(c, () => c.PanelShown);
                Continue(c);
                Assert.Equal(2, c.Int("my_sc_over"));
                break;
        }
        Assert.Equal(floor + 1, c.Int("level_num"));
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
    }

    static int Bonus(int floor) => (floor % 5 == 0 ? FiveLife : 0) + (floor % 10 == 0 ? TenLife : 0);

    // every held floor here is a fifth floor
    [Theory]
    [InlineData("plot", 20, false)]
    [InlineData("plot", 25, false)]              // the plot waiting since floor 20 comes on a fifth floor
    [InlineData("accept", 25, false)]
    [InlineData("decline", 25, false)]
    [InlineData("cave", 25, false)]              // the event's boss fight on the held floor
    [InlineData("cave", 30, false)]
    [InlineData("automatic", 25, false)]         // answered at once: the climb goes on within the hold
    [InlineData("automatic cave", 30, false)]
    [InlineData("scene", 1005, false)]           // a scene enemy and the scene boss on the held floor
    [InlineData("plot", 20, true)]               // closed during the plot: it is told again on the next floor
    [InlineData("decline", 25, true)]            // closed with the event's question open
    [InlineData("cave", 30, true)]               // closed during the cave's boss fight
    [InlineData("scene", 1005, true)]            // closed with the scene's panel open: the next kill takes it up
    public void A_held_floor_gives_its_talent_step_and_floor_bonuses_once(string hold, int floor, bool restart)
    {
        bool endless = floor > 1000;
        var store = GameHost.NewRun(hero: 1, stage: endless ? 0 : 1);
        store.SetInt("level_num", floor - 1);
        store.SetInt("plot", hold == "plot" ? 1 : 9);
        int talent0 = endless ? 30 : (floor - 1) / 5;
        store.SetInt("talent_level", talent0);
        if (hold.StartsWith("automatic", StringComparison.Ordinal))
        {
            var system = GameScreen.DefaultRunMenuSwitches();
            system["event"] = 1;
            store.SetString("system", Tower.Engine.Data.Json.Text(system));
        }
        var c = Open(store, 1);
        c.Role.ChangeStat(HeroStat.MaxLifePerFifthFloor, FiveLife, StatChange.Add);
        c.Role.ChangeStat(HeroStat.MaxLifePerTenthFloor, TenLife, StatChange.Add);
        int life0 = c.Int("foundation_life");

        KillIntoHold(c, hold, floor);
        if (!hold.StartsWith("automatic", StringComparison.Ordinal))
        {
            // the hold itself gives the floor's talent step
            Assert.Equal(talent0 + 1, c.Int("talent_level"));
            Assert.EndsWith("当前等级：Lv." + c.Int("talent_level") + "/60", c.Host.Node("Talents/Level/Image/LevelLine").Label!.Text);
        }
        if (restart)
        {
            if (hold == "cave") c.Host.TapText("是");
            c = Open(store, 2);
            if (hold == "scene")
            {
                Kill(c, () => c.PanelShown);
                Resolve(c, hold, floor);
            }
        }
        else if (hold != "automatic") Resolve(c, hold, floor);

        // on to the next fifth floor: one step for each of the two, and their bonuses, each once
        ClimbTo(c, floor + 5);
        Assert.Equal(talent0 + 2, c.Int("talent_level"));
        Assert.Equal(life0 + 10 * 2 + Bonus(floor) + Bonus(floor + 5), c.Int("foundation_life"));
    }
}
