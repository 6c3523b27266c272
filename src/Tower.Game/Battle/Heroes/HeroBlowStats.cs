namespace Tower.Game.Battle.Heroes;

/// <summary>The hero's numbers a blow of his reads: the percent bonuses, the life the missing-life
/// bonus and the low-life critical bonus look at, the critical chance and damage.</summary>
public readonly record struct HeroBlowStats(
    int AttackBonusPercent,
    int DamageBonusPercent,
    int DamageBonusPerMissingLife,
    int Life,
    int MaxLife,
    float CriticalChance,
    float CriticalDamage);
