namespace Tower.Game.Battle.Heroes;

/// <summary>The hero's numbers an enemy's hit meets before his life: defence and its bonus, damage
/// reduction, block and dodge chances in percent, and whether he is invulnerable (1).</summary>
public readonly record struct HeroGuard(
    int Defence,
    int DefenceBonusPercent,
    int DamageReductionPercent,
    float BlockChance,
    float DodgeChance,
    int Invulnerable);
