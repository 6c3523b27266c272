namespace Tower.Game.Battle;

/// <summary>The statuses of mercenary skills on the units and the enemy, and the hero's guard over his summons.</summary>
public sealed partial class NegativeBuff
{
    /// <summary>The names of the hero's summons in his row.</summary>
    public static readonly string[] Summons = ["mercenary1", "mercenary2", "mercenary3"];

    /// <summary><see cref="NegativeBuffKind.GuardSummons"/>: the summons this status made sturdier, to be given back exactly at its end.</summary>
    List<Mercenary>? _guarded;

    /// <summary>The change that starts a mercenary skill's status.</summary>
    void MerApply()
    {
        var m = mercenary;
        int v = att;
        switch (type)
        {
            case NegativeBuffKind.MercenaryShieldWall: case NegativeBuffKind.MercenaryGuard:
                if (m == null) return;
                m.percentage_def += v;
                m.skill_percentage_def += v;
                break;
            case NegativeBuffKind.MercenaryDodgeUp: if (m != null) m.dodge += v; break;
            case NegativeBuffKind.MercenaryHolyShield: if (m != null) m.shengdun = 1; break;
            case NegativeBuffKind.MercenaryStun: if (Foe is { } e) e.dizziness = 1; break;
            case NegativeBuffKind.MercenaryTaunt:
                if (m == null) return;
                m.mockery = 1;
                m.percentage_def += v;
                m.skill_percentage_def += v;
                break;
            case NegativeBuffKind.MercenaryUndying: if (m != null) m.noDie = 1; break;
        }
    }

    /// <summary>One tick of a mercenary skill's status: the heal over time.</summary>
    void MerTick()
    {
        if (type == NegativeBuffKind.MercenaryHealOverTime && mercenary is { Alive: true } m)
            m.Treatment(Mercenary.Share(m.max_life, att, 0));
    }

    /// <summary>The change that ends a mercenary skill's status.</summary>
    void MerUndo()
    {
        var m = mercenary;
        int v = att;
        switch (type)
        {
            case NegativeBuffKind.MercenaryShieldWall: case NegativeBuffKind.MercenaryGuard:
                if (m == null) return;
                m.percentage_def -= v;
                m.skill_percentage_def -= v;
                break;
            case NegativeBuffKind.MercenaryDodgeUp: if (m != null) m.dodge -= v; break;
            case NegativeBuffKind.MercenaryHolyShield: if (m != null) m.shengdun = 0; break;
            case NegativeBuffKind.MercenaryStun: if (Foe is { } e) e.dizziness = 0; break;
            case NegativeBuffKind.MercenaryTaunt:
                if (m == null) return;
                m.mockery = 0;
                m.percentage_def -= v;
                m.skill_percentage_def -= v;
                break;
            case NegativeBuffKind.MercenaryUndying: if (m != null) m.noDie = 0; break;
        }
    }

    /// <summary>
    /// <see cref="NegativeBuffKind.GuardSummons"/> starts: every standing summon of the hero takes v percent less damage while it lasts. The
    /// reduction goes into the part its skills and statuses add too, so a recomputation of the unit
    /// (at every floor change) keeps it.
    /// </summary>
    void GuardSummons(int v)
    {
        _guarded = new List<Mercenary>();
        foreach (var m in SummonsStanding())
        {
            m.percentage_def += v;
            m.skill_percentage_def += v;
            m.roleNeBufff["41"] = 1;
            _guarded.Add(m);
        }
    }

    /// <summary>
    /// <see cref="NegativeBuffKind.GuardSummons"/> ends: the summons it guarded that still stand lose exactly what it gave them; their
    /// marker goes once no other guard of the hero covers them.
    /// </summary>
    void ReleaseSummons(int v)
    {
        if (_guarded == null) return;
        foreach (var m in _guarded)
        {
            if (!m.Alive) continue;
            m.percentage_def -= v;
            m.skill_percentage_def -= v;
            if (!OtherGuardCovers(m)) m.roleNeBufff["41"] = 0;
        }
        _guarded = null;
    }

    bool OtherGuardCovers(Mercenary m)
    {
        var hero = Hero;
        if (hero == null) return false;
        foreach (var other in Running(hero.Node.Find("RoleBuff")))
            if (other != this && other.type == NegativeBuffKind.GuardSummons && other._guarded?.Contains(m) == true) return true;
        return false;
    }

    /// <summary>The hero's standing summons ("mercenary1" to "mercenary3"), in row order.</summary>
    IEnumerable<Mercenary> SummonsStanding()
    {
        foreach (var m in Mercenary.InRow(Hero?.Node.Find("Mercenarys")))
            if (m.Alive && Summons.Contains(m.Node.Name)) yield return m;
    }
}
