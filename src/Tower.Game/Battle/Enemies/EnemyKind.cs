
namespace Tower.Game.Battle.Enemies;

/// <summary>What the floor's enemy is (<see cref="Enemy.Kind"/>), by the numbers the kept enemy stores
/// ("equipType"); it decides the boss damage bonus and what a kill may drop.</summary>
public enum EnemyKind
{
    /// <summary>An ordinary enemy.</summary>
    Ordinary = 1,

    /// <summary>A boss of the climb.</summary>
    Boss = 2,

    /// <summary>The boss of a hidden cave or of the hero's scene.</summary>
    EventBoss = 3,
}
