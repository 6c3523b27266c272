
namespace Tower.Game.Run.Equipment;

/// <summary>
/// The kinds of an item of the run or of its detail panel's buttons (<see cref="RunItem.Kind"/>), which
/// decide what a tap does. The numbers are the ones the layouts write.
/// </summary>
public enum RunItemKind
{
    /// <summary>An item in its place: shows its detail (the first value).</summary>
    ShowDetail = 1,

    /// <summary>The detail's button that puts the item on.</summary>
    PutOn = 2,

    /// <summary>The detail's button that sells the item from the bag.</summary>
    SellFromBag = 3,

    /// <summary>The detail's button that buys the item for home (the end-of-run offer).</summary>
    BuyForHome = 4,

    /// <summary>The detail's button that takes the item off.</summary>
    TakeOff = 5,

    /// <summary>The detail's button that sells the item while worn.</summary>
    SellWorn = 6,
}
