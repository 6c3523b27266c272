
namespace Tower.Game.Battle.Mercenaries;

/// <summary>
/// The effects of an active mercenary skill, by the "type" of the first entry of its "num" list (the
/// entry's "num" is its value). The first set acts on the unit itself, the second on the first wounded
/// unit of the row (<see cref="MercenaryLifeWatch"/>); an effect that starts a status gives it its own number
/// as the kind. Any other number does nothing: on a skill watching its own life it stays ready, on one
/// watching the row's its cooldown starts again all the same.
/// </summary>
public enum MercenarySkillEffect
{
    // ---- on the unit itself ----

    /// <summary>A strike of a share of its attack.</summary>
    Strike = 1,

    /// <summary>The passive block chance's number: on an active skill nothing happens, but the cooldown starts again.</summary>
    BlockChance = 2,

    /// <summary>The passive damage bonus's number: on an active skill nothing happens, but the cooldown starts again.</summary>
    DamageBonus = 3,

    /// <summary>Shield wall: less damage taken for a while.</summary>
    ShieldWall = 4,

    /// <summary>The passive life recovery's number: on an active skill nothing happens, but the cooldown starts again.</summary>
    LifeRecovery = 5,

    /// <summary>Heals a share of its life cap.</summary>
    Heal = 6,

    /// <summary>Dodge chance up for a while.</summary>
    DodgeUp = 7,

    /// <summary>A strike of a share of its attack that stuns the enemy.</summary>
    StunStrike = 12,

    /// <summary>Taunt: the enemy's attacks drawn and less damage taken, for a while.</summary>
    Taunt = 14,

    // ---- on the first wounded unit of the row ----

    /// <summary>Heals it by a share of this unit's life cap.</summary>
    HealFellow = 8,

    /// <summary>Heals it on every tick for a while.</summary>
    HealOverTime = 9,

    /// <summary>It takes less damage for a while.</summary>
    Guard = 10,

    /// <summary>Heals it by this unit's life cap and shields it from damage for a while.</summary>
    HolyShield = 11,
}
