using System.Globalization;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Core;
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
    public Role Role => Role.Instance!;
    public Enemy Enemy => Enemy.Instance!;
    public AttData Data => AttData.Instance!;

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
        h.foundation_att = h.att = 100;
        h.foundation_def = h.def = 40;
        h.foundation_life = h.max_life = 1000;
        h.life = 500;
        h.mana = 50;
        h.max_mana = 100;
        h.mana_num = 0;
        h.mana_cd_num = 0;
        h.cri = 0;
        h.crs = 150;
        h.vampire = 0;
        h.att_percent = h.def_percent = 0;
        h.percentage_att = h.percentage_def = 0;
        h.restore_percentage = 0;
        h.xianzhen = 0;
        h.att_shield = 0;
        h.shield = 0;
        h.skill_life = h.skill_shield = 0;
        h.sp_treatment = h.sp_mana = h.sp_buff_att = 0;
        h.spare = 0;
        h.attSpe = 0;
        h.counterattack = h.counteratt_percentage = 0;
        h.dodge = h.block = 0;
        h.att_real = new JsonObject();
        h.shieldFillAmount();
        var e = Enemy;
        e.life = e.max_life = 100000;
        e.att = e.base_att = 200;
        e.def = e.base_def = 0;
        e.spe_moderate = e.def_moderate = e.dizziness = 0;
        e.equipType = 1;
        foreach (var slot in Role.SkillSlots()) slot.automatic = 0;
    }

    /// <summary>For tests that let time run: the enemy's hits take 1 life, so the hero never falls.</summary>
    public void Still() => Enemy.att = 0;

    /// <summary>A slot of a made-up skill record (JSON), learned through the talent rules.</summary>
    public RoleSkill Slot(string json, string id = "9001", int level = 1)
    {
        Role.talent!.upSkill(id, level, JsonNode.Parse(json)!.AsObject());
        return Host.Node("Role/Bottom/BottomSkill/Skill" + id).Get<RoleSkill>()!;
    }

    /// <summary>A skill record of one effect, costing 10 energy, with a 10 s cooldown and 5 s statuses ticking every second.</summary>
    public static string OneEffect(int code, int value, string extra = "") =>
        $$"""{"type":2,"ico":3,"consume":10,"time":10.0,"buff_time":5.0,"att_time":1.0,"acc_type":0,"num":[{"type":{{code}},"num":{{value}}}],"lev":[{"num":0}]{{extra}}}""";

    public List<NegativeBuff> EnemyStatuses => NegativeBuff.Running(Host.Node("Enemy/NegativeBuff")).ToList();
    public List<NegativeBuff> HeroStatuses => NegativeBuff.Running(Host.Node("Role/RoleBuff")).ToList();

    /// <summary>Everything a skill or a status can change, by name.</summary>
    public Dictionary<string, string> Look()
    {
        var h = Role;
        var e = Enemy;
        string F(float f) => f.ToString(CultureInfo.InvariantCulture);
        return new()
        {
            ["life"] = h.life.ToString(), ["max_life"] = h.max_life.ToString(), ["att"] = h.att.ToString(), ["def"] = h.def.ToString(),
            ["mana"] = h.mana.ToString(), ["shield"] = h.shield.ToString(),
            ["percentage_att"] = h.percentage_att.ToString(), ["percentage_def"] = h.percentage_def.ToString(),
            ["restore_percentage"] = h.restore_percentage.ToString(), ["counteratt_percentage"] = h.counteratt_percentage.ToString(),
            ["dodge"] = F(h.dodge), ["mana_cd_num"] = h.mana_cd_num.ToString(), ["vampire"] = h.vampire.ToString(),
            ["attSpe"] = h.attSpe.ToString(), ["num_9"] = h.num_9.ToString(), ["spare"] = h.spare.ToString(),
            ["sp_treatment"] = h.sp_treatment.ToString(), ["sp_buff_att"] = h.sp_buff_att.ToString(),
            ["att_real"] = Json.Text(h.att_real),
            ["enemy.life"] = F(e.life), ["enemy.att"] = F(e.att), ["enemy.def"] = F(e.def),
            ["spe_moderate"] = e.spe_moderate.ToString(), ["def_moderate"] = e.def_moderate.ToString(), ["dizziness"] = e.dizziness.ToString(),
            ["enemy statuses"] = string.Join(" ", EnemyStatuses.Select(s => s.type)),
            ["hero statuses"] = string.Join(" ", HeroStatuses.Select(s => s.type)),
        };
    }

    /// <summary>What changed between two looks, as "name before→after" in a fixed order.</summary>
    public static string Diff(Dictionary<string, string> before, Dictionary<string, string> after) =>
        string.Join(", ", before.Where(kv => after[kv.Key] != kv.Value).Select(kv => $"{kv.Key} {kv.Value}→{after[kv.Key]}"));
}
