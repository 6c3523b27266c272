
namespace Tower.Game.Run.Story;

/// <summary>How the hero scene's next step comes (<see cref="Events.FloorEvents.NextSceneStep"/>): on
/// from the step shown, or from the end of the scene boss's fight.</summary>
public enum SceneBossOutcome
{
    /// <summary>No boss fight ended: the scene goes on from its current step.</summary>
    None = 0,

    /// <summary>The scene boss was beaten: the step its boss step named for a win.</summary>
    BossBeaten = 1,

    /// <summary>The scene boss beat the hero: the step its boss step named for a fall.</summary>
    HeroBeaten = 2,
}
