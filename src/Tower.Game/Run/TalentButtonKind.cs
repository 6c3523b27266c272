namespace Tower.Game.Run;

/// <summary>
/// The kinds of a talent level panel control or list entry (<see cref="TalentButton.type"/>), which
/// decide what a tap does. The numbers are the ones the layouts write.
/// </summary>
public static class TalentButtonKind
{
    /// <summary>A list entry: shows its skill.</summary>
    public const int ShowSkill = 1;

    /// <summary>Closes the talent level panel.</summary>
    public const int ClosePanel = 2;

    /// <summary>Opens the level box.</summary>
    public const int OpenLevelBox = 3;

    /// <summary>Buys a talent level for <see cref="TalentButton.LevelPrice"/> gold.</summary>
    public const int BuyLevel = 4;

    /// <summary>Closes the level box.</summary>
    public const int CloseLevelBox = 5;
}
