namespace Tower.Game.Home.Equipment;

/// <summary>What a control of the home equipment panel does (<see cref="HomeEquipmentControl.Kind"/>).
/// The numbers are the ones the layouts write.</summary>
public enum HomeEquipmentControlKind
{
    /// <summary>Opens the panel.</summary>
    Open = 1,

    /// <summary>Closes the panel.</summary>
    Close = 2,
}
