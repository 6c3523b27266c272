
namespace Tower.Game.Home.Setup;

/// <summary>
/// The kinds of a run-setup control (<see cref="RunSetupControl.Kind"/>), which decide what a tap does.
/// The numbers are the ones the layouts write.
/// </summary>
public enum RunSetupControlKind
{
    /// <summary>The title's start: settles a run left unfinished, then asks for the mode.</summary>
    TitleStart = 1,

    /// <summary>A cell of the stage page.</summary>
    StageCell = 2,

    /// <summary>The stage page's confirm: on to the hero page.</summary>
    StageConfirm = 3,

    /// <summary>Closes the run-setup panel.</summary>
    ClosePanel = 4,

    /// <summary>The settlement panel's return (the one-item offer).</summary>
    SettlementReturn = 5,

    /// <summary>A hero card's start: on to the inheritance page.</summary>
    HeroStart = 6,

    /// <summary>Back to the home screen.</summary>
    BackHome = 7,

    /// <summary>The inheritance page's start of the run.</summary>
    RunStart = 8,
}
