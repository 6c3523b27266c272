
namespace Tower.Game.Battle.Mercenaries;

/// <summary>Where a mercenary skill's status shows (<see cref="Mercenary.StartStatus"/>).</summary>
public enum StatusPlace
{
    /// <summary>Under the enemy's "NegativeBuff".</summary>
    Enemy = 1,

    /// <summary>Under the unit's own "MerBuff".</summary>
    Unit = 2,

    /// <summary>Under the hero's "RoleBuff".</summary>
    Hero = 3,

    /// <summary>Under the target unit's "MerBuff" (a skill on a fellow).</summary>
    Fellow = 4,
}
