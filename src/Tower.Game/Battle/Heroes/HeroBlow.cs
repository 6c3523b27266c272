namespace Tower.Game.Battle.Heroes;

/// <summary>A hero's blow as it leaves him: the damage handed to the enemy and how hard it lands.</summary>
public readonly record struct HeroBlow(int Damage, HitKind Kind);
