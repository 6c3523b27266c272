
namespace Tower.Game.Battle.Heroes;

/// <summary>How a run ends (<see cref="Hero.EndRun"/>).</summary>
public enum RunOutcome
{
    /// <summary>The last floor is cleared.</summary>
    Cleared = 1,

    /// <summary>The hero fell, or the run was settled before its end.</summary>
    Lost = 2,
}
