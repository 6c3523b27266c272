namespace Tower.Game.Home.Equipment;

/// <summary>The two steps of selling a home item (<see cref="HomeItem.Sell"/>).</summary>
public enum SaleStep
{
    /// <summary>Asks in the sale dialog, naming the price.</summary>
    Ask = 1,

    /// <summary>The dialog's yes: pays, takes the item away and stores both sets.</summary>
    Confirm = 2,
}
