
namespace Tower.Game.Battle.Statuses;

/// <summary>Whom a hero skill's status is on (<see cref="TimedStatus.Side"/>): its icon goes under
/// the enemy's "NegativeBuff" or the hero's "RoleBuff".</summary>
public enum StatusSide
{
    /// <summary>On the enemy.</summary>
    Enemy = 1,

    /// <summary>On the hero.</summary>
    Hero = 2,
}
