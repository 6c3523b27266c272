
namespace Tower.Game.Run.Events;

/// <summary>
/// The kinds of the shared yes/no dialog (<see cref="DialogButton.Kind"/>), which decide what its
/// two buttons do. The numbers are the ones the layouts write.
/// </summary>
public static class DialogKind
{
    /// <summary>A floor's event: yes takes its reward.</summary>
    public const int FloorEvent = 1;

    /// <summary>Selling an item of the run.</summary>
    public const int ItemSale = 2;

    /// <summary>The offer, when a run ends, to buy one item it found.</summary>
    public const int EndOfRunOffer = 3;

    /// <summary>The run left unfinished when the game was closed: yes goes back into it (also set in a layout).</summary>
    public const int ResumeRun = 4;

    /// <summary>Choosing the run's mode.</summary>
    public const int RunMode = 5;

    /// <summary>Settling the run from the menu.</summary>
    public const int SettleRun = 6;

    /// <summary>Selling an item of the home equipment.</summary>
    public const int HomeSale = 7;

    /// <summary>The account gate: log in or create an account.</summary>
    public const int AccountGate = 8;
}
