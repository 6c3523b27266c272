using Tower.Game.Battle.Mercenaries;

namespace Tower.Game.Battle.Statuses;

/// <summary>The statuses of mercenary skills on the units and the enemy, and the hero's guard over his summons.</summary>
public sealed partial class TimedStatus
{
    /// <summary>The names of the hero's summons in his row.</summary>
    public static readonly string[] Summons = ["mercenary1", "mercenary2", "mercenary3"];

    /// <summary><see cref="TimedStatusKind.GuardSummons"/>: the summons this status made sturdier, to be given back exactly at its end.</summary>
    List<Mercenary>? _guarded;

    /// <summary>The change that starts a mercenary skill's status.</summary>
    void ApplyMercenarySkillStatus()
    {
        var m = Unit;
        int v = Value;
        switch (Kind)
        {
            case TimedStatusKind.MercenaryShieldWall: case TimedStatusKind.MercenaryGuard:
                if (m == null) return;
                m.DamageReductionPercent += v;
                m.SkillDamageReductionPercent += v;
                break;
            case TimedStatusKind.MercenaryDodgeUp: if (m != null) m.DodgeChance += v; break;
            case TimedStatusKind.MercenaryHolyShield: if (m != null) m.HolyShield = 1; break;
            case TimedStatusKind.MercenaryStun: if (Foe is { } e) e.Stunned = 1; break;
            case TimedStatusKind.MercenaryTaunt:
                if (m == null) return;
                m.Taunting = 1;
                m.DamageReductionPercent += v;
                m.SkillDamageReductionPercent += v;
                break;
            case TimedStatusKind.MercenaryUndying: if (m != null) m.Undying = 1; break;
        }
    }

    /// <summary>One tick of a mercenary skill's status: the heal over time.</summary>
    void TickMercenarySkillStatus()
    {
        if (Kind == TimedStatusKind.MercenaryHealOverTime && Unit is { Alive: true } m)
            m.Heal(Mercenary.Share(m.MaxLife, Value, 0));
    }

    /// <summary>The change that ends a mercenary skill's status.</summary>
    void UndoMercenarySkillStatus()
    {
        var m = Unit;
        int v = Value;
        switch (Kind)
        {
            case TimedStatusKind.MercenaryShieldWall: case TimedStatusKind.MercenaryGuard:
                if (m == null) return;
                m.DamageReductionPercent -= v;
                m.SkillDamageReductionPercent -= v;
                break;
            case TimedStatusKind.MercenaryDodgeUp: if (m != null) m.DodgeChance -= v; break;
            case TimedStatusKind.MercenaryHolyShield: if (m != null) m.HolyShield = 0; break;
            case TimedStatusKind.MercenaryStun: if (Foe is { } e) e.Stunned = 0; break;
            case TimedStatusKind.MercenaryTaunt:
                if (m == null) return;
                m.Taunting = 0;
                m.DamageReductionPercent -= v;
                m.SkillDamageReductionPercent -= v;
                break;
            case TimedStatusKind.MercenaryUndying: if (m != null) m.Undying = 0; break;
        }
    }

    /// <summary>
    /// <see cref="TimedStatusKind.GuardSummons"/> starts: every standing summon of the hero takes v percent less damage while it lasts. The
    /// reduction goes into the part its skills and statuses add too, so a recomputation of the unit
    /// (at every floor change) keeps it.
    /// </summary>
    void GuardSummons(int v)
    {
        _guarded = new List<Mercenary>();
        foreach (var m in SummonsStanding())
        {
            m.DamageReductionPercent += v;
            m.SkillDamageReductionPercent += v;
            m.HeroStatusMarkers["41"] = 1;
            _guarded.Add(m);
        }
    }

    /// <summary>
    /// <see cref="TimedStatusKind.GuardSummons"/> ends: the summons it guarded that still stand lose exactly what it gave them; their
    /// marker goes once no other guard of the hero covers them.
    /// </summary>
    void ReleaseSummons(int v)
    {
        if (_guarded == null) return;
        foreach (var m in _guarded)
        {
            if (!m.Alive) continue;
            m.DamageReductionPercent -= v;
            m.SkillDamageReductionPercent -= v;
            if (!OtherGuardCovers(m)) m.HeroStatusMarkers["41"] = 0;
        }
        _guarded = null;
    }

    bool OtherGuardCovers(Mercenary m)
    {
        var hero = CurrentHero;
        if (hero == null) return false;
        foreach (var other in Running(hero.StatusRow))
            if (other != this && other.Kind == TimedStatusKind.GuardSummons && other._guarded?.Contains(m) == true) return true;
        return false;
    }

    /// <summary>The hero's standing summons ("mercenary1" to "mercenary3"), in row order.</summary>
    IEnumerable<Mercenary> SummonsStanding()
    {
        foreach (var m in Mercenary.InRow(CurrentHero?.MercenaryRow))
            if (m.Alive && Summons.Contains(m.Node.Name)) yield return m;
    }
}
