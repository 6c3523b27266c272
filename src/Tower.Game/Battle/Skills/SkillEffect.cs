
namespace Tower.Game.Battle.Skills;

/// <summary>
/// The effects of a hero skill, by the "type" of each entry of its record's "num" list (the entry's
/// "num" is its value, raised by the matching "lev" entry a level). An effect that starts a status
/// gives it its own number as the kind (<see cref="Statuses.TimedStatusKind"/>). Numbers no effect has do nothing.
/// </summary>
public enum SkillEffect
{
    /// <summary>Burns the enemy: a share of the attack on every tick.</summary>
    Burn = 2,

    /// <summary>Slows the enemy's attacks further on every tick.</summary>
    Chill = 3,

    /// <summary>Wears the enemy's defence down on every tick.</summary>
    ArmourBreak = 4,

    /// <summary>Poisoned blade on the hero, and his slash heals.</summary>
    PoisonedBlade = 5,

    /// <summary>Heals a share of the attack.</summary>
    Heal = 6,

    /// <summary>The slash: a strike, with the heal, energy and stun the hero's slash carries.</summary>
    Slash = 7,

    /// <summary>Battle spirit on the hero.</summary>
    BattleSpirit = 8,

    /// <summary>The hero takes no damage for a while.</summary>
    Invulnerable = 9,

    /// <summary>Stuns the enemy.</summary>
    Stun = 13,

    /// <summary>A strike that heals by the record's "vampire" percent of its damage.</summary>
    LifeStealStrike = 15,

    /// <summary>A follow-up strike at a chance, and the slash stuns a second longer.</summary>
    ChanceStrike = 18,

    /// <summary>Bloodlust on the hero.</summary>
    Bloodlust = 19,

    /// <summary>Attack up on the hero.</summary>
    AttackUp = 20,

    /// <summary>Heroic spirit on the hero, and a heal of the same share of his life cap.</summary>
    HeroicSpirit = 21,

    /// <summary>A strike by a share of the defence, which stuns the enemy for 3 seconds.</summary>
    ShieldBash = 22,

    /// <summary>A strike that wakes the hero's passives.</summary>
    PassiveStrike = 23,

    /// <summary>Less damage taken for a while.</summary>
    DamageReduction = 25,

    /// <summary>Heals a share of the life cap.</summary>
    HealShareOfLife = 26,

    /// <summary>A shield of a share of the life cap, at most twice the life cap in all.</summary>
    Shield = 27,

    /// <summary>Defence up, and every blow taken answered, for a while.</summary>
    CounterGuard = 28,

    /// <summary>Burns and slows the enemy on every tick.</summary>
    BurningSlow = 29,

    /// <summary>A plain strike.</summary>
    Strike = 30,

    /// <summary>Shadow dance on the hero: less damage taken, and combo skills act twice.</summary>
    ShadowDance = 31,

    /// <summary>Damage of a share of the life the enemy has left.</summary>
    ShareOfEnemyLife = 32,

    /// <summary>Life cap up on the hero.</summary>
    LifeUp = 33,

    /// <summary>Frenzy, paid with life: more damage dealt for a while.</summary>
    Frenzy = 34,

    /// <summary>Defence up and life recovered, for a while.</summary>
    DefenceAndRecovery = 35,

    /// <summary>Energy, paid with life.</summary>
    LifeForEnergy = 36,

    /// <summary>Dodge chance up for a while.</summary>
    DodgeUp = 37,

    /// <summary>Energy recovered faster for a while.</summary>
    EnergySurge = 38,

    /// <summary>The hero's wolf (or wolf king) is called, or grows a copy.</summary>
    Summon = 39,

    /// <summary>The hero's standing summons are healed, paid with life.</summary>
    HealSummons = 40,

    /// <summary>The hero's standing summons take less damage for a while.</summary>
    GuardSummons = 41,

    /// <summary>The stone guardian is called, or healed to full.</summary>
    StoneGuardian = 42,

    /// <summary>Drains the enemy on every tick, healing the hero as much.</summary>
    Drain = 43,

    /// <summary>Takes a share of the enemy's attack and defence away for a while.</summary>
    Weaken = 44,

    /// <summary>Every skill slot is ready again.</summary>
    RefreshCooldowns = 109,
}
