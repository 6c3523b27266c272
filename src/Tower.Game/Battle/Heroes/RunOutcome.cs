
namespace Tower.Game.Battle.Heroes;

/// <summary>How a run ends (<see cref="Hero.EndRun"/>).</summary>
public enum RunOutcome
{
    /// <summary>The last floor is cleared.</summary>
    Cleared = 1,

    /// <summary>The hero fell (or his revival was declined).</summary>
    Lost = 2,

    /// <summary>The player settled the run before its end (the run menu's 结算).</summary>
    Settled = 3,
}
