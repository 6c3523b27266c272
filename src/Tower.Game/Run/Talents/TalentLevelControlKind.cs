
namespace Tower.Game.Run.Talents;

/// <summary>
/// The kinds of a talent level panel control or list entry (<see cref="TalentLevelControl.Kind"/>), which
/// decide what a tap does. The numbers are the ones the layouts write.
/// </summary>
public enum TalentLevelControlKind
{
    /// <summary>A list entry: shows its skill.</summary>
    ShowSkill = 1,

    /// <summary>Closes the talent level panel.</summary>
    ClosePanel = 2,

    /// <summary>Opens the level box.</summary>
    OpenLevelBox = 3,

    /// <summary>Buys a talent level for <see cref="TalentLevelControl.LevelPrice"/> gold.</summary>
    BuyLevel = 4,

    /// <summary>Closes the level box.</summary>
    CloseLevelBox = 5,
}
