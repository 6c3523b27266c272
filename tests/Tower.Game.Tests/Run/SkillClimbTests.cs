using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Statuses;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using Xunit.Abstractions;

namespace Tower.Game.Tests.Run;

/// <summary>A climb of 60 floors fought by the hero's skills on automatic, and what it leaves behind.</summary>
public class SkillClimbTests(ITestOutputHelper output)
{
    /// <summary>The hero's numbers that statuses change for a while and must give back.</summary>
    static string Lasting(Hero r) =>
        $"attSpe {r.AttackSpeedBonus}, percentage_def {r.DamageReductionPercent}, att_real {Json.Text(r.FollowUpStrikes)}, sp_treatment {r.SlashHealPercent}";

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void A_hero_whose_skills_cast_by_themselves_climbs_60_floors_and_keeps_his_own_numbers(int hero, int stage)
    {
        var store = GameHost.NewRun(hero, stage);
        store.SetInt("plot", 9);
        store.SetInt("talent_level", 40);   // levels 45 and 50 come on the way: a passive and an active
        store.SetString("inheritId", "8");  // 10 more energy a second, so more than the cheapest skill casts
        GameHost.SkipTowns(store);
        var talent = Json.ParseObject(File.ReadAllText(Path.Combine(Repo.Content, "Json/Talent.json")))!;
        var settings = new JsonObject();
        foreach (var (id, record) in (JsonObject)talent["skill"]![hero.ToString()]!)
        {
            if (Json.Int(record!["type"]) == 1) continue;
            // low life: below 100 %; high energy: above 25 %
            settings[id] = new JsonObject { ["automatic"] = 1, ["automatic_num"] = Json.Int(record["acc_type"]) == 1 ? 3 : 0 };
        }
        store.SetString("talentSystem", Json.Text(settings));

        var host = GameHost.Battle(store, seed: 5);
        var role = OnScreen.Get<Hero>()!;
        role.ChangeStat(HeroStat.AttackSpeedBonus, 10, StatChange.Add);   // attack speed and damage reduction of his own, as equipment gives them
        role.ChangeStat(HeroStat.DamageReductionPercent, 5, StatChange.Add);
        string before = Lasting(role);
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(3);
        MemoryStore? closed = null;
        var casts = new HashSet<string>();
        var kinds = new HashSet<int>();
        int statusesSeen = 0;
        for (long frame = 0; store.GetInt("level_num") < 60; frame++)
        {
            Assert.True(frame < 400000, $"the climb is stuck on floor {store.GetInt("level_num")}: holds {string.Join(",", OnScreen.Get<GameScreen>().Holds)} stop {OnScreen.Get<GameScreen>().Clock} over {OnScreen.Get<GameScreen>().FightReady} quicken {OnScreen.Get<GameScreen>().BattleSpeed} enemy {OnScreen.Get<Enemy>()!.Life}/{OnScreen.Get<Enemy>().MaxLife} def {OnScreen.Get<Enemy>().Defence} hero {role.Life}/{role.MaxLife} att {role.Attack} dizzy {OnScreen.Get<Enemy>().Stunned} time {host.Runtime.Time}");
            if (host.Node("Scenes").ActiveSelf) { host.Tap("Scenes/ScenesGrid/ScenensButtonLeft"); continue; }
            Assert.False(host.Node("AD2").ActiveSelf || role.Ended, $"hero {hero} fell on floor {store.GetInt("level_num")}");
            foreach (var slot in role.SkillSlots()) if (slot.Fill == 1) casts.Add(slot.Id);
            if (closed == null && store.GetInt("level_num") >= 30
                && TimedStatus.Running(host.Node("Role/RoleBuff")).Any(b => (int)b.Kind is 5 or 18 or 19 or 25 or 31 or 34 or 35 or 38))
            {
                // the snapshot written while statuses run (as a passive level-up writes it), and the game closed there
                OnScreen.Get<HeroSnapshot>()!.Write(role);
                closed = Copy(store);
            }
            foreach (var s in TimedStatus.Running(host.Node("Role/RoleBuff")).Concat(TimedStatus.Running(host.Node("Enemy/NegativeBuff"))))
                if (kinds.Add((int)s.Kind)) statusesSeen++;
            host.Frames(1);
        }
        output.WriteLine($"hero {hero}: {host.Runtime.Time:F0} s, skills cast: {string.Join(" ", casts.Order())}; status kinds: {string.Join(" ", kinds.Order())}");
        Assert.Empty(host.Runtime.LogLines);
        Assert.True(casts.Count >= 4, "skills cast: " + string.Join(" ", casts));
        Assert.True(statusesSeen >= 3, "status kinds seen: " + string.Join(" ", kinds));
        Assert.Contains(role.SkillSlots(), s => s.Id == (hero == 2 ? "1212" : "1312"));

        Assert.NotNull(closed);

        // the hero, once every status has run out, has his own numbers again (an enemy that cannot hurt
        // him keeps him standing meanwhile)
        foreach (var slot in role.SkillSlots()) slot.AutoCast = 0;
        OnScreen.Get<Enemy>()!.Attack = 0;
        Assert.True(Play(host, () => !TimedStatus.Running(host.Node("Role/RoleBuff")).Any()), State(host, store));
        Assert.Equal(before, Lasting(role));

        // and so has the hero of the run opened again
        var again = GameHost.Battle(closed!, seed: 6);
        Assert.Equal(before, Lasting(OnScreen.Get<Hero>()!));
        Assert.Empty(again.Runtime.LogLines);
    }

    /// <summary>Fights on, answering events with yes, until the condition holds (false after 60 s of play).</summary>
    static bool Play(HeadlessHost host, Func<bool> until)
    {
        double end = host.Runtime.Time + 60;
        while (!until())
        {
            if (host.Runtime.Time > end) return false;
            if (host.Node("Scenes").ActiveSelf) host.Tap("Scenes/ScenesGrid/ScenensButtonLeft");
            else host.Frames(1);
        }
        return true;
    }

    static string State(HeadlessHost host, MemoryStore store)
    {
        var d = OnScreen.Get<GameScreen>()!;
        var r = OnScreen.Get<Hero>()!;
        return $"floor {store.GetInt("level_num")} holds {string.Join(",", d.Holds)} stop {d.Clock} over {d.FightReady} quicken {d.BattleSpeed} "
            + $"hero {r.Life}/{r.MaxLife} mana {r.Energy} ended {r.Ended} slots {string.Join(" ", r.SkillSlots().Select(s => $"{s.Id}:{s.AutoCast}:{s.Fill:F2}"))}";
    }

    static MemoryStore Copy(MemoryStore from)
    {
        var to = new MemoryStore();
        foreach (var key in from.Keys)
            switch (from.KindOf(key))
            {
                case StoreValueKind.Int: to.SetInt(key, from.GetInt(key)); break;
                case StoreValueKind.Float: to.SetFloat(key, from.GetFloat(key)); break;
                default: to.SetString(key, from.GetString(key)); break;
            }
        return to;
    }
}
