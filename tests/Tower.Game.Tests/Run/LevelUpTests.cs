/*
 * Checks what the hero gains on the way up: the talent step, the floor bonuses, and the pay that
 * goes with setting up the next fight. Each test gets its battle from Ready, which fills the store
 * first and then starts the host, and calls the floor controller directly instead of fighting.
 * Results are read in three places that have to agree: the hero's stats, the store's keys and the
 * labels or nodes on screen.
 */
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Run.Floors;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

/// <summary>The talent step of every fifth floor and the floor bonuses.</summary>
public class LevelUpTests
{
    sealed record Fight(HeadlessHost Host, MemoryStore Store, Hero Role, Enemy Enemy, FloorController Level);

    /// <summary>
    /// The prepare callback runs after the defaults, so it can override the floor and the plot, and
    /// before GameHost.Battle, so the battle starts on its values. The floor controller is taken
    /// from the enemy's own node.
    /// </summary>
    static Fight Ready(int hero = 3, int floor = 0, Action<MemoryStore>? prepare = null)
    {
        var store = GameHost.NewRun(hero);
        store.SetInt("level_num", floor);
        store.SetInt("plot", 9);
        prepare?.Invoke(store);
        var host = GameHost.Battle(store);
        var enemy = OnScreen.Get<Enemy>()!;
        return new Fight(host, store, OnScreen.Get<Hero>()!, enemy, enemy.Node.Get<FloorController>()!);
    }

    /// <summary>
    /// Reads the table from the screen on each call, so a table swapped in by a test is seen at
    /// once.
    /// </summary>
    static JsonObject Talents => OnScreen.Get<GameScreen>()!.TalentTable!.Record;

    [Fact]
    public void At_the_cap_of_60_the_talent_step_gives_nothing_and_refreshes_nothing()
    {
        var f = Ready();
        // Pins the cap in the table itself: if the data moved away from 60, this line would fail
        // before the stat checks could mislead.
        Assert.Equal(60, Json.Int(Talents["max_skill"]!["3"]));
        f.Store.SetInt("talent_level", 60);
        var (att, def, max) = (f.Role.Attack, f.Role.Defence, f.Role.MaxLife);
        // a change the panel has not been told about stays untold
        f.Role.Attack += 7;
        string shown = f.Host.Node("Role/AttributeLeft").Label!.Text;
        f.Level.GainTalentLevel();
        Assert.Equal(60, f.Store.GetInt("talent_level"));
        // The 7 added by hand is the sole difference allowed; a paid level would add 2 more to
        // attack.
        Assert.Equal((att + 7, def, max), (f.Role.Attack, f.Role.Defence, f.Role.MaxLife));
        Assert.Equal(shown, f.Host.Node("Role/AttributeLeft").Label!.Text);
    }

    [Theory]
    [InlineData("1303", true)]    // the hero's own level-5 skill: a passive (+20 critical damage)
    [InlineData("1304", false)]   // an active one in its place
    public void Level_4_to_5_teaches_the_skill_of_level_5(string taught, bool passive)
    {
        var f = Ready(prepare: s => s.SetInt("talent_level", 4));
        // The swap has to come before GainTalentLevel, which looks up the skill for hero 3 at
        // level 5. Both cases thus run the same step and differ just in the kind of skill taught.
        OnScreen.Get<GameScreen>()!.TalentTable = OnScreen.Get<GameScreen>()!.TalentTable!.Edited(t => t["skill_num"]!["3"]!["5"] = taught);
        var (att, def, max, life, crs) = (f.Role.Attack, f.Role.Defence, f.Role.MaxLife, f.Role.Life, f.Role.CriticalDamage);
        // The -1 is a marker: in the passive case it must be replaced by the hero's MaxLife, in
        // the active case it must still be there afterwards.
        f.Store.SetInt("Max_life", -1);       // only a full snapshot writes this key
        f.Level.GainTalentLevel();

        Assert.Equal(5, f.Store.GetInt("talent_level"));
        // One level is worth 2 attack, 2 defence and 10 maximum life. Current life stays as it
        // was, so a level does not heal.
        Assert.Equal((att + 2, def + 2, max + 10, life), (f.Role.Attack, f.Role.Defence, f.Role.MaxLife, f.Role.Life));
        Assert.Equal(1, Json.Int(Json.ParseObject(f.Store.GetString("skill"))![taught]));
        var group = passive ? "BdTop" : "ZdTop";
        Assert.NotNull(f.Host.Runtime.Screen!.Find("Talents/Panel/TaBg/Bd/" + group + "/TalentSkill" + taught));
        if (passive)
        {
            Assert.Equal(crs + 20, f.Role.CriticalDamage);
            Assert.Equal(f.Role.MaxLife, f.Store.GetInt("Max_life"));
            Assert.Null(f.Host.Runtime.Screen!.Find("Role/Bottom/BottomSkill/Skill" + taught));
        }
        else
        {
            Assert.Equal(crs, f.Role.CriticalDamage);
            Assert.Equal(-1, f.Store.GetInt("Max_life"));
            Assert.Equal(1, f.Host.Node("Role/Bottom/BottomSkill/Skill" + taught).Get<HeroSkill>()!.Level);
        }
        Assert.StartsWith("攻击：" + f.Role.Attack, f.Host.Node("Role/AttributeLeft").Label!.Text);
    }

    [Fact]
    public void Every_fifth_floor_raises_the_level_line()
    {
        var f = Ready(floor: 9);
        Assert.Equal("每过5层升一级：攻击+2，防御+2，生命+10\r\n购买一级：攻击+1，防御+1，生命+5\r\n当前等级：Lv.0/60", f.Host.Node("Talents/Level/Image/LevelLine").Label!.Text);
        // The won climb moves the floor from 9 to 10, a multiple of five, so one talent level is
        // paid and the line goes from Lv.0 to Lv.1.
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 1);
        Assert.Equal(1, f.Store.GetInt("talent_level"));
        Assert.EndsWith("当前等级：Lv.1/60", f.Host.Node("Talents/Level/Image/LevelLine").Label!.Text);
    }

    [Theory]
    // five att, five def, five life, ten att, ten def, ten life: 0 or below is never added (nor taken)
    [InlineData(-3, 0, -20, 0, -1, -50)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void Bonuses_of_0_or_below_are_skipped(int fa, int fd, int fl, int ta, int td, int tl)
    {
        // Floor 10 is a multiple of both five and ten, so neither set of bonuses is left out
        // because of the floor; what keeps them from being added is their value.
        var f = Ready(floor: 10);
        (f.Role.AttackPerFifthFloor, f.Role.DefencePerFifthFloor, f.Role.MaxLifePerFifthFloor) = (fa, fd, fl);
        (f.Role.AttackPerTenthFloor, f.Role.DefencePerTenthFloor, f.Role.MaxLifePerTenthFloor) = (ta, td, tl);
        var (att, def, max) = (f.Role.Attack, f.Role.Defence, f.Role.MaxLife);
        // The stored base attack is compared as well, since a bonus could reach the store without
        // showing in the hero's stats.
        long stored = f.Store.GetInt("foundation_att");
        f.Level.ApplyFloorBonuses();
        Assert.Equal((att, def, max), (f.Role.Attack, f.Role.Defence, f.Role.MaxLife));
        Assert.Equal(stored, f.Store.GetInt("foundation_att"));
    }

    [Theory]
    [InlineData(2)]   // the hidden cave's boss
    [InlineData(3)]   // a fight of the hero scene
    public void A_fight_set_up_on_a_floor_already_reached_pays_that_floor_nothing_again(int type)
    {
        var f = Ready(floor: 10, prepare: s =>
        {
            // Level 4 is one short of a level that teaches a skill, so a talent step paid by
            // mistake would show in the skill record as well as in the number.
            s.SetInt("talent_level", 4);
            s.SetInt("user_money", 500);
            s.SetInt("user_masonry", 7);
        });
        // Non-zero bonuses and gold make a second payment visible: floor 10 would add 3 + 4 = 7
        // attack, and the 30 gold would turn 500 into 530.
        f.Role.AttackPerFifthFloor = 3;
        f.Role.AttackPerTenthFloor = 4;
        f.Enemy.Gold = 30;
        var (att, def, max) = (f.Role.Attack, f.Role.Defence, f.Role.MaxLife);
        string skills = f.Store.GetString("skill");
        f.Level.ChangeFloor(f.Enemy, f.Role, (FightKind)type, 1);

        Assert.Equal(10, f.Store.GetInt("level_num"));
        Assert.Equal(500, f.Store.GetInt("user_money"));
        Assert.Equal(7, f.Store.GetInt("user_masonry"));
        Assert.Equal(4, f.Store.GetInt("talent_level"));
        Assert.Equal(skills, f.Store.GetString("skill"));
        Assert.Equal((att, def, max), (f.Role.Attack, f.Role.Defence, f.Role.MaxLife));
        // the fight itself is set up: the cave's boss, or the scene's chosen enemy
        Assert.Equal(type == 2 ? 3 : 1, (int)f.Enemy.Kind);
        var expected = type == 2 ? f.Level.CharacterTable!.Record["enemy_boss"]!["1"]! : f.Level.CharacterTable!.Record["enemy"]!["1"]!;
        Assert.StartsWith(Json.Str(expected["name"]), f.Host.Node("Enemy/Name").Label!.Text);
        Assert.Equal(f.Enemy.MaxLife, f.Enemy.Life);
    }

    [Fact]
    public void The_next_kill_after_such_a_fight_pays_the_next_floor_as_usual()
    {
        var f = Ready(floor: 10, prepare: s => s.SetInt("user_money", 500));
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Boss, 0);
        // Read between the two calls: the first has set up the boss, and the second pays for it,
        // so this is the gold expected on top of the 500.
        int bossGold = f.Enemy.Gold;
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 1);
        Assert.Equal(11, f.Store.GetInt("level_num"));
        Assert.Equal(500 + bossGold, f.Store.GetInt("user_money"));
    }
}
