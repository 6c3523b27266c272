
namespace Tower.Game.Battle.Statuses;

/// <summary>
/// The kinds of a timed status (<see cref="TimedStatus.Kind"/>), the numbers the skills that make it
/// carry. A hero skill's status (<see cref="TimedStatus.MadeBy"/> 1) reads the plain names; a
/// mercenary skill's status (2) reads the names starting "Mercenary", and the two sets share numbers.
/// </summary>
public static class TimedStatusKind
{
    // ---- made by a hero skill slot ----

    /// <summary>Burns the enemy: damage on every tick.</summary>
    public const int Burn = 2;

    /// <summary>Slows the enemy's attacks further on every tick.</summary>
    public const int Chill = 3;

    /// <summary>Wears the enemy's defence down on every tick.</summary>
    public const int ArmourBreak = 4;

    /// <summary>Poisoned blade: a follow-up strike on every attack.</summary>
    public const int PoisonedBlade = 5;

    /// <summary>Attack, defence and life cap raised by a share of the hero's own.</summary>
    public const int BattleSpirit = 8;

    /// <summary>The hero takes no damage.</summary>
    public const int Invulnerable = 9;

    /// <summary>Stuns the enemy.</summary>
    public const int Stun = 13;

    /// <summary>A follow-up strike at a chance; while it runs the hero's slash stuns as well.</summary>
    public const int ChanceStrike = 18;

    /// <summary>Bloodlust: faster attacks, and the damage dealt heals.</summary>
    public const int Bloodlust = 19;

    /// <summary>Attack raised by a share of the hero's own.</summary>
    public const int AttackUp = 20;

    /// <summary>The greater raise of attack, defence and life cap.</summary>
    public const int HeroicSpirit = 21;

    /// <summary>Less damage taken, by a percentage.</summary>
    public const int DamageReduction = 25;

    /// <summary>Defence raised, and every blow taken is answered.</summary>
    public const int CounterGuard = 28;

    /// <summary>Damage on every tick, each slowing the enemy.</summary>
    public const int BurningSlow = 29;

    /// <summary>Shadow dance: less damage taken, and combo skills act twice.</summary>
    public const int ShadowDance = 31;

    /// <summary>Life cap raised by a share of the hero's own.</summary>
    public const int LifeUp = 33;

    /// <summary>More damage dealt, by a percentage.</summary>
    public const int Frenzy = 34;

    /// <summary>Defence raised, and life restored over time.</summary>
    public const int DefenceAndRecovery = 35;

    /// <summary>Dodge chance raised.</summary>
    public const int DodgeUp = 37;

    /// <summary>Energy recovered faster.</summary>
    public const int EnergySurge = 38;

    /// <summary>The hero's standing summons take less damage.</summary>
    public const int GuardSummons = 41;

    /// <summary>Drains the enemy on every tick, healing the hero as much.</summary>
    public const int Drain = 43;

    /// <summary>Takes a share of the enemy's attack and defence away.</summary>
    public const int Weaken = 44;

    /// <summary>Saps the enemy's attack on every tick.</summary>
    public const int SapAttack = 1013;

    // ---- made by a mercenary skill ----

    /// <summary>The unit takes less damage (its own skill).</summary>
    public const int MercenaryShieldWall = 4;

    /// <summary>The unit's dodge chance raised.</summary>
    public const int MercenaryDodgeUp = 7;

    /// <summary>The unit is healed on every tick.</summary>
    public const int MercenaryHealOverTime = 9;

    /// <summary>The unit takes less damage (an ally's skill on it).</summary>
    public const int MercenaryGuard = 10;

    /// <summary>The unit is shielded from damage.</summary>
    public const int MercenaryHolyShield = 11;

    /// <summary>Stuns the enemy.</summary>
    public const int MercenaryStun = 12;

    /// <summary>The unit draws the enemy's attacks and takes less damage.</summary>
    public const int MercenaryTaunt = 14;

    /// <summary>The unit does not fall.</summary>
    public const int MercenaryUndying = 15;
}
