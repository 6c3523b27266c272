
namespace Tower.Game.Battle.Mercenaries;

/// <summary>The effects of a passive mercenary skill, by the "type" of each entry of its "num" list
/// (the entry's "num" is the amount). Numbers no effect has do nothing.</summary>
public enum MercenaryPassiveEffect
{
    /// <summary>Block chance up.</summary>
    BlockChance = 2,

    /// <summary>More damage dealt.</summary>
    DamageBonus = 3,

    /// <summary>Less damage taken.</summary>
    DamageReduction = 4,

    /// <summary>Life recovered at every kill.</summary>
    LifeRecovery = 5,

    /// <summary>The unit draws the enemy's attacks.</summary>
    Taunt = 8,

    /// <summary>Dodge chance up.</summary>
    DodgeChance = 13,

    /// <summary>The skill becomes the unit's last stand: a killing hit leaves it 1 life and makes it undying a while.</summary>
    LastStand = 15,

    /// <summary>Extra defence: 20 percent points more of the hero's.</summary>
    DefenceShare = 16,
}
