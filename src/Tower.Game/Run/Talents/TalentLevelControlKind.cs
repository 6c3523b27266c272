
namespace Tower.Game.Run.Talents;

/// <summary>
/// The kinds of a talent level panel control or list entry (<see cref="TalentLevelControl.Kind"/>), which
/// decide what a tap does. The numbers are the ones the layouts write.
/// </summary>
public static class TalentLevelControlKind
{
    /// <summary>A list entry: shows its skill.</summary>
    public const int ShowSkill = 1;

    /// <summary>Closes the talent level panel.</summary>
    public const int ClosePanel = 2;

    /// <summary>Opens the level box.</summary>
    public const int OpenLevelBox = 3;

    /// <summary>Buys a talent level for <see cref="TalentLevelControl.LevelPrice"/> gold.</summary>
    public const int BuyLevel = 4;

    /// <summary>Closes the level box.</summary>
    public const int CloseLevelBox = 5;
}
