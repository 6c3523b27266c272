using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Battle.Statuses;
using Tower.Game.Run.Events;
using Tower.Game.Saving;
using Tower.Game.Sound;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Skills;

/// <summary>Casting: readiness, payment, the second run of a "spare" skill, and the effects in order.</summary>
public sealed partial class HeroSkill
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
    /// Casts the skill. <paramref name="secondRun"/> 1 runs the effects without the readiness check,
    /// the payment or the cooldown (the second run of a "spare" skill). A cast that is not ready, or
    /// that the hero cannot pay for (unless the next cast is free), does nothing.
    /// </summary>
    public void Cast(int secondRun)
    {
        var h = Hero ?? Hero.Instance;
        if (SkillRecord == null || h == null) return;
        if (Malformed() is { } problem)
        {
            Report(problem, secondRun);
            return;
        }
        if (_fill == 0)
        {
            if (!(h.Energy >= EnergyCost || secondRun == 1 || NextCastFree == 1)) return;
        }
        else if (secondRun != 1) return;

        if (secondRun != 1)
        {
            if (NextCastFree == 1)
            {
                NextCastFree = 0;
                if (CostLabel != null) CostLabel.Text = EnergyCost.ToString();
                h.RecolourSkillCosts();
            }
            else h.ChangeEnergy(EnergyCost, 1);
            SetFill(1);
            Sounds.Cast(SkillRecord["num"] as JsonArray);
            if (SkillRecord.ContainsKey("spare") && h.DoubleCast == 1) Cast(1);
        }

        LastStatus?.EndHeroSkillStatus();

        var effects = (JsonArray)SkillRecord["num"]!;
        var lev = (JsonArray)SkillRecord["lev"]!;
        for (int i = 0; i < effects.Count; i++)
        {
            int t = Json.Int(effects[i]?["type"]);
            int v = 0, a = 0;
            if (t >= 2 && t <= 44)
            {
                v = Json.Int(effects[i]?["num"]) + Json.Int(lev[i]?["num"]) * (Level - 1);
                a = h.Attack * v / 100;
            }
            if (!Effect(h, t, v, a)) return;
        }
    }

    /// <summary>One effect of the list; false when the cast ends here.</summary>
    bool Effect(Hero h, int t, int v, int a)
    {
        switch (t)
        {
            case 2: case 29: case 43: StartStatus(t, a, 2, 1); break;
            case 3: case 4: case 13: StartStatus(t, v, 2, 1); break;
            case 5:
                StartStatus(5, v, 1, 2);
                h.SlashHealPercent = 30;
                break;
            case 6: h.Heal(a); break;
            case 7:
                h.Strike(a, 1, 0, 0);
                if (h.SlashHealPercent >= 1) SkillHeal(h, h.Attack * h.SlashHealPercent / 100);
                if (h.SlashEnergy >= 1) h.ChangeEnergy(h.SlashEnergy, 2);
                if (h.SlashStunSeconds >= 1) StartStatus(13, h.SlashStunSeconds, 2, 1);
                break;
            case 8: case 9: case 19: case 20: case 25: case 28: case 33: case 35: case 37: case 38: case 41:
                StartStatus(t, v, 1, 2);
                break;
            case 15: h.Strike(a, 1, Json.Int(SkillRecord!["vampire"]), 0); break;
            case 18:
                StartStatus(18, v, 1, 2);
                h.SlashStunSeconds += 1;
                break;
            case 21:
                int m = h.MaxLife;
                StartStatus(21, v, 1, 2);
                SkillHeal(h, m * v / 100);
                break;
            case 22:
                h.Strike(h.Defence * v / 100, 1, 0, 0);
                StartStatus(13, 3, 2, 1);
                break;
            case 23: PassiveStrike(h, a); break;
            case 26: SkillHeal(h, h.MaxLife * v / 100); break;
            case 27:
                int s = h.MaxLife * v / 100;
                if (h.SkillShieldBonusPercent >= 1) s += s * h.SkillShieldBonusPercent / 100;
                h.Shield = Math.Min(h.Shield + s, 2 * h.MaxLife);
                h.ShowShield();
                break;
            case 30: h.Strike(a, 1, 0, 0); break;
            case 31:
                StartStatus(31, v, 1, 2);
                h.DoubleCast = 1;
                h.DamageReductionPercent += 30;
                break;
            case 32:
                var e = Target();
                if (e != null) e.TakeDamage((float)((int)e.Life * v / 100), 1, 1);
                break;
            case 34:
                if (!PayLife(h, t)) return false;
                h.DamageBonusPercent += v;
                h.RefreshStats();
                StartStatus(34, v, 1, 2);
                break;
            case 36:
                if (!PayLife(h, t)) return false;
                h.ChangeEnergy(v, 2);
                break;
            case 39: if (!Summon()) return false; break;
            case 40:
                if (!PayLife(h, t)) return false;
                foreach (var unit in h.Mercenaries().ToList())
                    if (unit.Alive && TimedStatus.Summons.Contains(unit.Node.Name)) unit.Heal(Mercenary.Share(unit.MaxLife, v, 0));
                break;
            case 42:
                if (h.MercenaryRow?.Find("mercenary3")?.Get<Mercenary>() is { Alive: true } guardian) guardian.Heal(guardian.MaxLife);
                else if (MercenaryTemplate("3") is { } stone) FloorEvents.Instance?.CreateMercenary(stone, 1, 0);
                break;
            case 44: StartStatus(44, v, 1, 1); break;
            case 109:
                foreach (var slot in h.SkillSlots())
                {
                    slot.EndCooldown();
                    SetFill(1);
                }
                break;
        }
        return true;
    }

    /// <summary>A skill heal: the amount, plus the hero's skill-heal bonus in percent.</summary>
    static void SkillHeal(Hero h, int n)
    {
        if (h.SkillHealBonusPercent >= 1) n += h.SkillHealBonusPercent * n / 100;
        h.Heal(n);
    }

    /// <summary>A life cost: a percent of maximum life. When it would take all the life left the slot is
    /// ready again (the energy stays spent) and the cast ends.</summary>
    bool PayLife(Hero h, int effect)
    {
        int cost = h.MaxLife * LifeCostPercent[effect] / 100;
        if (cost >= h.Life)
        {
            SetFill(0);
            Display.Text(CooldownText, "");
            return false;
        }
        h.LoseLife(cost);
        return true;
    }

    /// <summary>Whether every life cost of a cast (both runs of a "spare" skill) leaves the hero alive.</summary>
    bool LifeCostsPayable(Hero h)
    {
        if (SkillRecord?["num"] is not JsonArray effects) return true;
        int runs = SkillRecord.ContainsKey("spare") && h.DoubleCast == 1 ? 2 : 1;
        int life = h.Life;
        for (int r = 0; r < runs; r++)
            foreach (var e in effects)
            {
                if (!LifeCostPercent.TryGetValue(Json.Int(e?["type"]), out int p)) continue;
                int cost = h.MaxLife * p / 100;
                if (cost >= life) return false;
                life -= cost;
            }
        return true;
    }

    /// <summary>The enemy the slot acts on, looked up again when it has none.</summary>
    Enemy? Target() => Enemy ??= Runtime.Screen?.Find("Enemy")?.Get<Enemy>() ?? Enemy.Instance;

    /// <summary>
    /// Effect 23, a strike that wakes the hero's passives: more critical chance with passive 1013 and a
    /// weakening status on a critical hit; every slot's cooldown a second shorter with 1314; another
    /// weakening on a critical hit with 2000; energy on a critical hit and half the damage healed with 18.
    /// </summary>
    void PassiveStrike(Hero h, int a)
    {
        var passives = StoreKeys.PassiveRecordOf(StoreKeys.HeroId.Value.ToString()).TryRead() ?? new JsonObject();
        bool p1013 = passives.ContainsKey("1013");
        var hit = h.Strike(a, 1, 0, p1013 ? 30 : 0);
        int d = hit[0], k = hit[1];
        if (p1013 && k == 2) Weaken(20);
        if (h.PassiveMarkers.ContainsKey("1314"))
            foreach (var slot in h.SkillSlots())
            {
                slot.ShortenCooldown(1);
                SetFill(1);
            }
        if (h.PassiveMarkers.ContainsKey("2000") && k == 2) Weaken(35);
        if (h.PassiveMarkers["18"] is JsonValue f && f.GetValueKind() == System.Text.Json.JsonValueKind.Number && Json.Int(f) >= 1
            && StoreKeys.HeroId.Value == 3)
        {
            if (k == 2) h.ChangeEnergy(10, 2);
            h.Heal(d * 50 / 100);
        }

        void Weaken(int percent)
        {
            SkillRecord!["buff_time"] = 5;
            var e = Target();
            StartStatus(1013, (int)((e?.Attack ?? 0) * percent / 100f), 2, 1);
        }
    }

    /// <summary>What is wrong with the skill record for a cast, or null when nothing is.</summary>
    string? Malformed()
    {
        var s = SkillRecord!;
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
            Runtime.Log($"skill \"{Id}\" cannot be cast: its record has {problem}");
        }
        if (_tapped) Toasts.Instance?.Show("技能数据有误，无法施放");
    }
}
