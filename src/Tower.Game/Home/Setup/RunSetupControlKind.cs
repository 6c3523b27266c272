
namespace Tower.Game.Home.Setup;

/// <summary>
/// The kinds of a run-setup control (<see cref="RunSetupControl.Kind"/>), which decide what a tap does.
/// The numbers are the ones the layouts write.
/// </summary>
public static class RunSetupControlKind
{
    /// <summary>The title's start: settles a run left unfinished, then asks for the mode.</summary>
    public const int TitleStart = 1;

    /// <summary>A cell of the stage page.</summary>
    public const int StageCell = 2;

    /// <summary>The stage page's confirm: on to the hero page.</summary>
    public const int StageConfirm = 3;

    /// <summary>Closes the run-setup panel.</summary>
    public const int ClosePanel = 4;

    /// <summary>The settlement panel's return (the one-item offer).</summary>
    public const int SettlementReturn = 5;

    /// <summary>A hero card's start: on to the inheritance page.</summary>
    public const int HeroStart = 6;

    /// <summary>Back to the home screen.</summary>
    public const int BackHome = 7;

    /// <summary>The inheritance page's start of the run.</summary>
    public const int RunStart = 8;
}
