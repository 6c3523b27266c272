/*
 * Plays hero scenes on a headless host and checks them through two views: the panel and its
 * buttons, and the keys kept in the store. A test prepares a saved run, opens it, often swaps in a
 * small scene, then sets the enemy's life to 1 so the next hit leads into the scene. Progress
 * lives in the store, so opening the same store again is a restart. There my_sc_over goes from 0
 * (not begun) to 1 (under way) to 2 (over), my_scnum holds the step, and my_type1 to my_type3
 * count left, middle and right choices. The scene table belongs to the open screen, so a swapped
 * scene must be set after each opening and before the kill.
 */
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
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

/// <summary>The hero's scene: its start from a floor event, its steps and paths, its fights and its reward.</summary>
public class HeroSceneTests
{
    /// <summary>
    /// Bundles one opened game. The objects are taken from the screen at opening, so after a
    /// restart on the same store a test must work with the new Ctx, while Int reads whatever the
    /// shared store holds now.
    /// </summary>
    internal sealed record Ctx(HeadlessHost Host, MemoryStore Store, Hero Role, Enemy Enemy, FloorController Level, FloorEvents Scene)
    {
        public Node Panel => Host.Node("SceneText");
        public Node Button(string name) => Host.Node("SceneText/Bg/ScText/Btn/" + name);
        /// <summary>
        /// The component that writes the text out bit by bit. RevealState is 1 while it is still
        /// writing and 2 once the text is whole, and scene buttons ignore taps before that.
        /// </summary>
        public TypewriterText Text => Host.Node("SceneText/Bg/ScText/Text").Get<TypewriterText>()!;
        public string Shown => Host.Node("SceneText/Bg/ScText/Text").Label!.Text;
        /// <summary>
        /// Reads the store and not the screen, so an assertion through it proves that the value
        /// would survive a restart.
        /// </summary>
        public int Int(string key) => (int)Store.GetInt(key);

        /// <summary>The shown scene buttons and their labels, left to right.</summary>
        public string Buttons => string.Join(" ", new[] { "L1", "L2", "L3" }
            .Where(n => Button(n).ActiveInHierarchy).Select(n => Button(n).FirstLabel()!.Text));

        /// <summary>Waits for the text to be whole, then taps a scene button as the player does.</summary>
        public void Tap(string name)
        {
            // Without this wait the tap would be ignored and the scene would stay on its step,
            // which would show up only later as a wrong step number.
            Assert.True(Host.RunUntil(() => Text.RevealState == 2, 10));
            Host.Tap("SceneText/Bg/ScText/Btn/" + name);
        }

        /// <summary>
        /// Waits for both reveal values to reach 2. Call it before comparing Shown, since a text
        /// still being written would not match its step.
        /// </summary>
        public void Reveal() => Assert.True(Host.RunUntil(() => Text.RevealState == 2 && Text.RevealPending == 2, 10));
    }

    /// <summary>An endless run of hero 1 prepared on a floor past 1000, the story over.</summary>
    internal static MemoryStore Prepared(int floor = 1001, int hero = 1, Action<MemoryStore>? prepare = null)
    {
        // Floor 1001 is the lowest on which a scene can start. The prepare callback runs last, so
        // a test can override what is set here, for example to begin with a scene already under
        // way.
        var s = GameHost.NewRun(hero, stage: 0);
        s.SetInt("level_num", floor);
        s.SetInt("plot", 9);
        s.SetInt("gridEquipType", 2);
        prepare?.Invoke(s);
        return s;
    }

    /// <summary>
    /// Starts the battle from whatever the store holds, so calling it twice with one store acts as
    /// closing and reopening the game. The floor controller is read from the enemy's own node; the
    /// other parts are looked up on the screen.
    /// </summary>
    internal static Ctx Open(MemoryStore store, int seed = 1)
    {
        var host = GameHost.Battle(store, seed);
        var enemy = OnScreen.Get<Enemy>()!;
        return new Ctx(host, store, OnScreen.Get<Hero>()!, enemy, enemy.Node.Get<FloorController>()!, OnScreen.Get<FloorEvents>()!);
    }

    /// <summary>A scene of our own for the chosen hero, in place of the shipped one.</summary>
    static void UseScene(string json, string hero = "1") =>
        OnScreen.Get<GameScreen>()!.StoryTable = OnScreen.Get<GameScreen>().StoryTable!.Edited(r => r["role"]![hero] = JsonNode.Parse(json));

    /// <summary>
    /// Steps count from 0. The tally at step 3 names 3, 5 and 7 for left, middle and right, and the
    /// scene goes on at the named step plus one: 4, 6 or 8. The named steps are thus the ones just
    /// before each path, and two of them are the reward steps that close the path before.
    /// </summary>
    const string Small = """
        [{"type":1,"text":"开场"},
         {"type":3,"text":"三条路"},
         {"type":2,"text":"两条路"},
         {"type":4,"text":"清点","num":[3,5,7]},
         {"type":1,"text":"左路"},
         {"type":8},
         {"type":5,"text":"中路","img":"knight_portrait"},
         {"type":8},
         {"type":6,"text":"右路","img":"keeper"},
         {"type":8}]
        """;

    /// <summary>The hero and the enemy cannot hurt each other unless a test says so.</summary>
    static void Truce(Ctx c)
    {
        // The maximum is raised together with the life, so the hero's full life is the same large
        // number.
        c.Role.MaxLife = c.Role.Life = 1_000_000;
        // This disarms the foe standing now. When a scene fight brings another foe, the tests set
        // its attack again.
        c.Enemy.Attack = 0;
    }

    /// <summary>Kills the floor's enemy with a floor event due and the scene's draw won: the panel opens.</summary>
    static void KillIntoScene(Ctx c)
    {
        // No cooldown and a chance of 200 make the floor event due. These and the scripted draw
        // must be in place before the enemy's life drops, because the kill itself asks for the
        // event.
        c.Level.EventCooldown = 0;
        c.Role.FloorEventChance = 200;
        // 10 is the highest draw that still starts the scene; 11 would bring a floor event and the
        // wait for the panel would fail.
        c.Scene.Random = new ScriptedRandom(new Random(3), 10);
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Panel.ActiveSelf, 10));
        // Keeps later kills in the same test from bringing another floor event.
        c.Role.FloorEventChance = 0;
    }

    // ---- pure rules ----

    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(2, 1, 2, 2)]
    [InlineData(2, 1, 1, 0)]
    [InlineData(0, 3, 3, 1)]
    [InlineData(1, 0, 4, 2)]
    [InlineData(5, 4, 0, 0)]
    public void The_tally_takes_the_path_taken_most_middle_first_then_right(int t1, int t2, int t3, int k) =>
        Assert.Equal(k, FloorEvents.Tally(t1, t2, t3));

    // ---- the start ----

    [Theory]
    [InlineData(10, 1001, 0, 1, true)]
    [InlineData(11, 1001, 0, 1, false)]
    [InlineData(10, 1000, 0, 1, false)]
    [InlineData(1, 1001, 1, 1, true)]
    [InlineData(1, 1001, 2, 1, false)]
    [InlineData(1, 5000, 0, 4, false)]
    [InlineData(1, 5000, 0, 3, true)]
    public void The_scene_starts_only_on_a_rare_draw_past_floor_1000_once_a_run_and_never_for_hero_4(
        int r1, int floor, int over, int hero, bool starts)
    {
        // The rows walk the edges of the rule: draw 10 starts and 11 does not, floor 1001 does and
        // 1000 does not. A stored 1 still lets the scene start, while 2 shuts it out. Hero 3 gets
        // a scene on floor 5000 and hero 4 does not, with the same draw.
        var c = Open(Prepared(floor, hero, s => s.SetInt("my_sc_over", over)));
        c.Scene.Random = new ScriptedRandom(new Random(1), r1);
        // the floor change holds the battle for its event, as it does before asking
        OnScreen.Get<GameScreen>()!.Hold(GameScreen.Overlay.Event);
        // Called directly, without a kill, so the result depends on the row's values and not on
        // the cooldown or the event chance.
        c.Scene.StartFloorEvent(c.Enemy, c.Level);
        Assert.Equal(starts, c.Panel.ActiveSelf);
        // a floor event asks instead when the scene does not start
        Assert.Equal(!starts, c.Host.Node("Scenes").ActiveSelf);
        // A refused start must leave the stored value as it was, or a run could lose its scene to
        // a failed draw.
        Assert.Equal(starts ? 1 : over, c.Int("my_sc_over"));
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>().Clock);
        // The battle is held in either case, but under one name only. When the scene starts it
        // takes the hold over from the event; an event hold left behind would keep the clock
        // stopped after the scene ends.
        Assert.Equal(starts, OnScreen.Get<GameScreen>().IsHeld(GameScreen.Overlay.Scene));
        Assert.Equal(!starts, OnScreen.Get<GameScreen>().IsHeld(GameScreen.Overlay.Event));
    }

    /// <summary>
    /// The draw of 1 would start a scene on this floor, so the missing table entry is the only
    /// thing that turns the start into a floor event.
    /// </summary>
    [Fact]
    public void A_hero_without_a_scene_gets_a_floor_event_instead()
    {
        var c = Open(Prepared(1001, hero: 1));
        OnScreen.Get<GameScreen>()!.StoryTable = OnScreen.Get<GameScreen>().StoryTable!.Edited(r => r["role"]!.AsObject().Remove("1"));
        c.Scene.Random = new ScriptedRandom(new Random(1), 1);
        c.Scene.StartFloorEvent(c.Enemy, c.Level);
        Assert.False(c.Panel.ActiveSelf);
        Assert.True(c.Host.Node("Scenes").ActiveSelf);
        // The scene is not marked as begun, so later kills are not taken for a scene under way.
        Assert.Equal(0, c.Int("my_sc_over"));
    }

    /// <summary>
    /// Step 7 and four middle choices are stored beforehand to show that a start clears old
    /// progress. Without the reset the scene would open at a late step and its tally would lean to
    /// the middle.
    /// </summary>
    [Fact]
    public void The_start_shows_step_0_with_its_continue_button_even_after_a_plot_left_its_own_button()
    {
        var c = Open(Prepared(prepare: s => { s.SetInt("my_scnum", 7); s.SetInt("my_type2", 4); }));
        // a plot earlier on this screen left its button shown
        c.Host.Node("SceneText/Bg/ScText/Btn").SetActive(false);
        // The plot's button and the scene's buttons share one panel, so the start has to switch
        // between the two groups.
        c.Host.Node("SceneText/Bg/ScText/BtnPlot").SetActive(true);
        // L1 is left on inside the hidden group. Showing the group again would bring it back, so
        // the start must also turn it off for the single continue button to be right.
        c.Button("L1").SetActive(true);
        KillIntoScene(c);
        Assert.True(c.Host.Node("SceneText/Bg/ScText/Btn").ActiveSelf);
        Assert.False(c.Host.Node("SceneText/Bg/ScText/BtnPlot").ActiveSelf);
        Assert.Equal("继续", c.Buttons);
        Assert.False(c.Host.Node("Scenes").ActiveSelf);   // no floor event
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        Assert.Equal((1, 0, 0, 0, 0), (c.Int("my_sc_over"), c.Int("my_scnum"), c.Int("my_type1"), c.Int("my_type2"), c.Int("my_type3")));
        c.Reveal();
        var first = OnScreen.Get<FloorEvents>()!.HeroScene()![0].Text;
        Assert.Equal(first, c.Shown);
        // the beaten enemy waits on the new floor until the scene moves the climb on
        Assert.Equal(1002, c.Int("level_num"));
        // The kill has already moved the climb from 1001 to 1002, but no new enemy has been
        // brought in yet.
        Assert.Equal(0, c.Enemy.Life);
    }

    /// <summary>
    /// Only a first step of kind 1 is written out by the start. Here the choice of two comes first,
    /// and the panel opens without offering its paths.
    /// </summary>
    [Fact]
    public void A_first_step_not_of_kind_1_shows_the_panel_with_no_text_and_no_button()
    {
        var c = Open(Prepared());
        UseScene("""[{"type":2,"text":"两条路"},{"type":8}]""");
        c.Scene.Random = new ScriptedRandom(new Random(1), 1);
        c.Scene.StartFloorEvent(c.Enemy, c.Level);
        // A few frames give a text or button that comes late the time to appear before the checks.
        c.Host.Frames(5);
        Assert.True(c.Panel.ActiveSelf);
        Assert.Equal("", c.Shown);
        Assert.Equal("", c.Buttons);
    }

    // ---- steps and paths ----

    [Fact]
    public void Taps_wait_for_the_text_paths_count_only_on_choices_and_the_tally_leads_on_past_its_step()
    {
        // Follows Small through steps 0, 1, 2 and 3 and then on to 8, with one right and one left
        // choice on the way.
        var c = Open(Prepared());
        Truce(c);
        UseScene(Small);
        KillIntoScene(c);
        // Makes sure that the next tap really falls while the text is being written; otherwise the
        // check after it would prove nothing.
        Assert.Equal(1, c.Text.RevealState);
        // a tap while the text is still writing itself is ignored
        c.Host.Tap("SceneText/Bg/ScText/Btn/L3");
        Assert.Equal(0, c.Int("my_scnum"));

        c.Tap("L3");                      // 继续 on a text step counts no path
        // L3 is both the continue button and the right path, so the kind of the step must decide
        // whether a tap on it is counted.
        Assert.Equal((1, 0, 0, 0), (c.Int("my_scnum"), c.Int("my_type1"), c.Int("my_type2"), c.Int("my_type3")));
        Assert.Equal("走左边 走中间 走右边", c.Buttons);
        c.Reveal();
        Assert.Equal("三条路", c.Shown);

        c.Tap("L3");                      // right, on a choice of three
        Assert.Equal("走左边 走右边", c.Buttons);
        c.Tap("L1");                      // left, on a choice of two
        // The tally compares left 1, middle 0 and right 1. The middle is below the top, so the
        // right wins the tie and index 2 of "num" gives 7.
        Assert.Equal((1, 0, 1), (c.Int("my_type1"), c.Int("my_type2"), c.Int("my_type3")));
        // left and right tie above the middle: the right is taken, its step "num"[2] stored
        Assert.Equal(7, c.Int("my_scnum"));
        Assert.Equal("继续", c.Buttons);
        c.Tap("L3");
        Assert.Equal(8, c.Int("my_scnum"));   // step "num"[2] + 1 is shown: the right path
        c.Reveal();
        Assert.Equal("右路", c.Shown);
        Assert.True(c.Host.Node("SceneText/Bg/Ry").ActiveSelf);
        Assert.False(c.Host.Node("SceneText/Bg/My").ActiveSelf);
        Assert.Equal((1, 0, 1), (c.Int("my_type1"), c.Int("my_type2"), c.Int("my_type3")));
    }

    /// <summary>
    /// The store holds only the tally's target, 5, and in Small step 5 is itself a reward step. A
    /// restart that simply showed the stored step would pay out the left path's reward, so the
    /// tally has to be recognised and shown again.
    /// </summary>
    [Fact]
    public void A_restart_on_the_tally_shows_the_tally_again_and_goes_on_along_the_chosen_path()
    {
        // Begins with the scene under way at the choice of two, the middle already taken once.
        var c = Open(Prepared(prepare: s => { s.SetInt("my_sc_over", 1); s.SetInt("my_scnum", 2); s.SetInt("my_type2", 1); }));
        Truce(c);
        UseScene(Small);
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Panel.ActiveSelf, 10));
        c.Tap("L3");                          // right on the choice of two: one each for middle and right
        c.Reveal();
        Assert.Equal("清点", c.Shown);
        Assert.Equal(5, c.Int("my_scnum"));   // the middle path's step before its continuation

        var d = Open(c.Store, seed: 3);
        Truce(d);
        // The new screen has the shipped scene again, so Small is set once more before the kill.
        UseScene(Small);
        d.Enemy.Life = 1;
        Assert.True(d.Host.RunUntil(() => d.Panel.ActiveSelf, 10));
        d.Reveal();
        Assert.Equal("清点", d.Shown);
        Assert.Equal("继续", d.Buttons);
        Assert.Equal(5, d.Int("my_scnum"));
        // From the stored 5 the tap leads to 6, the middle path, without a second tally.
        d.Tap("L3");
        d.Reveal();
        Assert.Equal("中路", d.Shown);
        Assert.Equal(6, d.Int("my_scnum"));
    }

    [Theory]
    // a step past the last one, a tally naming a step at the end, a stored step of older content
    [InlineData("""[{"type":1,"text":"只有一步"}]""", 0, 0)]
    [InlineData("""[{"type":1,"text":"清点之前"},{"type":4,"text":"清点","num":[1,1,1]}]""", 0, 1)]
    [InlineData("""[{"type":1,"text":"旧的一步"},{"type":1,"text":"b"}]""", 40, 0)]
    public void A_step_outside_the_scene_ends_it_without_a_reward_and_the_climb_goes_on(string scene, int storedStep, int taps)
    {
        // All three rows end past the last step. With one step, the tap leads from 0 to 1. With
        // the tally, no path was counted, so the middle wins the tie at 0 and its 1 leads to 2 in
        // a scene of two steps. The stored 40 leads to 41.
        var c = Open(Prepared());
        Truce(c);
        UseScene(scene);
        KillIntoScene(c);
        // Written after the panel has opened, because the start sets the step back to 0.
        c.Store.SetInt("my_scnum", storedStep);
        for (int i = 0; i < taps; i++) c.Tap("L3");
        int floor = c.Int("level_num");
        // Remembered so that the end can be told from a reward step, which would change the
        // learned skills.
        string skills = c.Store.GetString("skill");
        c.Tap("L3");
        Assert.False(c.Panel.ActiveSelf);
        Assert.Equal(2, c.Int("my_sc_over"));
        Assert.Equal(floor + 1, c.Int("level_num"));
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
        Assert.Equal(skills, c.Store.GetString("skill"));
        // A new enemy must stand there, as the one beaten on the way in had no life left.
        Assert.True(c.Enemy.Life > 0);
        // the next kill climbs on: the scene does not come back
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Int("level_num") == floor + 2, 10));
        Assert.False(c.Panel.ActiveSelf);
    }

    /// <summary>
    /// The run says that a scene is under way, but the table no longer has one for the hero. One
    /// kill both marks the scene as over and climbs from 1001 to 1002, so the run does not get
    /// stuck on its floor.
    /// </summary>
    [Fact]
    public void A_hero_whose_scene_is_gone_with_the_scene_under_way_climbs_on_after_one_kill()
    {
        var c = Open(Prepared(prepare: s => { s.SetInt("my_sc_over", 1); s.SetInt("my_scnum", 3); }));
        Truce(c);
        OnScreen.Get<GameScreen>()!.StoryTable = OnScreen.Get<GameScreen>().StoryTable!.Edited(r => r["role"]!.AsObject().Remove("1"));
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Int("my_sc_over") == 2, 10));
        Assert.Equal(1002, c.Int("level_num"));
        Assert.False(c.Panel.ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
    }

    /// <summary>
    /// With the scene under way at step 2, a kill only brings the panel back. Floor and money stay
    /// as they were, so closing the game during a scene cannot be used to climb or earn.
    /// </summary>
    [Fact]
    public void A_floor_change_while_the_scene_is_under_way_shows_its_current_step_again_without_climbing()
    {
        var c = Open(Prepared(prepare: s => { s.SetInt("my_sc_over", 1); s.SetInt("my_scnum", 2); s.SetInt("my_type1", 1); }));
        Truce(c);
        UseScene(Small);
        int gold = c.Int("user_money");
        // the path button keeps its own path: the floor change counts none
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Panel.ActiveSelf, 10));
        Assert.Equal(1001, c.Int("level_num"));
        Assert.Equal(gold, c.Int("user_money"));
        Assert.Equal(2, c.Int("my_scnum"));
        Assert.Equal("走左边 走右边", c.Buttons);
        // Showing the choice again must not count a path, or repeated restarts would shift the
        // tally.
        Assert.Equal((1, 0, 0), (c.Int("my_type1"), c.Int("my_type2"), c.Int("my_type3")));
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
    }

    // ---- fights ----

    const string Fights = """
        [{"type":1,"text":"开场"},
         {"type":7,"boss":"1","att_num1":3,"att_num2":5},
         {"type":1,"text":"不该出现"},
         {"type":1,"text":"胜利"},
         {"type":8},
         {"type":1,"text":"失败"},
         {"type":9,"text":"敌人扑来","enemy":3},
         {"type":1,"text":"击退"},
         {"type":8}]
        """;

    /// <summary>
    /// The boss step names 3 for a win and 5 for a loss, and that step itself is shown. This
    /// differs from the tally, where the step after the named one is shown; adding one here would
    /// skip the winning text and land on the reward step.
    /// </summary>
    [Fact]
    public void The_scene_boss_won_shows_the_winning_step_itself()
    {
        var c = Open(Prepared());
        UseScene(Fights);
        KillIntoScene(c);
        c.Tap("L3");
        // the boss fight: the panel goes, the boss of the step stands on the same floor
        Assert.False(c.Panel.ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
        // Both targets and the boss key are copied into the store, so the fight can be taken up
        // and decided after a restart.
        Assert.Equal((1, 3, 5), (c.Int("my_boss"), c.Int("att_num1"), c.Int("att_num2")));
        Assert.Equal("1", c.Store.GetString("zy_boss"));
        Assert.Equal(c.Level.CharacterTable!.Record["zhiye_boss"]!["1"]!["name"]!.GetValue<string>() + "（首领）", c.Host.Node("Enemy/Name").Label!.Text);
        Assert.Equal(3, (int)c.Enemy.Kind);
        Assert.Equal(1002, c.Int("level_num"));

        // Set only once the boss stands there, so that the values apply to this fight.
        c.Role.MaxLife = c.Role.Life = 1_000_000;
        c.Enemy.Attack = 0;
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Panel.ActiveSelf, 10));
        // 2 means that the fight is decided. It is the same after a loss, so the step number alone
        // tells how it ended.
        Assert.Equal(2, c.Int("my_boss"));
        Assert.Equal(3, c.Int("my_scnum"));
        c.Reveal();
        Assert.Equal("胜利", c.Shown);
        Assert.Equal(1002, c.Int("level_num"));   // no floor change, no drop
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>().Clock);
    }

    /// <summary>
    /// Losing a scene fight is an ordinary branch of the scene and must not end the run. The hero
    /// keeps 1 life on the screen, in his label and in the store, and the scene goes on at step 5.
    /// </summary>
    [Fact]
    public void The_scene_boss_lost_leaves_the_hero_standing_with_1_life_stored_and_shows_the_losing_step()
    {
        var c = Open(Prepared());
        UseScene(Fights);
        KillIntoScene(c);
        c.Tap("L3");
        c.Role.Life = 1;
        c.Role.RevivalsAllowed = 5;          // no revival is spent on a lost scene fight
        // Together with the hero's life of 1 this makes the boss's next hit deadly.
        c.Enemy.Attack = 1_000_000;
        Assert.True(c.Host.RunUntil(() => c.Panel.ActiveSelf, 10));
        Assert.Equal(1, c.Role.Life);
        Assert.Equal(1, c.Int("Life"));
        Assert.Equal(0, c.Role.RevivalsUsed);
        Assert.False(c.Role.Ended);
        Assert.Equal("1/" + c.Role.MaxLife, c.Role.LifeText!.FirstLabel()!.Text);
        Assert.Equal((2, 5), (c.Int("my_boss"), c.Int("my_scnum")));
        c.Reveal();
        Assert.Equal("失败", c.Shown);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        Assert.False(c.Host.Node("AD2").ActiveSelf);

        // a restart now does not send the hero through the death check
        var d = Open(c.Store, seed: 2);
        // The stored 1 is what matters here: a stored life of 0 would be taken for a dead hero on
        // opening.
        Assert.Equal(1, d.Role.Life);
        Assert.False(d.Role.Ended);
        Assert.False(d.Host.Node("AD2").ActiveSelf);
    }

    /// <summary>
    /// Unlike the boss, a scene enemy has no targets of its own: its defeat leads from its step 6
    /// to the next one, 7.
    /// </summary>
    [Fact]
    public void The_scene_enemy_is_fought_and_its_defeat_moves_the_scene_on()
    {
        var c = Open(Prepared(prepare: s => { s.SetInt("my_sc_over", 1); s.SetInt("my_scnum", 5); }));
        Truce(c);
        UseScene(Fights);
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Panel.ActiveSelf, 10));
        // Leads from the text of step 5 to the fight of step 6, which closes the panel. The step's
        // text is still put into the hidden label, as the check below shows.
        c.Tap("L3");
        Assert.False(c.Panel.ActiveSelf);
        Assert.Equal(1, c.Int("my_enemy"));
        Assert.Equal(c.Level.CharacterTable!.Record["enemy"]!["3"]!["name"]!.GetValue<string>(), c.Host.Node("Enemy/Name").Label!.Text);
        Assert.Equal("敌人扑来", c.Host.Node("SceneText/Bg/ScText/Text").Label!.Text);
        // The truce was made with the enemy before this one, so the scene enemy is disarmed again.
        c.Enemy.Attack = 0;
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Panel.ActiveSelf, 10));
        Assert.Equal((0, 7), (c.Int("my_enemy"), c.Int("my_scnum")));
        c.Reveal();
        Assert.Equal("击退", c.Shown);
        // Two kills were made, one to bring the scene back and one in its fight, and neither of
        // them climbs.
        Assert.Equal(1001, c.Int("level_num"));
    }

    /// <summary>
    /// The two rows differ in where the next step comes from: the boss takes the stored win target
    /// 14, the enemy takes its own step 4 plus one.
    /// </summary>
    [Theory]
    // the shipped scene of hero 1: step 13 its scene boss (winning leads to 14), step 4 its scene enemy 3
    [InlineData("my_boss", 13, "zhiye_boss", "1", 14)]
    [InlineData("my_enemy", 4, "enemy", "3", 5)]
    public void A_run_resumed_in_a_scene_fight_meets_that_foe_again_and_its_defeat_counts_for_the_scene(
        string flag, int step, string table, string key, int next)
    {
        var store = Prepared(prepare: s =>
        {
            s.SetInt("my_sc_over", 1);
            s.SetInt("my_scnum", step);
            s.SetInt(flag, 1);
            s.SetInt("att_num1", 14);
            s.SetInt("att_num2", 16);
            s.SetString("zy_boss", "1");
        });
        // The first opening completes and saves the prepared run, so the second one loads a run as
        // the game itself leaves it.
        Open(store);                                  // the run is built and saved
        int gold = (int)store.GetInt("user_money");
        var c = Open(store, seed: 5);                 // and opened again
        Assert.Equal(c.Level.CharacterTable!.Record[table]![key]!["name"]!.GetValue<string>() + (flag == "my_boss" ? "（首领）" : ""),
            c.Host.Node("Enemy/Name").Label!.Text);
        // Opening the run again in the middle of a fight must neither pay for a kill nor move the
        // floor.
        Assert.Equal(gold, c.Int("user_money"));
        Assert.Equal(1001, c.Int("level_num"));
        Truce(c);
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Panel.ActiveSelf, 10));
        c.Reveal();
        Assert.Equal(OnScreen.Get<FloorEvents>()!.HeroScene()![next].Text, c.Shown);
        Assert.Equal(next, c.Int("my_scnum"));
        Assert.Equal(0, c.Int("my_enemy"));
        // Asks only that no boss fight is under way, which fits both rows: the boss row had one
        // and finished it, the enemy row had none.
        Assert.NotEqual(1, c.Int("my_boss"));
        Assert.Equal(1001, c.Int("level_num"));
    }

    // ---- the reward ----

    [Theory]
    [InlineData(29, 5)]
    [InlineData(30, 4)]
    public void The_reward_gives_its_skill_its_item_at_its_quality_and_its_inheritance_then_the_climb_goes_on(int g, int quality)
    {
        // Step 1 is shown again by the kill, and the tap on it reaches the reward at step 2. The
        // rows sit on the edge of the quality draw: 29 gives quality 5, 30 gives quality 4.
        var c = Open(Prepared(prepare: s => { s.SetInt("my_sc_over", 1); s.SetInt("my_scnum", 1); }));
        Truce(c);
        UseScene("""[{"type":1,"text":"a"},{"type":1,"text":"奖励之前"},{"type":8,"skill":"1902","equip":"23","inherit":21}]""");
        Assert.Equal("", c.Store.GetString("inherit"));   // absent: read as {}
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Panel.ActiveSelf, 10));
        // Lowered so that the healing can be seen. The maximum is 1,000,000, so healing by that
        // amount from 5 must stop at the maximum.
        c.Role.Life = 5;
        int floor = c.Int("level_num");
        // The text is made whole first, so the tap below goes through without further waiting.
        c.Reveal();
        // the tap comes from the button, whose own random source draws the quality
        c.Button("L3").Get<FloorEvents>()!.Random = new ScriptedRandom(null, g);
        c.Tap("L3");

        Assert.False(c.Panel.ActiveSelf);
        Assert.Equal(2, c.Int("my_sc_over"));
        Assert.Equal(floor + 1, c.Int("level_num"));
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
        var learned = Json.ParseObject(c.Store.GetString("skill"))!;
        Assert.Equal(1, Json.Int(learned["1902"]));
        Assert.Equal("""{"21":1}""", c.Store.GetString("inherit"));
        var item = Assert.Single(EquipFixture.Items(c.Host, "Role/Bottom/EquipList"), i => i.Id == 23);
        Assert.Equal(quality, item.Quality);
        // An item is stored as a string that itself holds JSON, hence the second parse before its
        // quality can be read.
        Assert.Contains(EquipFixture.Stored(c.Store, "gridEquip"), kv => Json.Int(Json.ParseObject(Json.Str(kv.Value))!["quality"]) == quality);
        Assert.Equal(c.Role.MaxLife, c.Role.Life);   // healed by his maximum life
    }

    /// <summary>
    /// Checks that a passive skill from outside the hero's own list takes effect at once and is not
    /// added a second time when the run is opened again.
    /// </summary>
    [Fact]
    public void A_passive_reward_is_written_into_the_run_snapshot_and_kept_by_a_restart()
    {
        var c = Open(Prepared(prepare: s => { s.SetInt("my_sc_over", 1); s.SetInt("my_scnum", 0); }));
        Truce(c);
        // These checks pin down what the test relies on: skill 1901 is listed under "100" with
        // type 1, and hero 1's own list does not have it.
        var record = (JsonObject)OnScreen.Get<GameScreen>()!.TalentTable!.Record["skill"]!["100"]!["1901"]!;
        Assert.Equal(1, Json.Int(record["type"]));
        Assert.False(OnScreen.Get<GameScreen>().TalentTable.Record["skill"]!["1"]!.AsObject().ContainsKey("1901"));
        // The inheritance is a string here and a number in the test before; both must end up as
        // the key "21".
        UseScene("""[{"type":1,"text":"a"},{"type":8,"skill":"1901","inherit":"21"}]""");
        // An inheritance already owned must stay when the new one is added.
        c.Store.SetString("inherit", """{"3":1}""");
        int before = c.Int("Percentage_att");
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Panel.ActiveSelf, 10));
        c.Tap("L3");
        Assert.Equal(2, c.Int("my_sc_over"));
        Assert.Equal("""{"3":1,"21":1}""", c.Store.GetString("inherit"));
        // The store's own value has grown by 10, so the bonus is part of the saved run and not
        // only of the hero on the screen.
        Assert.Equal(before + 10, c.Int("Percentage_att"));
        Assert.True(c.Host.Node("Talents/Panel/TaBg/Bd/BdTop/TalentSkill1901").ActiveSelf);

        var d = Open(c.Store, seed: 4);
        // Exactly 10 more than before: 20 would mean that the restart added the skill's bonus on
        // top of the saved one.
        Assert.Equal(before + 10, d.Role.DamageBonusPercent);
        Assert.NotNull(d.Host.Runtime.Screen!.Find("Talents/Panel/TaBg/Bd/BdTop/TalentSkill1901"));
        // A log line naming the skill would mean that the restart had something to report about
        // it, for example that it could not be found.
        Assert.DoesNotContain(d.Host.Runtime.LogLines, l => l.Contains("1901"));
    }
}
