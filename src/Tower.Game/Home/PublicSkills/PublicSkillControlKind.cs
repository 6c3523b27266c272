namespace Tower.Game.Home.PublicSkills;

/// <summary>What a control of the public-skill panel does (<see cref="PublicSkillControl.Kind"/>). The
/// numbers are the ones the layouts write.</summary>
public enum PublicSkillControlKind
{
    /// <summary>The title's button: opens the panel.</summary>
    Open = 1,

    /// <summary>The detail area's buy control ("UpImg"): buys a level of the selected skill.</summary>
    Buy = 2,

    /// <summary>Closes the panel.</summary>
    Close = 3,

    /// <summary>Resets every public skill: every level bought is paid back.</summary>
    Reset = 4,
}
