using Tower.Engine.Data;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Run.Events;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using static Tower.Game.Tests.Run.HeroSceneTests;

namespace Tower.Game.Tests.Run;

/// <summary>Hero 1's shipped scene played through from a prepared endless run on floor 1001, with
/// restarts at its awkward moments, the scene boss won in one run and lost in the other.</summary>
public class HeroSceneClimbTests
{
    static string Step(int i) => OnScreen.Get<FloorEvents>()!.HeroScene()![i].Text;

    /// <summary>The game opened again on the same save: the hero and the enemy are at peace.</summary>
    static Ctx Reopen(MemoryStore store, int seed)
    {
        var c = Open(store, seed);
        c.Role.MaxLife = c.Role.Life = 1_000_000;
        c.Enemy.Attack = 0;
        return c;
    }

    /// <summary>Kills the enemy on the floor as the hero's next hit does; returns once the scene panel is up.</summary>
    static void KillIntoPanel(Ctx c)
    {
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Panel.ActiveSelf, 10));
    }

    static void Shows(Ctx c, int step, string buttons, int? stored = null)
    {
        c.Reveal();
        Assert.Equal(Step(step), c.Shown);
        Assert.Equal(buttons, c.Buttons);
        Assert.Equal(stored ?? step, c.Int("my_scnum"));
    }

    [Theory]
    [InlineData(true, 1902, 23, 1)]
    [InlineData(false, 1901, 26, 2)]
    public void The_scene_interrupts_the_climb_its_paths_lead_on_and_its_reward_lands_through_restarts(bool win, int skill, int item, int seed)
    {
        var store = Prepared(1001, hero: 1);
        var c = Reopen(store, seed);

        // a floor event turns into the scene
        c.Level.EventCooldown = 0;
        c.Role.FloorEventChance = 200;
        c.Scene.Random = new ScriptedRandom(new Random(seed), 7);
        KillIntoPanel(c);
        c.Role.FloorEventChance = 0;
        Shows(c, 0, "继续");
        Assert.Equal(1002, c.Int("level_num"));
        c.Host.TapText("继续");
        Shows(c, 1, "继续");
        Assert.True(c.Host.Node("SceneText/Bg/My").ActiveSelf);
        c.Host.TapText("继续");
        Shows(c, 2, "走左边 走中间 走右边");

        // closed in the middle of the scene: the next kill takes it up again
        c = Reopen(store, seed + 10);
        Assert.False(c.Panel.ActiveSelf);
        KillIntoPanel(c);
        Assert.Equal(1002, c.Int("level_num"));
        Shows(c, 2, "走左边 走中间 走右边");
        c.Host.TapText("走左边");
        Shows(c, 3, "继续");
        c.Host.TapText("继续");

        // the scene enemy
        Assert.False(c.Panel.ActiveSelf);
        Assert.Equal(1, c.Int("my_enemy"));
        Assert.Equal(Json.Str(c.Level.CharacterTable!.Record["enemy"]!["3"]!["name"]), c.Host.Node("Enemy/Name").Label!.Text);
        KillIntoPanel(c);
        Assert.Equal(0, c.Int("my_enemy"));
        Shows(c, 5, "继续");
        Assert.True(c.Host.Node("SceneText/Bg/Ry").ActiveSelf);
        c.Host.TapText("继续");
        Shows(c, 6, "走左边 走右边");
        c.Host.TapText("走右边");
        // left once, right once: the right path's continuation
        Shows(c, 7, "继续", stored: 11);
        Assert.Equal((1, 0, 1), (c.Int("my_type1"), c.Int("my_type2"), c.Int("my_type3")));
        c.Host.TapText("继续");
        Shows(c, 12, "继续");
        c.Host.TapText("继续");

        // the scene boss, met again after a restart
        string boss = Json.Str(c.Level.CharacterTable!.Record["zhiye_boss"]!["1"]!["name"]) + "（首领）";
        Assert.Equal(boss, c.Host.Node("Enemy/Name").Label!.Text);
        Assert.Equal(1, c.Int("my_boss"));
        c = Reopen(store, seed + 20);
        Assert.Equal(boss, c.Host.Node("Enemy/Name").Label!.Text);
        Assert.Equal(1002, c.Int("level_num"));
        if (win) KillIntoPanel(c);
        else
        {
            c.Role.Life = 1;
            c.Enemy.Attack = 1_000_000;
            Assert.True(c.Host.RunUntil(() => c.Panel.ActiveSelf, 10));
            Assert.Equal(1, c.Int("Life"));
            c.Enemy.Attack = 0;
        }
        Assert.Equal(2, c.Int("my_boss"));
        Shows(c, win ? 14 : 16, "继续");
        c.Host.TapText("继续");

        // the reward, and the climb goes on
        Assert.False(c.Panel.ActiveSelf);
        Assert.Equal(2, c.Int("my_sc_over"));
        Assert.Equal(1003, c.Int("level_num"));
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
        Assert.Equal(1, Json.Int(Json.ParseObject(store.GetString("skill"))![skill.ToString()]));
        Assert.Single(EquipFixture.Items(c.Host, "Role/Bottom/EquipList"), i => i.Id == item);
        Assert.Equal(win ? """{"21":1}""" : "", store.GetString("inherit"));

        // closed after the reward: the skill, the item and the climb are kept
        c = Reopen(store, seed + 30);
        Assert.Equal(skill == 1902, c.Host.Runtime.Screen!.Find("Role/Bottom/BottomSkill/Skill1902") != null);
        Assert.NotNull(c.Host.Runtime.Screen!.Find("Talents/Panel/TaBg/Bd/" + (skill == 1902 ? "ZdTop" : "BdTop") + "/TalentSkill" + skill));
        Assert.True(c.Host.RunUntil(() => EquipFixture.Items(c.Host, "Role/Bottom/EquipList").Any(i => i.Id == item), 5));
        c.Level.EventCooldown = 5;
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Int("level_num") == 1004, 10));
        Assert.False(c.Panel.ActiveSelf);
        Assert.Equal(2, c.Int("my_sc_over"));
    }
}
