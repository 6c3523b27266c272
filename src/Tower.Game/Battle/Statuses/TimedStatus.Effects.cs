using System.Text.Json.Nodes;
using Tower.Game.Battle.Heroes;
using Tower.Game.Content;

namespace Tower.Game.Battle.Statuses;

/// <summary>What each kind of hero-skill status does when it starts, on each tick and when it ends.</summary>
public sealed partial class TimedStatus
{
    /// <summary>The follow-up strike this status wrote into the hero's "att_real" (kinds <see cref="TimedStatusKind.PoisonedBlade"/> and <see cref="TimedStatusKind.ChanceStrike"/>).</summary>
    JsonObject? _strike;

    string SlotId => Slot?.Id ?? "";

    /// <summary>The change that starts the status.</summary>
    public void Apply()
    {
        if (MadeBy != StatusMaker.HeroSkill)
        {
            ApplyMercenarySkillStatus();
            return;
        }
        var h = CurrentHero;
        var e = Foe;
        int v = Value;
        switch (Kind)
        {
            case TimedStatusKind.PoisonedBlade: WriteStrike(h, 100, v); break;
            case TimedStatusKind.BattleSpirit:
            case TimedStatusKind.HeroicSpirit:
                if (h == null) return;
                AddedAttack = StatusFormulas.Raise(v, h.BaseAttack);
                AddedDefence = StatusFormulas.Raise(v, h.BaseDefence);
                AddedMaxLife = StatusFormulas.LifeRaise(v, h.BaseMaxLife);
                h.Attack += AddedAttack;
                h.Defence += AddedDefence;
                h.MaxLife += AddedMaxLife;
                h.RefreshStats();
                break;
            case TimedStatusKind.Invulnerable: if (h != null) h.Invulnerable = 1; break;
            case TimedStatusKind.ChanceStrike: WriteStrike(h, 15, v); break;
            case TimedStatusKind.Bloodlust:
                if (h == null) return;
                // the status adds its speed to what the hero has of his own
                h.AttackSpeedBonus += v;
                h.LifeSteal += 100;
                break;
            case TimedStatusKind.AttackUp:
                if (h == null) return;
                AddedAttack = StatusFormulas.Raise(v, h.BaseAttack);
                h.Attack += AddedAttack;
                h.RefreshStats();
                break;
            case TimedStatusKind.DamageReduction:
                if (h == null) return;
                h.DamageReductionPercent += v;
                h.RefreshStats();
                break;
            case TimedStatusKind.CounterGuard:
                if (h == null) return;
                AddedDefence = StatusFormulas.Raise(v, h.BaseDefence);
                h.Defence += AddedDefence;
                h.CounterDamagePercent += 10;
                h.RefreshStats();
                break;
            case TimedStatusKind.LifeUp:
                if (h == null) return;
                AddedMaxLife = StatusFormulas.LifeRaise(v, h.BaseMaxLife);
                h.MaxLife += AddedMaxLife;
                h.RefreshStats();
                break;
            case TimedStatusKind.DefenceAndRecovery:
                if (h == null) return;
                AddedDefence = StatusFormulas.Raise(v, h.BaseDefence);
                h.Defence += AddedDefence;
                h.LifeRecoveryPercent += 5;
                h.RefreshStats();
                break;
            case TimedStatusKind.DodgeUp:
                if (h == null) return;
                h.DodgeChance += v;
                h.RefreshStats();
                break;
            case TimedStatusKind.EnergySurge:
                if (h == null) return;
                h.EnergyPerSecondBonusPercent += v;
                h.RefreshStats();
                break;
            case TimedStatusKind.GuardSummons: GuardSummons(v); break;
            case TimedStatusKind.Weaken:
                if (e == null) return;
                (Value, DefenceTaken) = StatusFormulas.Weakening(e.Attack, e.Defence, v);
                e.Attack -= Value;
                e.Defence -= DefenceTaken;
                e.ShowStats();
                break;
        }
    }

    /// <summary>One tick of the status.</summary>
    public void Tick()
    {
        if (_ended) return;
        if (MadeBy != StatusMaker.HeroSkill)
        {
            TickMercenarySkillStatus();
            return;
        }
        var e = Foe;
        int v = Value;
        switch (Kind)
        {
            case TimedStatusKind.Burn: e?.TakeDamage(v, HitKind.Normal, 2); break;
            case TimedStatusKind.Chill: if (e != null) e.SlowPercent += v; break;
            case TimedStatusKind.ArmourBreak:
                if (e == null) return;
                e.DefenceBreakPercent += v;
                BreakDefence();
                break;
            case TimedStatusKind.Stun:
                if (SkillRecord != null) Skill.SetStatusSeconds(v);

                if (e != null) e.Stunned = 1;
                break;
            case TimedStatusKind.BurningSlow:
                if (e == null) return;
                e.TakeDamage(v, HitKind.Normal, 1);
                // a blow that killed has moved the climb on: the slow is not put on the next enemy
                if (_ended) return;
                e.SlowPercent += 40;
                break;
            case TimedStatusKind.Drain:
                if (e == null) return;
                int n = e.TakeDamage(v, HitKind.Normal, 2);
                CurrentHero?.Heal(n);
                break;
            case TimedStatusKind.SapAttack:
                if (e == null) return;
                e.Attack -= v;
                e.ShowStats();
                break;
        }
    }

    /// <summary>The change that ends the status.</summary>
    void Undo()
    {
        var h = CurrentHero;
        var e = Foe;
        int v = Value;
        switch (Kind)
        {
            case TimedStatusKind.Chill: if (e != null) e.SlowPercent -= v; break;
            case TimedStatusKind.ArmourBreak:
                if (e == null) return;
                e.DefenceBreakPercent = Math.Max(0, e.DefenceBreakPercent - v);
                BreakDefence();
                break;
            case TimedStatusKind.PoisonedBlade:
                if (h == null || Side != StatusSide.Hero) return;
                RemoveStrike(h);
                // the heal that rides on the strikes lasts while any status of this kind runs
                if (!OthersOfMyKind(h)) h.SlashHealPercent = 0;
                break;
            case TimedStatusKind.BattleSpirit: case TimedStatusKind.AttackUp: case TimedStatusKind.HeroicSpirit: case TimedStatusKind.LifeUp:
                if (h == null) return;
                h.Attack -= AddedAttack;
                h.Defence -= AddedDefence;
                h.MaxLife -= AddedMaxLife;
                h.Life = Math.Min(h.Life, h.MaxLife);
                h.RefreshStats();
                break;
            case TimedStatusKind.Invulnerable: if (h != null) h.Invulnerable = 0; break;
            case TimedStatusKind.Stun: if (e != null) e.Stunned = 0; break;
            case TimedStatusKind.ChanceStrike:
                if (h == null) return;
                h.SlashStunSeconds -= 1;
                RemoveStrike(h);
                break;
            case TimedStatusKind.Bloodlust:
                if (h == null) return;
                h.LifeSteal -= 100;
                h.AttackSpeedBonus -= v;
                break;
            case TimedStatusKind.DamageReduction:
                if (h == null) return;
                h.DamageReductionPercent -= v;
                h.RefreshStats();
                break;
            case TimedStatusKind.CounterGuard:
                if (h == null) return;
                h.Defence -= AddedDefence;
                h.CounterDamagePercent -= 10;
                h.RefreshStats();
                break;
            case TimedStatusKind.BurningSlow: if (e != null) e.SlowPercent -= 40; break;
            case TimedStatusKind.ShadowDance:
                if (h == null) return;
                h.DoubleCast = 0;
                h.DamageReductionPercent -= 30;
                h.RefreshStats();
                break;
            case TimedStatusKind.Frenzy:
                if (h == null) return;
                h.DamageBonusPercent -= v;
                h.RefreshStats();
                break;
            case TimedStatusKind.DefenceAndRecovery:
                if (h == null) return;
                h.LifeRecoveryPercent -= 5;
                h.Defence -= AddedDefence;
                h.RefreshStats();
                break;
            case TimedStatusKind.DodgeUp:
                if (h == null) return;
                h.DodgeChance -= v;
                h.RefreshStats();
                break;
            case TimedStatusKind.EnergySurge:
                if (h == null) return;
                h.EnergyPerSecondBonusPercent -= v;
                h.RefreshStats();
                break;
            case TimedStatusKind.GuardSummons: ReleaseSummons(v); break;
            case TimedStatusKind.Weaken:
                if (e == null) return;
                e.Attack += Value;
                e.Defence += DefenceTaken;
                e.ShowStats();
                break;
            case TimedStatusKind.SapAttack:
                if (e == null) return;
                e.Attack += v;
                e.ShowStats();
                break;
        }
    }

    void WriteStrike(Hero? h, int rand, int num)
    {
        if (h == null) return;
        _strike = new JsonObject { ["rand"] = rand, ["num"] = num };
        h.FollowUpStrikes[SlotId] = _strike;
    }

    /// <summary>The follow-up strike goes with its status, unless a later status has written its own since.</summary>
    void RemoveStrike(Hero h)
    {
        if (_strike != null && ReferenceEquals(h.FollowUpStrikes[SlotId], _strike)) h.FollowUpStrikes.Remove(SlotId);
        _strike = null;
    }

    bool OthersOfMyKind(Hero h)
    {
        foreach (var other in Running(h.StatusRow))
            if (other != this && other.Kind == Kind && other.MadeBy == StatusMaker.HeroSkill) return true;
        return false;
    }

    /// <summary>
    /// What this status adds, while it runs, to the hero's fields that the run snapshot keeps; the
    /// snapshot stores the hero without it, so a restart (which ends every status) never keeps it.
    /// </summary>
    public void AddShare(StatusShares into)
    {
        if (_ended || MadeBy != StatusMaker.HeroSkill) return;
        switch (Kind)
        {
            case TimedStatusKind.BattleSpirit: case TimedStatusKind.AttackUp: case TimedStatusKind.HeroicSpirit: case TimedStatusKind.LifeUp: into.MaxLife += AddedMaxLife; break;
            case TimedStatusKind.Bloodlust: into.AttackSpeedBonus += Value; break;
            case TimedStatusKind.DamageReduction: into.DamageReductionPercent += Value; break;
            case TimedStatusKind.ShadowDance: into.DamageReductionPercent += 30; break;
            case TimedStatusKind.Frenzy: into.DamageBonusPercent += Value; break;
            case TimedStatusKind.DefenceAndRecovery: into.LifeRecoveryPercent += 5; break;
        }
        if (_strike != null) into.Strikes.Add(_strike);
    }
}
