using System.Reflection;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Run.Talents;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using HeroStats = Tower.Game.Battle.Heroes.HeroStats;

namespace Tower.Game.Tests.Run;

/// <summary>A run closed and opened again keeps every skill and every number its talents gave.</summary>
public class ResumeTalentTests
{
    static Dictionary<string, string> Fields(Hero role) => typeof(HeroStats)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .ToDictionary(f => f.Name, f => f.GetValue(role) is JsonNode j ? Json.Text(j) : Convert.ToString(f.GetValue(role), System.Globalization.CultureInfo.InvariantCulture)!);

    static MemoryStore NewRun(int hero, string inherits = "")
    {
        var store = GameHost.NewRun(hero);
        store.SetInt("plot", 9);
        store.SetString("inheritId", inherits);
        return store;
    }

    static JsonObject Table(string hero, string id) => (JsonObject)OnScreen.Get<GameScreen>()!.TalentTable!.Record["skill"]![hero]![id]!;

    static List<(string, int)> Slots(HeadlessHost host) => host.Node("Role/Bottom/BottomSkill").Children
        .Where(n => !n.IsDestroyed).Select(n => (n.Name, n.Get<HeroSkill>()!.Level)).ToList();

    static List<(string, int)> Icons(HeadlessHost host, string group) => host.Node("Talents/Panel/TaBg/Bd/" + group).Children
        .Where(n => !n.IsDestroyed).Select(n => (n.Name, n.Get<TalentControl>()!.SkillLevel)).ToList();

    [Fact]
    public void Skills_from_other_tables_are_found_and_an_unknown_one_is_left_out_without_stopping_the_battle()
    {
        var store = NewRun(hero: 1);
        GameHost.Battle(store);          // a run of hero 1, saved
        store.SetString("skill", """{"1001":1,"1301":2,"1904":1,"9999":3}""");
        var host = GameHost.Make(store);
        host.Start("Att");
        // the hero's own table lacks the other hero's skill and the hero-scene reward, which is in "100" alone
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.TalentTable != null, 2));
        var own = OnScreen.Get<GameScreen>()!.TalentTable!.Record["skill"]!["1"]!.AsObject();
        Assert.False(own.ContainsKey("1301"));
        Assert.False(own.ContainsKey("1904"));
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready, 6));

        Assert.Equal([("Skill1301", 2), ("Skill1904", 1)], Slots(host));
        Assert.Same(Table("3", "1301"), host.Node("Role/Bottom/BottomSkill/Skill1301").Get<HeroSkill>()!.SkillRecord);
        Assert.Same(Table("100", "1904"), host.Node("Role/Bottom/BottomSkill/Skill1904").Get<HeroSkill>()!.SkillRecord);
        Assert.Equal([("TalentSkill1001", 1)], Icons(host, "BdTop"));
        Assert.Equal([("TalentSkill1301", 2), ("TalentSkill1904", 1)], Icons(host, "ZdTop"));
        Assert.Contains(host.Runtime.LogLines, l => l.Contains("\"9999\""));
        // the record itself is kept as it was
        Assert.Equal("""{"1001":1,"1301":2,"1904":1,"9999":3}""", store.GetString("skill"));
    }

    [Fact]
    public void A_restart_gives_back_exactly_what_passives_and_inheritances_gave_beyond_the_snapshot()
    {
        var store = NewRun(hero: 3, inherits: "2,4,5,7,8,9,19,20,21");
        var host = GameHost.Battle(store);
        var role = OnScreen.Get<Hero>()!;
        var talent = role.SkillLearning!;
        // passives whose changes the snapshot does not keep: 24, 1015, 1016 (own table), 16 and 1004
        // (hero 2's), 1014 (hero 1's), and 1005 raised to level 3 as the town's skill shop raises it
        talent.Learn("1309", Table("3", "1309"));
        talent.Learn("1311", Table("3", "1311"));
        talent.Learn("1903", Table("100", "1903"));
        talent.Learn("1209", Table("2", "1209"));
        talent.Learn("1207", Table("2", "1207"));
        talent.Learn("1012", Table("1", "1012"));
        talent.Learn("1303", Table("3", "1303"));
        for (int level = 1; level <= 2; level++)
        {
            talent.ApplyPassive(Table("3", "1303"), level, 2);
            talent.AddSkillIcon("1303", 1, Table("3", "1303"), 1);
        }
        role.RefreshStats();
        OnScreen.Get<HeroSnapshot>()!.Write(role);
        var before = Fields(role);
        string left = host.Node("Role/AttributeLeft").Label!.Text, right = host.Node("Role/AttributeRight").Label!.Text;
        Assert.Equal(3, Json.Int(Json.ParseObject(store.GetString("skill"))!["1303"]));
        Assert.Equal(150 + 30 + 20 + 10, role.CriticalDamage);   // inheritance 20, 致命精通 at level 3 (20 + 2 x 5)

        var again = GameHost.Battle(store, seed: 2);
        var resumed = OnScreen.Get<Hero>()!;
        Assert.NotSame(role, resumed);
        Assert.Equal(before, Fields(resumed));
        Assert.Equal(left, again.Node("Role/AttributeLeft").Label!.Text);
        Assert.Equal(right, again.Node("Role/AttributeRight").Label!.Text);
    }

    [Fact]
    public void A_restart_keeps_the_later_inheritances_and_the_potion_research_exactly_once()
    {
        var store = NewRun(hero: 1, inherits: "10,11,12,13,14,15,16,17,18");
        store.SetString("publicSkill", """{"20":3}""");
        GameHost.Battle(store);
        var role = OnScreen.Get<Hero>()!;
        Assert.Equal((30, 4, 1, 1), (role.PotionRefillSpeedPercent, role.FloorShieldPercent, role.AttackPerTenthFloor, role.DefencePerTenthFloor));
        var before = Fields(role);

        GameHost.Battle(store, seed: 2);
        Assert.Equal(before, Fields(OnScreen.Get<Hero>()!));
    }

    [Fact]
    public void The_inheritances_survive_a_restart_right_after_they_are_given()
    {
        var store = NewRun(hero: 1, inherits: "3,4,6");
        GameHost.Battle(store);
        Assert.Equal(0, store.GetInt("inherit_pending"));
        GameHost.Battle(store, seed: 2);
        var role = OnScreen.Get<Hero>()!;
        Assert.Equal((25, 8f, 8f, 10, 5), (role.DamageReductionPercent, role.DodgeChance, role.BaseDodgeChance, role.ShopDiscountPercent, role.FloorEventChance));
    }

    [Fact]
    public void A_passive_learned_through_a_bought_level_survives_a_restart_right_after()
    {
        var store = NewRun(hero: 3);
        store.SetInt("talent_level", 4);
        var host = GameHost.Battle(store);
        // level 5 teaches 闪避本能 here: dodge, which only the snapshot keeps
        OnScreen.Get<GameScreen>()!.TalentTable = OnScreen.Get<GameScreen>().TalentTable!.Edited(t => t["skill_num"]!["3"]!["5"] = "1305");
        host.Tap("TalentOpen");
        host.Tap("Talents/Panel/TaBg/Levels");
        host.Tap("Talents/Level/Image/Buy");
        host.Tap("Talents/Level/Image/Tfhei/Tf/BuyLevel");
        Assert.Equal(5f, OnScreen.Get<Hero>()!.DodgeChance);

        GameHost.Battle(store, seed: 2);
        Assert.Equal((5f, 5f), (OnScreen.Get<Hero>()!.DodgeChance, OnScreen.Get<Hero>().BaseDodgeChance));
        Assert.Equal(5, store.GetInt("talent_level"));
    }

    [Fact]
    public void A_run_closed_in_its_first_second_gets_its_inheritances_on_resume_once()
    {
        var store = NewRun(hero: 1, inherits: "3,8");
        var first = GameHost.Make(store);
        first.Start("Att");
        Assert.True(first.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready, 1));
        first.Seconds(0.3);
        Assert.Equal(1, store.GetInt("inherit_pending"));
        Assert.Equal(0, OnScreen.Get<Hero>()!.DamageReductionPercent);

        GameHost.Battle(store, seed: 2);
        var role = OnScreen.Get<Hero>()!;
        Assert.Equal(25, role.DamageReductionPercent);
        int energy = role.EnergyPerSecond;
        Assert.Equal(0, store.GetInt("inherit_pending"));

        GameHost.Battle(store, seed: 3);
        Assert.Equal((25, energy), (OnScreen.Get<Hero>()!.DamageReductionPercent, OnScreen.Get<Hero>().EnergyPerSecond));
    }
}
