namespace Tower.Game.Battle.Heroes;

/// <summary>An enemy's hit after the per-hit cap and the shield: the damage left for life, the shield
/// left, whether the shield met the hit at all and whether it took all of it.</summary>
public readonly record struct ShieldedHit(float Damage, int Shield, bool ShieldMet, bool Absorbed);
