using System.Globalization;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Battle.Statuses;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

/// <summary>
/// A running battle with round numbers, for the skill and status rules: a hero of attack 100, defence
/// 40 and 1000 life (500 left), 50 of 100 energy, no critical hits, bonuses or energy regeneration;
/// an enemy of 100000 life, attack 200 and no defence. Slots of made-up skills are added to his bar.
/// </summary>
public sealed class SkillBed
{
    public required HeadlessHost Host { get; init; }
    public required MemoryStore Store { get; init; }
    public Hero Role => OnScreen.Get<Hero>()!;
    public Enemy Enemy => OnScreen.Get<Enemy>()!;
    public GameScreen Data => OnScreen.Get<GameScreen>()!;

    public static SkillBed Make(int hero = 3, Action<MemoryStore>? prepare = null)
    {
        var store = GameHost.NewRun(hero);
        store.SetInt("plot", 9);
        prepare?.Invoke(store);
        var bed = new SkillBed { Host = GameHost.Battle(store), Store = store };
        bed.Calm();
        return bed;
    }

    /// <summary>Round numbers on both sides, nothing random in a strike.</summary>
    public void Calm()
    {
        var h = Role;
        h.BaseAttack = h.Attack = 100;
        h.BaseDefence = h.Defence = 40;
        h.BaseMaxLife = h.MaxLife = 1000;
        h.Life = 500;
        h.Energy = 50;
        h.MaxEnergy = 100;
        h.EnergyPerSecond = 0;
        h.EnergyPerSecondBonusPercent = 0;
        h.CriticalChance = 0;
        h.CriticalDamage = 150;
        h.LifeSteal = 0;
        h.AttackBonusPercent = h.DefenceBonusPercent = 0;
        h.DamageBonusPercent = h.DamageReductionPercent = 0;
        h.LifeRecoveryPercent = 0;
        h.DamageBonusPerMissingLife = 0;
        h.DamageToShieldPercent = 0;
        h.Shield = 0;
        h.SkillHealBonusPercent = h.SkillShieldBonusPercent = 0;
        h.SlashHealPercent = h.SlashEnergy = h.SlashStunSeconds = 0;
        h.DoubleCast = 0;
        h.AttackSpeedBonus = 0;
        h.CounterattackChance = h.CounterDamagePercent = 0;
        h.DodgeChance = h.BlockChance = 0;
        h.FollowUpStrikes = new JsonObject();
        h.ShowShield();
        var e = Enemy;
        e.Life = e.MaxLife = 100000;
        e.Attack = e.BaseAttack = 200;
        e.Defence = e.BaseDefence = 0;
        e.SlowPercent = e.DefenceBreakPercent = e.Stunned = 0;
        e.Kind = EnemyKind.Ordinary;
        foreach (var slot in Role.SkillSlots()) slot.AutoCast = 0;
    }

    /// <summary>For tests that let time run: the enemy's hits take 1 life, so the hero never falls.</summary>
    public void Still() => Enemy.Attack = 0;

    /// <summary>A slot of a made-up skill record (JSON), learned through the talent rules.</summary>
    public HeroSkill Slot(string json, string id = "9001", int level = 1)
    {
        Role.SkillLearning!.AddActiveSkill(id, level, JsonNode.Parse(json)!.AsObject());
        return Host.Node("Role/Bottom/BottomSkill/Skill" + id).Get<HeroSkill>()!;
    }

    /// <summary>A skill record of one effect, costing 10 energy, with a 10 s cooldown and 5 s statuses ticking every second.</summary>
    public static string OneEffect(int code, int value, string extra = "") =>
        $$"""{"type":2,"ico":3,"consume":10,"time":10.0,"buff_time":5.0,"att_time":1.0,"acc_type":0,"num":[{"type":{{code}},"num":{{value}}}],"lev":[{"num":0}]{{extra}}}""";

    public List<TimedStatus> EnemyStatuses => TimedStatus.Running(Host.Node("Enemy/NegativeBuff")).ToList();
    public List<TimedStatus> HeroStatuses => TimedStatus.Running(Host.Node("Role/RoleBuff")).ToList();

    /// <summary>Everything a skill or a status can change, by name.</summary>
    public Dictionary<string, string> Look()
    {
        var h = Role;
        var e = Enemy;
        string F(float f) => f.ToString(CultureInfo.InvariantCulture);
        return new()
        {
            ["life"] = h.Life.ToString(), ["max_life"] = h.MaxLife.ToString(), ["att"] = h.Attack.ToString(), ["def"] = h.Defence.ToString(),
            ["mana"] = h.Energy.ToString(), ["shield"] = h.Shield.ToString(),
            ["percentage_att"] = h.DamageBonusPercent.ToString(), ["percentage_def"] = h.DamageReductionPercent.ToString(),
            ["restore_percentage"] = h.LifeRecoveryPercent.ToString(), ["counteratt_percentage"] = h.CounterDamagePercent.ToString(),
            ["dodge"] = F(h.DodgeChance), ["mana_cd_num"] = h.EnergyPerSecondBonusPercent.ToString(), ["vampire"] = h.LifeSteal.ToString(),
            ["attSpe"] = h.AttackSpeedBonus.ToString(), ["num_9"] = h.Invulnerable.ToString(), ["spare"] = h.DoubleCast.ToString(),
            ["sp_treatment"] = h.SlashHealPercent.ToString(), ["sp_buff_att"] = h.SlashStunSeconds.ToString(),
            ["att_real"] = Json.Text(h.FollowUpStrikes),
            ["enemy.life"] = F(e.Life), ["enemy.att"] = F(e.Attack), ["enemy.def"] = F(e.Defence),
            ["spe_moderate"] = e.SlowPercent.ToString(), ["def_moderate"] = e.DefenceBreakPercent.ToString(), ["dizziness"] = e.Stunned.ToString(),
            ["enemy statuses"] = string.Join(" ", EnemyStatuses.Select(s => (int)s.Kind)),
            ["hero statuses"] = string.Join(" ", HeroStatuses.Select(s => (int)s.Kind)),
        };
    }

    /// <summary>What changed between two looks, as "name before→after" in a fixed order.</summary>
    public static string Diff(Dictionary<string, string> before, Dictionary<string, string> after) =>
        string.Join(", ", before.Where(kv => after[kv.Key] != kv.Value).Select(kv => $"{kv.Key} {kv.Value}→{after[kv.Key]}"));
}
