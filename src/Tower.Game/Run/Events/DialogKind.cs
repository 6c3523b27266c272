
namespace Tower.Game.Run.Events;

/// <summary>
/// The kinds of the shared yes/no dialog (<see cref="DialogButton.Kind"/>), which decide what its
/// two buttons do. The numbers are the ones the layouts write.
/// </summary>
public enum DialogKind
{
    /// <summary>A floor's event: yes takes its reward.</summary>
    FloorEvent = 1,

    /// <summary>Selling an item of the run.</summary>
    ItemSale = 2,

    /// <summary>The offer, when a run ends, to buy one item it found.</summary>
    EndOfRunOffer = 3,

    /// <summary>The run left unfinished when the game was closed: yes goes back into it (also set in a layout).</summary>
    ResumeRun = 4,

    /// <summary>Choosing the run's mode.</summary>
    RunMode = 5,

    /// <summary>Settling the run from the menu.</summary>
    SettleRun = 6,

    /// <summary>Selling an item of the home equipment.</summary>
    HomeSale = 7,

    /// <summary>The account gate: log in or create an account.</summary>
    AccountGate = 8,
}
