using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Core;
using Tower.Game.Core.Saved;
using Tower.Game.Run;

namespace Tower.Game.Battle;

/// <summary>Casting: readiness, payment, the second run of a "spare" skill, and the effects in order.</summary>
public sealed partial class RoleSkill
{
    /// <summary>Effects that cost life, with the percent of maximum life they cost.</summary>
    static readonly Dictionary<int, int> LifeCostPercent = new() { [34] = 40, [36] = 10, [40] = 20 };

    /// <summary>Effects that may put a status on someone: their record needs "buff_time" and "att_time".</summary>
    static readonly HashSet<int> StatusEffects = [2, 3, 4, 5, 7, 8, 9, 13, 18, 19, 20, 21, 22, 23, 25, 28, 29, 31, 33, 34, 35, 37, 38, 41, 43, 44];

    /// <summary>A malformed record is logged once per slot, not on every frame the rule tries it.</summary>
    bool _reported;
    /// <summary>The cast under way comes from the player's tap (who is told when it cannot happen).</summary>
    bool _tapped;

    /// <summary>
    /// Casts the skill. <paramref name="isconsume"/> 1 runs the effects without the readiness check,
    /// the payment or the cooldown (the second run of a "spare" skill). A cast that is not ready, or
    /// that the hero cannot pay for (unless the next cast is free), does nothing.
    /// </summary>
    public void spell(int isconsume)
    {
        var h = role ?? Role.Instance;
        if (skill == null || h == null) return;
        if (Malformed() is { } problem)
        {
            Report(problem, isconsume);
            return;
        }
        if (_fill == 0)
        {
            if (!(h.mana >= Consume || isconsume == 1 || ismain == 1)) return;
        }
        else if (isconsume != 1) return;

        if (isconsume != 1)
        {
            if (ismain == 1)
            {
                ismain = 0;
                if (CostLabel != null) CostLabel.Text = Consume.ToString();
                h.skillneng();
            }
            else h.skillConsume(Consume, 1);
            SetFill(1);
            Sounds.Cast(skill["num"] as JsonArray);
            if (skill.ContainsKey("spare") && h.spare == 1) spell(1);
        }

        negbuff?.Die();

        var effects = (JsonArray)skill["num"]!;
        var lev = (JsonArray)skill["lev"]!;
        for (int i = 0; i < effects.Count; i++)
        {
            int t = Json.Int(effects[i]?["type"]);
            int v = 0, a = 0;
            if (t >= 2 && t <= 44)
            {
                v = Json.Int(effects[i]?["num"]) + Json.Int(lev[i]?["num"]) * (level - 1);
                a = h.att * v / 100;
            }
            if (!Effect(h, t, v, a)) return;
        }
    }

    /// <summary>One effect of the list; false when the cast ends here.</summary>
    bool Effect(Role h, int t, int v, int a)
    {
        switch (t)
        {
            case 2: case 29: case 43: reNegativeBuff(t, a, 2, 1); break;
            case 3: case 4: case 13: reNegativeBuff(t, v, 2, 1); break;
            case 5:
                reNegativeBuff(5, v, 1, 2);
                h.sp_treatment = 30;
                break;
            case 6: h.Treatment(a); break;
            case 7:
                h.attAlgorithm(a, 1, 0, 0);
                if (h.sp_treatment >= 1) SkillHeal(h, h.att * h.sp_treatment / 100);
                if (h.sp_mana >= 1) h.skillConsume(h.sp_mana, 2);
                if (h.sp_buff_att >= 1) reNegativeBuff(13, h.sp_buff_att, 2, 1);
                break;
            case 8: case 9: case 19: case 20: case 25: case 28: case 33: case 35: case 37: case 38: case 41:
                reNegativeBuff(t, v, 1, 2);
                break;
            case 15: h.attAlgorithm(a, 1, Json.Int(skill!["vampire"]), 0); break;
            case 18:
                reNegativeBuff(18, v, 1, 2);
                h.sp_buff_att += 1;
                break;
            case 21:
                int m = h.max_life;
                reNegativeBuff(21, v, 1, 2);
                SkillHeal(h, m * v / 100);
                break;
            case 22:
                h.attAlgorithm(h.def * v / 100, 1, 0, 0);
                reNegativeBuff(13, 3, 2, 1);
                break;
            case 23: PassiveStrike(h, a); break;
            case 26: SkillHeal(h, h.max_life * v / 100); break;
            case 27:
                int s = h.max_life * v / 100;
                if (h.skill_shield >= 1) s += s * h.skill_shield / 100;
                h.shield = Math.Min(h.shield + s, 2 * h.max_life);
                h.shieldFillAmount();
                break;
            case 30: h.attAlgorithm(a, 1, 0, 0); break;
            case 31:
                reNegativeBuff(31, v, 1, 2);
                h.spare = 1;
                h.percentage_def += 30;
                break;
            case 32:
                var e = Target();
                if (e != null) e.DealDamage((float)((int)e.life * v / 100), 1, 1);
                break;
            case 34:
                if (!PayLife(h, t)) return false;
                h.percentage_att += v;
                h.getAttribute();
                reNegativeBuff(34, v, 1, 2);
                break;
            case 36:
                if (!PayLife(h, t)) return false;
                h.skillConsume(v, 2);
                break;
            case 39: if (!Summon()) return false; break;
            case 40:
                if (!PayLife(h, t)) return false;
                foreach (var unit in h.Mercenaries().ToList())
                    if (unit.Alive && NegativeBuff.Summons.Contains(unit.Node.Name)) unit.Treatment(Mercenary.Share(unit.max_life, v, 0));
                break;
            case 42:
                if (h.MercenaryRow?.Find("mercenary3")?.Get<Mercenary>() is { Alive: true } guardian) guardian.Treatment(guardian.max_life);
                else if (MercenaryTemplate("3") is { } stone) SceneText.Instance?.CreateMercenary(stone, 1, 0);
                break;
            case 44: reNegativeBuff(44, v, 1, 1); break;
            case 109:
                foreach (var slot in h.SkillSlots())
                {
                    slot.closeTime();
                    SetFill(1);
                }
                break;
        }
        return true;
    }

    /// <summary>A skill heal: the amount, plus the hero's skill-heal bonus in percent.</summary>
    static void SkillHeal(Role h, int n)
    {
        if (h.skill_life >= 1) n += h.skill_life * n / 100;
        h.Treatment(n);
    }

    /// <summary>A life cost: a percent of maximum life. When it would take all the life left the slot is
    /// ready again (the energy stays spent) and the cast ends.</summary>
    bool PayLife(Role h, int effect)
    {
        int cost = h.max_life * LifeCostPercent[effect] / 100;
        if (cost >= h.life)
        {
            SetFill(0);
            Ui.Text(damageText, "");
            return false;
        }
        h.LifeDeal(cost);
        return true;
    }

    /// <summary>Whether every life cost of a cast (both runs of a "spare" skill) leaves the hero alive.</summary>
    bool LifeCostsPayable(Role h)
    {
        if (skill?["num"] is not JsonArray effects) return true;
        int runs = skill.ContainsKey("spare") && h.spare == 1 ? 2 : 1;
        int life = h.life;
        for (int r = 0; r < runs; r++)
            foreach (var e in effects)
            {
                if (!LifeCostPercent.TryGetValue(Json.Int(e?["type"]), out int p)) continue;
                int cost = h.max_life * p / 100;
                if (cost >= life) return false;
                life -= cost;
            }
        return true;
    }

    /// <summary>The enemy the slot acts on, looked up again when it has none.</summary>
    Enemy? Target() => enemy ??= Runtime.Screen?.Find("Enemy")?.Get<Enemy>() ?? Enemy.Instance;

    /// <summary>
    /// Effect 23, a strike that wakes the hero's passives: more critical chance with passive 1013 and a
    /// weakening status on a critical hit; every slot's cooldown a second shorter with 1314; another
    /// weakening on a critical hit with 2000; energy on a critical hit and half the damage healed with 18.
    /// </summary>
    void PassiveStrike(Role h, int a)
    {
        var passives = StoreKeys.RoleOf(StoreKeys.@default.Value.ToString()).TryRead() ?? new JsonObject();
        bool p1013 = passives.ContainsKey("1013");
        var hit = h.attAlgorithm(a, 1, 0, p1013 ? 30 : 0);
        int d = hit[0], k = hit[1];
        if (p1013 && k == 2) Weaken(20);
        if (h.zs_1307.ContainsKey("1314"))
            foreach (var slot in h.SkillSlots())
            {
                slot.decTime(1);
                SetFill(1);
            }
        if (h.zs_1307.ContainsKey("2000") && k == 2) Weaken(35);
        if (h.zs_1307["18"] is JsonValue f && f.GetValueKind() == System.Text.Json.JsonValueKind.Number && Json.Int(f) >= 1
            && StoreKeys.@default.Value == 3)
        {
            if (k == 2) h.skillConsume(10, 2);
            h.Treatment(d * 50 / 100);
        }

        void Weaken(int percent)
        {
            skill!["buff_time"] = 5;
            var e = Target();
            reNegativeBuff(1013, (int)((e?.att ?? 0) * percent / 100f), 2, 1);
        }
    }

    /// <summary>What is wrong with the skill record for a cast, or null when nothing is.</summary>
    string? Malformed()
    {
        var s = skill!;
        if (!s.ContainsKey("consume")) return "no \"consume\"";
        if (!s.ContainsKey("time")) return "no \"time\"";
        if (s["num"] is not JsonArray effects) return "no effect list \"num\"";
        if (s["lev"] is not JsonArray lev || lev.Count < effects.Count) return "fewer \"lev\" elements than effects";
        foreach (var e in effects)
        {
            if (e is not JsonObject effect) return "an effect that is not an object";
            if (StatusEffects.Contains(Json.Int(effect["type"])) && (!s.ContainsKey("buff_time") || !s.ContainsKey("att_time")))
                return "no \"buff_time\" or \"att_time\" for its statuses";
        }
        return null;
    }

    void Report(string problem, int isconsume)
    {
        if (!_reported)
        {
            _reported = true;
            Runtime.Log($"skill \"{id}\" cannot be cast: its record has {problem}");
        }
        if (_tapped) Tool.Instance?.noText("技能数据有误，无法施放");
    }
}
