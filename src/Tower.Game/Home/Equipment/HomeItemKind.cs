namespace Tower.Game.Home.Equipment;

/// <summary>What a <see cref="HomeItem"/> is (<see cref="HomeItem.Kind"/>): an item on its cell or slot,
/// or one of the controls that act on an item. The numbers are the ones the layouts write.</summary>
public enum HomeItemKind
{
    /// <summary>An item on its cell of the collection or slot of the worn set: a tap opens its detail.</summary>
    Item = 1,

    /// <summary>The detail's upgrade: opens the upgrade panel.</summary>
    Upgrade = 2,

    /// <summary>The detail's equip: into the worn set.</summary>
    Equip = 3,

    /// <summary>The detail's unequip: back into the collection.</summary>
    Unequip = 4,

    /// <summary>The upgrade panel's level up.</summary>
    LevelUp = 5,

    /// <summary>The upgrade panel's quality up.</summary>
    QualityUp = 6,

    /// <summary>Closes the upgrade panel and the detail.</summary>
    Close = 7,

    /// <summary>The detail's sell: asks in the sale dialog.</summary>
    Sell = 8,
}
