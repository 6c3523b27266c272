namespace Tower.Game.Home.Equipment;

/// <summary>What an upgrade of a home item buys (<see cref="HomeItem.BuyUpgrade"/>).</summary>
public enum HomeUpgrade
{
    /// <summary>The next level, up to 10.</summary>
    Level = 1,

    /// <summary>The next quality, up to the item's highest.</summary>
    Quality = 2,
}
