using Tower.Game.Content;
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

public class PlotTests
{
    sealed record Ctx(HeadlessHost Host, MemoryStore Store, Hero Role, Enemy Enemy, FloorController Level, FloorEvents Story);

    static Ctx Ready(int floor = 19, int plot = 1, Action<MemoryStore>? prepare = null, MemoryStore? store = null)
    {
        store ??= GameHost.NewRun();
        store.SetInt("level_num", floor);
        store.SetInt("plot", plot);
        prepare?.Invoke(store);
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready
            && OnScreen.Get<GameScreen>().StoryTable != null, 5));
        var enemy = OnScreen.Get<Enemy>()!;
        return new Ctx(host, store, OnScreen.Get<Hero>()!, enemy, enemy.Node.Get<FloorController>()!, OnScreen.Get<FloorEvents>()!);
    }

    static Tower.Engine.Nodes.Node Panel(Ctx c) => c.Host.Node("SceneText");
    static TypewriterText Reveal(Ctx c) => c.Host.Node("SceneText/Bg/ScText/Text").Get<TypewriterText>()!;

    /// <summary>The hero's next hit kills the enemy: frames run until the plot panel shows.</summary>
    static void KillIntoPlot(Ctx c)
    {
        c.Level.EventCooldown = 5;   // no floor event in the way
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => Panel(c).ActiveSelf, 5));
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        Assert.Equal(0, c.Enemy.Life);
    }

    /// <summary>Taps "继续" once the text is whole, until the panel goes; returns the taps made.</summary>
    static int TapThrough(Ctx c, int max = 30)
    {
        int taps = 0;
        while (Panel(c).ActiveSelf && taps < max)
        {
            Assert.True(c.Host.RunUntil(() => Reveal(c).RevealState == 2 || !Panel(c).ActiveSelf, 10));
            if (!Panel(c).ActiveSelf) break;
            c.Host.TapText("继续");
            c.Host.Frames(1);
            taps++;
        }
        Assert.False(Panel(c).ActiveSelf);
        return taps;
    }

    /// <summary>A run settled from the menu while a plot is told ends on the settlement card alone:
    /// the plot's panel goes with the fight.</summary>
    [Fact]
    public void Settling_from_the_menu_during_a_plot_leaves_the_settlement_card_alone_on_screen()
    {
        var c = Ready();
        KillIntoPlot(c);
        c.Host.TapText("菜单");
        c.Host.TapText("结算");
        c.Host.TapText("是");
        c.Host.Frames(2);
        Assert.True(c.Host.Node("gameover").ActiveSelf);
        Assert.False(Panel(c).ActiveSelf);
        c.Host.TapText("返回主页");
        c.Host.Frames(2);
        Assert.Equal(2, c.Store.GetInt("ispay"));
    }

    [Theory]
    // P, stage, floor, max stage, owns 1003 -> plot started, progress left
    [InlineData(1, 1, 20, 1, false, 1, 2)]
    [InlineData(1, 1, 19, 1, false, -1, -1)]
    [InlineData(1, 0, 20, 1, false, -1, -1)]     // endless mode: never plots 1 to 4 and 6
    [InlineData(2, 1, 60, 1, false, 2, 3)]
    [InlineData(2, 1, 61, 1, false, -1, -1)]
    [InlineData(2, 0, 60, 1, false, -1, -1)]
    [InlineData(3, 2, 120, 2, false, 3, 4)]
    [InlineData(3, 0, 120, 2, false, -1, -1)]
    [InlineData(4, 1, 210, 1, false, 4, 5)]
    [InlineData(4, 1, 209, 1, false, -1, -1)]
    [InlineData(4, 0, 300, 1, false, -1, -1)]
    [InlineData(5, 3, 240, 3, false, -1, -1)]    // plot 5 starts in the town
    [InlineData(6, 2, 150, 2, false, 6, 8)]
    [InlineData(6, 1, 150, 2, false, -1, -1)]
    [InlineData(6, 0, 150, 2, false, -1, -1)]
    [InlineData(7, 2, 150, 2, false, 6, 8)]
    [InlineData(7, 2, 150, 2, true, -1, 8)]      // the camp's third mercenary is owned: no plot, the story moves on
    [InlineData(7, 2, 10, 2, true, -1, 8)]
    [InlineData(7, 2, 149, 2, false, -1, -1)]
    [InlineData(8, 0, 60, 6, false, 8, 9)]       // plot 8 depends only on the stages opened and the floor
    [InlineData(8, 3, 120, 6, false, 8, 9)]
    [InlineData(8, 6, 120, 5, false, -1, -1)]
    [InlineData(8, 6, 121, 6, false, -1, -1)]
    [InlineData(9, 6, 120, 9, true, -1, -1)]
    [InlineData(0, 1, 20, 1, false, -1, -1)]
    public void The_plot_due(int p, int stage, int floor, int maxStage, bool owns1003, int plot, int next)
    {
        Assert.Equal((plot, next), FloorEvents.DuePlot(p, stage, floor, maxStage, owns1003));
    }

    static PlotStepInfo PlotStep(string json) => System.Text.Json.JsonSerializer.Deserialize(json, TablesContext.Default.PlotStepInfo)!;

    [Theory]
    [InlineData("你叫[NAME]？", "圣骑士", "光", "你叫圣骑士？")]
    [InlineData("[NAME1]与[NAME]", "甲", "乙", "乙与甲")]
    // the first name is put in before the second, so a name holding "[NAME1]" is replaced again
    [InlineData("[NAME]", "[NAME1]之子", "光", "光之子")]
    [InlineData("无名", "甲", "乙", "无名")]
    public void Names_in_a_text(string text, string name, string name1, string shown)
    {
        Assert.Equal(shown, FloorEvents.Named(text, TableReader.RoleOf(Tower.Engine.Data.Json.Text(new JsonObject { ["role"] = new JsonObject { ["1"] = new JsonObject { ["name"] = name, ["name1"] = name1 } } })).Hero("1")));
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 8)]
    [InlineData(3, 8)]
    public void The_introduction_goes_from_step_5_by_the_hero(int hero, int next)
    {
        var c = Ready(prepare: s => s.SetInt("default", hero));
        Assert.Equal(next, c.Story.StepAfter(0, 5, PlotStep("{}")));
        Assert.Equal(5, c.Story.StepAfter(0, 4, PlotStep("{}")));
        Assert.Equal(7, c.Story.StepAfter(0, 6, PlotStep("{}")));
    }

    [Fact]
    public void A_step_naming_a_mercenary_goes_on_by_whether_the_unit_fights()
    {
        var c = Ready();
        var step = PlotStep("""{"is_id":1002,"num":9}""");
        Assert.Empty(c.Role.Mercenaries());
        Assert.Equal(10, c.Story.StepAfter(2, 3, step));
        c.Story.CreateMercenary(OnScreen.Get<GameScreen>()!.CharacterTable!.Mercenary("1001")!, 1, 0);
        Assert.Equal(10, c.Story.StepAfter(2, 3, step));
        Assert.Equal(4, c.Story.StepAfter(2, 3, PlotStep("""{"is_id":1001,"num":9}""")));
        Assert.Equal(4, c.Story.StepAfter(2, 3, PlotStep("""{"num":9}""")));
    }

    [Fact]
    public void The_first_battle_opens_on_the_introduction_told_letter_by_letter()
    {
        var store = GameHost.NewRun();
        store.DeleteKey("plot");
        store.SetInt("default", 2);
        var host = GameHost.Make(store);
        host.Start("Att");
        host.Seconds(3.1);
        var c = new Ctx(host, store, OnScreen.Get<Hero>()!, OnScreen.Get<Enemy>()!, OnScreen.Get<Enemy>()!.Node.Get<FloorController>()!, OnScreen.Get<FloorEvents>()!);
        Assert.Equal(1, store.GetInt("plot"));
        Assert.True(Panel(c).ActiveSelf);
        Assert.True(host.Node("SceneText/Bg/ScText/BtnPlot").ActiveSelf);
        Assert.False(host.Node("SceneText/Bg/ScText/Btn").ActiveSelf);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        var first = OnScreen.Get<GameScreen>().StoryTable!.Record["plot"]!["0"]![0]!["text"]!.GetValue<string>();
        // part way: only the first letters show, and a tap now is ignored
        var shown = Reveal(c).Label!.Text;
        Assert.True(shown.Length < first.Length && first.StartsWith(shown), shown);
        host.TapText("继续");
        Assert.True(host.RunUntil(() => Reveal(c).RevealState == 2, 10));
        Assert.Equal(first, Reveal(c).Label!.Text);
        Assert.Equal(1, host.Node(FloorEvents.PlotButtonPath.Insert(0, "SceneText/")).Get<FloorEvents>()!.NextStep);

        int floor = (int)store.GetInt("level_num");
        // hero 2 skips the knight's two steps: 0..5, 8, 9, then the end
        Assert.Equal(8, TapThrough(c));
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
        Assert.Equal(floor + 1, store.GetInt("level_num"));
        Assert.Equal(1, store.GetInt("plot"));
        Assert.True(c.Enemy.Life > 0);
        Assert.DoesNotContain(GameScreen.Overlay.Plot, OnScreen.Get<GameScreen>().Holds);
    }

    [Fact]
    public void Plot_1_brings_the_shield_bearer_into_the_fight_and_moves_the_story_on()
    {
        var c = Ready(floor: 19, plot: 1);
        KillIntoPlot(c);
        Assert.Equal(20, c.Store.GetInt("level_num"));
        // the story moves on only when the plot closes
        Assert.Equal(1, c.Store.GetInt("plot"));
        TapThrough(c);
        Assert.Equal(2, c.Store.GetInt("plot"));
        var owned = JsonNode.Parse(c.Store.GetString("mercenary"))!.AsObject();
        Assert.Equal("{\"lv\":1,\"exp\":0,\"event\":1}", owned["1001"]!.ToJsonString());
        var unit = Assert.Single(c.Role.Mercenaries());
        Assert.Equal(1001, unit.Id);
        Assert.Equal(21, c.Store.GetInt("level_num"));
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
        Assert.True(c.Enemy.Life > 0);
        // the unit fights: its attack timer runs
        float t0 = unit.AttackTimer;
        c.Host.Seconds(0.5);
        Assert.NotEqual(t0, unit.AttackTimer);
    }

    [Theory]
    [InlineData("{\"1002\":{\"lv\":3,\"exp\":7,\"event\":1}}", 4)]
    [InlineData("", 4)]
    [InlineData("{\"1003\":{\"lv\":2,\"exp\":5,\"event\":1,\"x\":1}}", 6)]
    public void A_plot_mercenary_replaces_its_entry_and_keeps_the_others(string stored, int plot)
    {
        var c = Ready();
        if (stored.Length > 0) c.Store.SetString("mercenary", stored); else c.Store.DeleteKey("mercenary");
        c.Story.StartPlot(plot);
        int steps = OnScreen.Get<FloorEvents>()!.PlotSteps(plot)!.Count;
        c.Story.ShowPlotStep(plot, steps - 1);
        var owned = JsonNode.Parse(c.Store.GetString("mercenary"))!.AsObject();
        string id = plot == 4 ? "1002" : "1003";
        Assert.Equal("{\"lv\":1,\"exp\":0,\"event\":0}", owned[id]!.ToJsonString());
        if (stored.Length > 0 && !stored.Contains(id)) Assert.True(owned.ContainsKey("1002"));
        Assert.Empty(c.Role.Mercenaries());   // a camp mercenary waits in the camp
    }

    [Fact]
    public void A_game_closed_during_plot_1_plays_it_again_at_the_next_floor()
    {
        var c = Ready(floor: 19, plot: 1);
        KillIntoPlot(c);
        c.Host.TapText("继续");  // the first text is still being written: ignored
        Assert.True(c.Host.RunUntil(() => Reveal(c).RevealState == 2, 10));
        c.Host.TapText("继续");
        // the game closes here; the store is what a restart finds
        var store = c.Store;
        Assert.Equal(1, store.GetInt("plot"));
        Assert.False(store.HasKey("mercenary") && store.GetString("mercenary").Contains("1001"));
        store.SetInt("ispay", 1);
        var again = Ready(floor: (int)store.GetInt("level_num"), plot: 1, store: store);
        KillIntoPlot(again);
        TapThrough(again);
        Assert.Equal(2, store.GetInt("plot"));
        Assert.Contains("1001", store.GetString("mercenary"));
        Assert.Equal(1001, Assert.Single(again.Role.Mercenaries()).Id);
    }

    [Theory]
    [InlineData(1, 99)]    // past the last step
    [InlineData(1, 6)]     // one past the last step
    [InlineData(1, -1)]
    [InlineData(42, 0)]    // a plot the story does not have
    public void A_step_outside_the_plot_ends_it_without_a_mercenary(int plot, int step)
    {
        var c = Ready(floor: 30, plot: 2);
        int floor = (int)c.Store.GetInt("level_num");
        c.Story.StartPlot(plot);
        if (OnScreen.Get<FloorEvents>()!.PlotSteps(plot) != null)
        {
            Assert.True(Panel(c).ActiveSelf);
            c.Story.ShowPlotStep(plot, step);
        }
        Assert.False(Panel(c).ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
        Assert.Empty(c.Role.Mercenaries());
        Assert.DoesNotContain("1001", c.Store.GetString("mercenary"));
        Assert.Equal(floor + 1, c.Store.GetInt("level_num"));
    }

    [Fact]
    public void A_step_index_past_the_end_from_a_tap_ends_the_plot()
    {
        var c = Ready(floor: 30, plot: 2);
        OnScreen.Get<GameScreen>()!.StoryTable = OnScreen.Get<GameScreen>().StoryTable!.Edited(r => r["plot"]!["1"] = JsonNode.Parse("[{\"type\":1,\"text\":\"唯一的一句\",\"is_id\":1004,\"num\":8}]"));
        c.Story.StartPlot(1);
        Assert.True(c.Host.RunUntil(() => Reveal(c).RevealState == 2, 5));
        Assert.Equal(1, TapThrough(c));
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
        Assert.Empty(c.Role.Mercenaries());
    }

    [Fact]
    public void A_plot_at_speed_0_is_written_and_tapped_through()
    {
        var c = Ready(floor: 19, plot: 1);
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(0);
        // a skill cast while paused kills the enemy
        c.Level.EventCooldown = 5;
        c.Enemy.Life = 1;
        c.Enemy.TakeDamage(1e6f, HitKind.Normal, 1);
        Assert.True(Panel(c).ActiveSelf);
        TapThrough(c);
        Assert.Equal(2, c.Store.GetInt("plot"));
        Assert.DoesNotContain(GameScreen.Overlay.Plot, OnScreen.Get<GameScreen>().Holds);
    }

    [Fact]
    public void Without_a_remembered_enemy_the_plot_ends_on_the_screen_s_enemy()
    {
        var c = Ready(floor: 30, plot: 2);
        c.Story.Enemy = null;
        c.Story.FloorController = null;
        c.Enemy.Life = 0;
        c.Story.StartPlot(7);
        c.Story.ShowPlotStep(7, 2);
        Assert.Equal(31, c.Store.GetInt("level_num"));
        Assert.True(c.Enemy.Life > 0);
    }

    [Fact]
    public void Portraits_and_names_of_the_steps()
    {
        var c = Ready(prepare: s => s.SetInt("default", 1));
        c.Story.StartPlot(0);
        Assert.Equal("Img/plot_tower", c.Host.Node("SceneText/Bg").Image!.Picture);
        c.Story.ShowPlotStep(0, 2);
        Assert.True(c.Host.Node("SceneText/Bg/Ry").ActiveSelf);
        Assert.False(c.Host.Node("SceneText/Bg/My").ActiveSelf);
        Assert.Equal("Img/Role/elder", c.Host.Node("SceneText/Bg/Ry").Image!.Picture);
        c.Story.ShowPlotStep(0, 3);
        Assert.False(c.Host.Node("SceneText/Bg/Ry").ActiveSelf);
        c.Host.Seconds(5);
        var name = OnScreen.Get<GameScreen>()!.CharacterTable!.Record["role"]!["1"]!["name"]!.GetValue<string>();
        Assert.Contains(name, Reveal(c).Label!.Text);
        Assert.DoesNotContain("[NAME]", Reveal(c).Label!.Text);
        c.Story.ShowPlotStep(0, 4);
        var detail = OnScreen.Get<GameScreen>().CharacterTable.Record["role"]!["1"]!["detail_img"]!.GetValue<string>();
        Assert.Equal("Img/Role/" + detail, c.Host.Node("SceneText/Bg/My").Image!.Picture);
        // the panel gets its own look back when the plot ends
        c.Story.ShowPlotStep(0, 10);
        Assert.NotEqual("Img/plot_tower", c.Host.Node("SceneText/Bg").Image!.Picture);
    }
    [Theory]
    [InlineData(2, "小镇")]      // plot 2 ends in the town
    [InlineData(3, "小镇")]
    public void After_a_plot_s_town_the_climb_goes_on_once(int plot, string place)
    {
        var c = Ready(floor: 59 + (plot - 2) * 60, plot: plot);
        KillIntoPlot(c);
        int floor = (int)c.Store.GetInt("level_num");
        Assert.Equal(0, floor % 60);
        TapThrough(c);
        Assert.Equal(plot + 1, c.Store.GetInt("plot"));
        Assert.True(c.Host.Node("Town").ActiveSelf);
        Assert.Equal(place, c.Host.Node("Town/Bg/Title").Label!.Text);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        Assert.Equal(0, c.Enemy.Life);
        c.Host.Tap("Town/Bg/Close2");
        c.Host.Frames(2);
        // the beaten enemy is finished once: one floor more, a fresh enemy, the battle running
        Assert.Equal(floor + 1, c.Store.GetInt("level_num"));
        Assert.True(c.Enemy.Life > 0);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
        int next = floor + 1;
        c.Enemy.Life = c.Enemy.MaxLife = 1e12f;
        c.Host.Seconds(3);
        Assert.Equal(next, c.Store.GetInt("level_num"));
    }

    [Theory]
    [InlineData(11, "药水商店")]
    [InlineData(12, "技能商店")]
    [InlineData(13, "佣兵营地")]
    [InlineData(14, "小镇")]
    public void Each_place_a_plot_ends_in_opens_and_leaving_it_finishes_the_floor(int kind, string place)
    {
        var c = Ready(floor: 30, plot: 9);
        OnScreen.Get<GameScreen>()!.StoryTable = OnScreen.Get<GameScreen>().StoryTable!.Edited(r => r["plot"]!["2"] = JsonNode.Parse($"[{{\"type\":1,\"text\":\"一句\"}},{{\"type\":{kind}}}]"));
        c.Enemy.Life = 0;
        c.Story.StartPlot(2);
        Assert.True(c.Host.RunUntil(() => Reveal(c).RevealState == 2, 5));
        c.Host.TapText("继续");
        Assert.False(Panel(c).ActiveSelf);
        Assert.True(c.Host.Node("Town").ActiveSelf);
        Assert.Equal(place, c.Host.Node("Town/Bg/Title").Label!.Text);
        Assert.Equal([GameScreen.Overlay.Town], OnScreen.Get<GameScreen>().Holds);
        // a shop opened straight away goes back to the town view first, then the town is left
        if (c.Host.Node("Town/Bg/Close").ActiveSelf) c.Host.Tap("Town/Bg/Close");
        c.Host.Tap("Town/Bg/Close2");
        c.Host.Frames(2);
        Assert.Equal(31, c.Store.GetInt("level_num"));
        Assert.True(c.Enemy.Life > 0);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
    }

    [Fact]
    public void The_camp_s_story_is_told_over_the_town_and_opens_the_camp()
    {
        var c = Ready(floor: 59, plot: 5, prepare: s => s.SetString("mercenary", "{\"1001\":{\"lv\":1,\"exp\":0,\"event\":1}}"));
        c.Level.EventCooldown = 5;
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Host.Node("Town").ActiveSelf, 5));
        int floor = (int)c.Store.GetInt("level_num");
        Assert.True(c.Host.Node("Town/Bg/HomeClick/Yb").ActiveSelf);
        c.Host.Tap("Town/Bg/HomeClick/Yb");
        Assert.Equal(6, c.Store.GetInt("plot"));
        Assert.True(Panel(c).ActiveSelf);
        // the story's panel is drawn over the town
        Assert.True(Panel(c).SiblingIndex > c.Host.Node("Town").SiblingIndex);
        TapThrough(c);
        Assert.True(c.Host.Node("Town/Bg/Mers").ActiveSelf);
        Assert.Equal("佣兵营地", c.Host.Node("Town/Bg/Title").Label!.Text);
        c.Host.Tap("Town/Bg/Close");
        c.Host.Tap("Town/Bg/Close2");
        c.Host.Frames(2);
        // the town came after the floor's next enemy: nothing more to finish
        Assert.Equal(floor, c.Store.GetInt("level_num"));
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
        Assert.Equal(6, c.Store.GetInt("plot"));
    }
    [Fact]
    public void Enter_goes_on_like_the_button_once_the_text_is_whole()
    {
        var c = Ready(floor: 30, plot: 9);
        c.Story.StartPlot(1);
        var button = c.Host.Node(FloorEvents.PlotButtonPath.Insert(0, "SceneText/")).Get<FloorEvents>()!;
        Assert.True(c.Host.Runtime.Submit());
        c.Host.Frames(1);
        Assert.Equal(1, button.NextStep);      // still on step 0: the text was not whole
        Assert.True(c.Host.RunUntil(() => Reveal(c).RevealState == 2, 5));
        Assert.True(c.Host.Runtime.Submit());
        c.Host.Frames(1);
        Assert.Equal(2, button.NextStep);
    }
}
