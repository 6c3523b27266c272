
namespace Tower.Game.Battle.Heroes;

/// <summary>Why an enemy's hit did the hero no damage, if it did none.</summary>
public enum HitAvoided
{
    /// <summary>The hit was not avoided.</summary>
    None = 0,

    /// <summary>Blocked.</summary>
    Blocked = 1,

    /// <summary>Dodged.</summary>
    Dodged = 2,

    /// <summary>The hero is invulnerable.</summary>
    Immune = 3,
}
