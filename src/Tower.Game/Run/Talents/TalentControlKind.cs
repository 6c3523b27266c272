
namespace Tower.Game.Run.Talents;

/// <summary>
/// The kinds of a talent panel control or skill icon (<see cref="TalentControl.Kind"/>), which decide what a
/// tap does. The numbers are the ones the layouts write.
/// </summary>
public enum TalentControlKind
{
    /// <summary>Opens the talent panel.</summary>
    OpenPanel = 1,

    /// <summary>Closes the talent panel.</summary>
    ClosePanel = 2,

    /// <summary>A skill icon: shows its skill.</summary>
    ShowSkill = 3,

    /// <summary>Shows the active skills.</summary>
    ActiveSkills = 4,

    /// <summary>Shows the passive skills.</summary>
    PassiveSkills = 5,

    /// <summary>Opens the talent level panel.</summary>
    LevelPanel = 6,

    /// <summary>Flips the automatic casting switch.</summary>
    AutomaticSwitch = 7,

    /// <summary>The automatic casting's previous threshold.</summary>
    PreviousThreshold = 8,

    /// <summary>The automatic casting's next threshold.</summary>
    NextThreshold = 9,
}
