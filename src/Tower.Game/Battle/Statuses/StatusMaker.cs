
namespace Tower.Game.Battle.Statuses;

/// <summary>What made a timed status (<see cref="TimedStatus.MadeBy"/>): it decides how the status
/// reads its kind, ticks and ends.</summary>
public enum StatusMaker
{
    /// <summary>A skill slot of the hero.</summary>
    HeroSkill = 1,

    /// <summary>A mercenary's skill.</summary>
    MercenarySkill = 2,
}
