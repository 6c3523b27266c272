
namespace Tower.Game.Battle.Heroes;

/// <summary>
/// The hero's lasting stats that <see cref="HeroStats.ChangeStat"/> moves, each in its live field and its
/// stored field. The items, potions, altars and public skills that raise them name them by these numbers;
/// any other number changes nothing.
/// </summary>
public enum HeroStat
{
    Attack = 1,
    Defence = 2,
    /// <summary>The life cap; the life left never stays above it.</summary>
    MaxLife = 3,
    BlockChance = 4,
    CriticalChance = 5,
    CriticalDamage = 6,
    DodgeChance = 7,
    ItemDropLuck = 8,
    DamageReductionPercent = 9,
    DamageBonusPercent = 10,
    AttackSpeedBonus = 11,
    AttackPerFifthFloor = 12,
    DefencePerFifthFloor = 13,
    MaxLifePerFifthFloor = 14,
    AttackPerTenthFloor = 15,
    DefencePerTenthFloor = 16,
    MaxLifePerTenthFloor = 17,
    /// <summary>The energy the hero's slash gives (not stored: the worn item that gives it gives it again).</summary>
    SlashEnergy = 18,
}
