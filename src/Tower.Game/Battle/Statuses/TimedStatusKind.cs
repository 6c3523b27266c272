
namespace Tower.Game.Battle.Statuses;

/// <summary>
/// The kinds of a timed status (<see cref="TimedStatus.Kind"/>), by the numbers of the skill effects that
/// make it. A hero skill's status (<see cref="StatusMaker.HeroSkill"/>) reads the plain names; a mercenary
/// skill's status (<see cref="StatusMaker.MercenarySkill"/>) reads the names starting "Mercenary", and the
/// two sets share numbers, so a kind is only ever read together with its maker.
/// </summary>
public enum TimedStatusKind
{
    // ---- made by a hero skill slot ----

    /// <summary>Burns the enemy: damage on every tick.</summary>
    Burn = 2,

    /// <summary>Slows the enemy's attacks further on every tick.</summary>
    Chill = 3,

    /// <summary>Wears the enemy's defence down on every tick.</summary>
    ArmourBreak = 4,

    /// <summary>Poisoned blade: a follow-up strike on every attack.</summary>
    PoisonedBlade = 5,

    /// <summary>Attack, defence and life cap raised by a share of the hero's own.</summary>
    BattleSpirit = 8,

    /// <summary>The hero takes no damage.</summary>
    Invulnerable = 9,

    /// <summary>Stuns the enemy.</summary>
    Stun = 13,

    /// <summary>A follow-up strike at a chance; while it runs the hero's slash stuns as well.</summary>
    ChanceStrike = 18,

    /// <summary>Bloodlust: faster attacks, and the damage dealt heals.</summary>
    Bloodlust = 19,

    /// <summary>Attack raised by a share of the hero's own.</summary>
    AttackUp = 20,

    /// <summary>The greater raise of attack, defence and life cap.</summary>
    HeroicSpirit = 21,

    /// <summary>Less damage taken, by a percentage.</summary>
    DamageReduction = 25,

    /// <summary>Defence raised, and every blow taken is answered.</summary>
    CounterGuard = 28,

    /// <summary>Damage on every tick, each slowing the enemy.</summary>
    BurningSlow = 29,

    /// <summary>Shadow dance: less damage taken, and combo skills act twice.</summary>
    ShadowDance = 31,

    /// <summary>Life cap raised by a share of the hero's own.</summary>
    LifeUp = 33,

    /// <summary>More damage dealt, by a percentage.</summary>
    Frenzy = 34,

    /// <summary>Defence raised, and life restored over time.</summary>
    DefenceAndRecovery = 35,

    /// <summary>Dodge chance raised.</summary>
    DodgeUp = 37,

    /// <summary>Energy recovered faster.</summary>
    EnergySurge = 38,

    /// <summary>The hero's standing summons take less damage.</summary>
    GuardSummons = 41,

    /// <summary>Drains the enemy on every tick, healing the hero as much.</summary>
    Drain = 43,

    /// <summary>Takes a share of the enemy's attack and defence away.</summary>
    Weaken = 44,

    /// <summary>Saps the enemy's attack on every tick.</summary>
    SapAttack = 1013,

    // ---- made by a mercenary skill: numbered by the mercenary skills, apart from the hero's ----
#pragma warning disable CA1069

    /// <summary>The unit takes less damage (its own skill).</summary>
    MercenaryShieldWall = 4,

    /// <summary>The unit's dodge chance raised.</summary>
    MercenaryDodgeUp = 7,

    /// <summary>The unit is healed on every tick.</summary>
    MercenaryHealOverTime = 9,

    /// <summary>The unit takes less damage (an ally's skill on it).</summary>
    MercenaryGuard = 10,

    /// <summary>The unit is shielded from damage.</summary>
    MercenaryHolyShield = 11,

    /// <summary>Stuns the enemy.</summary>
    MercenaryStun = 12,

    /// <summary>The unit draws the enemy's attacks and takes less damage.</summary>
    MercenaryTaunt = 14,

    /// <summary>The unit does not fall.</summary>
    MercenaryUndying = 15,
#pragma warning restore CA1069
}
