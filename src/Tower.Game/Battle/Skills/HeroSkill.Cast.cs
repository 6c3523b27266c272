using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Battle.Statuses;
using Tower.Game.Content;
using Tower.Game.Run.Events;
using Tower.Game.Saving;
using Tower.Game.Sound;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Skills;

/// <summary>Casting: readiness, payment, the second run of a "spare" skill, and the effects in order.</summary>
public sealed partial class HeroSkill
{
    /// <summary>Effects that cost life, with the percent of maximum life they cost.</summary>
    static readonly Dictionary<SkillEffect, int> LifeCostPercent = new()
    {
        [SkillEffect.Frenzy] = 40, [SkillEffect.LifeForEnergy] = 10, [SkillEffect.HealSummons] = 20,
    };

    /// <summary>Effects that may put a status on someone: their record needs "buff_time" and "att_time".</summary>
    static readonly HashSet<SkillEffect> StatusEffects =
    [
        SkillEffect.Burn, SkillEffect.Chill, SkillEffect.ArmourBreak, SkillEffect.PoisonedBlade, SkillEffect.Slash,
        SkillEffect.BattleSpirit, SkillEffect.Invulnerable, SkillEffect.Stun, SkillEffect.ChanceStrike, SkillEffect.Bloodlust,
        SkillEffect.AttackUp, SkillEffect.HeroicSpirit, SkillEffect.ShieldBash, SkillEffect.PassiveStrike,
        SkillEffect.DamageReduction, SkillEffect.CounterGuard, SkillEffect.BurningSlow, SkillEffect.ShadowDance,
        SkillEffect.LifeUp, SkillEffect.Frenzy, SkillEffect.DefenceAndRecovery, SkillEffect.DodgeUp,
        SkillEffect.EnergySurge, SkillEffect.GuardSummons, SkillEffect.Drain, SkillEffect.Weaken,
    ];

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
        var h = Hero ?? Services.Get<Hero>();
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
            else h.ChangeEnergy(EnergyCost, EnergyChange.Spend);
            SetFill(1);
            Sounds.Cast(Skill.Effects);
            if (Skill.CastsTwice && h.DoubleCast == 1) Cast(1);
        }

        LastStatus?.EndHeroSkillStatus();

        var effects = Skill.Effects!;
        var lev = Skill.Increases!;
        for (int i = 0; i < effects.Count; i++)
        {
            var t = EffectOf(effects[i]);
            int v = 0, a = 0;
            if (t is >= SkillEffect.Burn and <= SkillEffect.Weaken)
            {
                v = SkillFormulas.ValueAtLevel(new SkillEffectRecord(effects[i]).Value, new SkillEffectRecord(lev[i]).Value, Level);
                a = SkillFormulas.Share(h.Attack, v);
            }
            if (!Effect(h, t, v, a)) return;
        }
    }

    /// <summary>The effect of an entry of a record's "num" list, by its "type".</summary>
    static SkillEffect EffectOf(JsonNode? entry) => (SkillEffect)new SkillEffectRecord(entry).Type;

    /// <summary>The kind of the status an effect starts: the effect's own number.</summary>
    static TimedStatusKind StatusOf(SkillEffect effect) => (TimedStatusKind)(int)effect;

    /// <summary>One effect of the list; false when the cast ends here.</summary>
    bool Effect(Hero h, SkillEffect t, int v, int a)
    {
        switch (t)
        {
            case SkillEffect.Burn: case SkillEffect.BurningSlow: case SkillEffect.Drain: StartStatus(StatusOf(t), a, 2, StatusSide.Enemy); break;
            case SkillEffect.Chill: case SkillEffect.ArmourBreak: case SkillEffect.Stun: StartStatus(StatusOf(t), v, 2, StatusSide.Enemy); break;
            case SkillEffect.PoisonedBlade:
                StartStatus(TimedStatusKind.PoisonedBlade, v, 1, StatusSide.Hero);
                h.SlashHealPercent = 30;
                break;
            case SkillEffect.Heal: h.Heal(a); break;
            case SkillEffect.Slash:
                h.Strike(a, 1, 0, 0);
                if (h.SlashHealPercent >= 1) SkillHeal(h, SkillFormulas.Share(h.Attack, h.SlashHealPercent));
                if (h.SlashEnergy >= 1) h.ChangeEnergy(h.SlashEnergy, EnergyChange.Gain);
                if (h.SlashStunSeconds >= 1) StartStatus(TimedStatusKind.Stun, h.SlashStunSeconds, 2, StatusSide.Enemy);
                break;
            case SkillEffect.BattleSpirit: case SkillEffect.Invulnerable: case SkillEffect.Bloodlust: case SkillEffect.AttackUp:
            case SkillEffect.DamageReduction: case SkillEffect.CounterGuard: case SkillEffect.LifeUp: case SkillEffect.DefenceAndRecovery:
            case SkillEffect.DodgeUp: case SkillEffect.EnergySurge: case SkillEffect.GuardSummons:
                StartStatus(StatusOf(t), v, 1, StatusSide.Hero);
                break;
            case SkillEffect.LifeStealStrike: h.Strike(a, 1, Skill.LifeStealPercent, 0); break;
            case SkillEffect.ChanceStrike:
                StartStatus(TimedStatusKind.ChanceStrike, v, 1, StatusSide.Hero);
                h.SlashStunSeconds += 1;
                break;
            case SkillEffect.HeroicSpirit:
                int m = h.MaxLife;
                StartStatus(TimedStatusKind.HeroicSpirit, v, 1, StatusSide.Hero);
                SkillHeal(h, SkillFormulas.Share(m, v));
                break;
            case SkillEffect.ShieldBash:
                h.Strike(SkillFormulas.Share(h.Defence, v), 1, 0, 0);
                StartStatus(TimedStatusKind.Stun, 3, 2, StatusSide.Enemy);
                break;
            case SkillEffect.PassiveStrike: PassiveStrike(h, a); break;
            case SkillEffect.HealShareOfLife: SkillHeal(h, SkillFormulas.Share(h.MaxLife, v)); break;
            case SkillEffect.Shield:
                h.Shield = HeroDamage.ShieldGain(h.Shield, h.MaxLife, SkillFormulas.SkillShield(h.MaxLife, v, h.SkillShieldBonusPercent));
                h.ShowShield();
                break;
            case SkillEffect.Strike: h.Strike(a, 1, 0, 0); break;
            case SkillEffect.ShadowDance:
                StartStatus(TimedStatusKind.ShadowDance, v, 1, StatusSide.Hero);
                h.DoubleCast = 1;
                h.DamageReductionPercent += 30;
                break;
            case SkillEffect.ShareOfEnemyLife:
                var e = Target();
                if (e != null) e.TakeDamage((float)((int)e.Life * v / 100), HitKind.Normal, 1);
                break;
            case SkillEffect.Frenzy:
                if (!PayLife(h, t)) return false;
                h.DamageBonusPercent += v;
                h.RefreshStats();
                StartStatus(TimedStatusKind.Frenzy, v, 1, StatusSide.Hero);
                break;
            case SkillEffect.LifeForEnergy:
                if (!PayLife(h, t)) return false;
                h.ChangeEnergy(v, EnergyChange.Gain);
                break;
            case SkillEffect.Summon: if (!Summon()) return false; break;
            case SkillEffect.HealSummons:
                if (!PayLife(h, t)) return false;
                foreach (var unit in h.Mercenaries().ToList())
                    if (unit.Alive && TimedStatus.Summons.Contains(unit.Node.Name)) unit.Heal(MercenaryCombat.Share(unit.MaxLife, v, 0));
                break;
            case SkillEffect.StoneGuardian:
                if (h.UnitInRow("3") is { Alive: true } guardian) guardian.Heal(guardian.MaxLife);
                else if (MercenaryTemplate("3") is { } stone) Services.Get<FloorEvents>()?.CreateMercenary(stone, 1, 0);
                break;
            case SkillEffect.Weaken: StartStatus(TimedStatusKind.Weaken, v, 1, StatusSide.Enemy); break;
            case SkillEffect.RefreshCooldowns:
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
    static void SkillHeal(Hero h, int n) => h.Heal(SkillFormulas.SkillHeal(n, h.SkillHealBonusPercent));

    /// <summary>A life cost: a percent of maximum life. When it would take all the life left the slot is
    /// ready again (the energy stays spent) and the cast ends.</summary>
    bool PayLife(Hero h, SkillEffect effect)
    {
        int cost = SkillFormulas.LifeCost(h.MaxLife, LifeCostPercent[effect]);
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
        if (Skill.Effects is not { } effects) return true;
        int runs = Skill.CastsTwice && h.DoubleCast == 1 ? 2 : 1;
        int life = h.Life;
        for (int r = 0; r < runs; r++)
            foreach (var e in effects)
                if (LifeCostPercent.TryGetValue(EffectOf(e), out int p) && !SkillFormulas.PaysLife(ref life, h.MaxLife, p)) return false;
        return true;
    }

    /// <summary>The enemy the slot acts on, looked up again when it has none.</summary>
    Enemy? Target() => Enemy ??= (Hero ?? Services.Get<Hero>())?.Enemy ?? Services.Get<Enemy>();

    /// <summary>
    /// Effect 23, a strike that wakes the hero's passives: more critical chance with passive 1013 and a
    /// weakening status on a critical hit; every slot's cooldown a second shorter with 1314; another
    /// weakening on a critical hit with 2000; energy on a critical hit and half the damage healed with 18.
    /// </summary>
    void PassiveStrike(Hero h, int a)
    {
        var passives = StoreKeys.PassiveRecordOf(StoreKeys.HeroId.Value.ToString()).TryRead() ?? new JsonObject();
        bool p1013 = passives.ContainsKey("1013");
        var (d, k) = h.Strike(a, 1, 0, p1013 ? 30 : 0);
        if (p1013 && k == HitKind.Critical) Weaken(20);
        if (h.PassiveMarkers.ContainsKey("1314"))
            foreach (var slot in h.SkillSlots())
            {
                slot.ShortenCooldown(1);
                SetFill(1);
            }
        if (h.PassiveMarkers.ContainsKey("2000") && k == HitKind.Critical) Weaken(35);
        if (h.PassiveMarkers["18"] is JsonValue f && f.GetValueKind() == System.Text.Json.JsonValueKind.Number && Json.Int(f) >= 1
            && StoreKeys.HeroId.Value == 3)
        {
            if (k == HitKind.Critical) h.ChangeEnergy(10, EnergyChange.Gain);
            h.Heal(d * 50 / 100);
        }

        void Weaken(int percent)
        {
            Skill.SetStatusSeconds(5);
            var e = Target();
            StartStatus(TimedStatusKind.SapAttack, (int)((e?.Attack ?? 0) * percent / 100f), 2, StatusSide.Enemy);
        }
    }

    /// <summary>What is wrong with the skill record for a cast, or null when nothing is.</summary>
    string? Malformed()
    {
        var s = Skill;
        if (!s.HasEnergyCost) return "no \"consume\"";
        if (!s.HasCooldown) return "no \"time\"";
        if (s.Effects is not { } effects) return "no effect list \"num\"";
        if (s.Increases is not { } lev || lev.Count < effects.Count) return "fewer \"lev\" elements than effects";

        foreach (var e in effects)
        {
            if (e is not JsonObject effect) return "an effect that is not an object";
            if (StatusEffects.Contains(EffectOf(effect)) && (!s.HasStatusSeconds || !s.HasTickSeconds)
)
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
        if (_tapped) Services.Get<Toasts>()?.Show("技能数据有误，无法施放");
    }
}
