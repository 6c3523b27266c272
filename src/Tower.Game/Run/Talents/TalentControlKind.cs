
namespace Tower.Game.Run.Talents;

/// <summary>
/// The kinds of a talent panel control or skill icon (<see cref="TalentControl.Kind"/>), which decide what a
/// tap does. The numbers are the ones the layouts write.
/// </summary>
public static class TalentControlKind
{
    /// <summary>Opens the talent panel.</summary>
    public const int OpenPanel = 1;

    /// <summary>Closes the talent panel.</summary>
    public const int ClosePanel = 2;

    /// <summary>A skill icon: shows its skill.</summary>
    public const int ShowSkill = 3;

    /// <summary>Shows the active skills.</summary>
    public const int ActiveSkills = 4;

    /// <summary>Shows the passive skills.</summary>
    public const int PassiveSkills = 5;

    /// <summary>Opens the talent level panel.</summary>
    public const int LevelPanel = 6;

    /// <summary>Flips the automatic casting switch.</summary>
    public const int AutomaticSwitch = 7;

    /// <summary>The automatic casting's previous threshold.</summary>
    public const int PreviousThreshold = 8;

    /// <summary>The automatic casting's next threshold.</summary>
    public const int NextThreshold = 9;
}
