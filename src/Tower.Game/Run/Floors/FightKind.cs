
namespace Tower.Game.Run.Floors;

/// <summary>What a floor change sets up (<see cref="FloorController.ChangeFloor"/>).</summary>
public enum FightKind
{
    /// <summary>The climb goes one floor up, after a kill or after an event, a scene or a plot.</summary>
    Climb = 1,

    /// <summary>A boss fight on the floor reached: a hidden cave's or the hero scene's.</summary>
    Boss = 2,

    /// <summary>A scene enemy's fight on the floor reached.</summary>
    SceneEnemy = 3,
}
