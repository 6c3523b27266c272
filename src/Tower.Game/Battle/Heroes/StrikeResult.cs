
namespace Tower.Game.Battle.Heroes;

/// <summary>What a hero's strike did: the damage the enemy took and how hard it landed.</summary>
public readonly record struct StrikeResult(int Damage, HitKind Kind);
