
namespace Tower.Game.Run.Menu;

/// <summary>
/// The kinds of a control of the battle screen's speed button and run menu (<see cref="RunMenuControl.Kind"/>),
/// which decide what a tap does. The numbers are the ones the layouts write.
/// </summary>
public enum RunMenuControlKind
{
    /// <summary>The speed button (×1 → ×2 → ×3 → pause → ×1).</summary>
    Speed = 1,

    /// <summary>Opens the menu (the lowest of the menu's own kinds).</summary>
    OpenMenu = 2,

    /// <summary>Closes the menu.</summary>
    CloseMenu = 3,

    /// <summary>The potion switch.</summary>
    PotionSwitch = 4,

    /// <summary>The potion's life threshold down.</summary>
    PotionDown = 5,

    /// <summary>The potion's life threshold up.</summary>
    PotionUp = 6,

    /// <summary>The event switch.</summary>
    EventSwitch = 7,

    /// <summary>The town switch.</summary>
    TownSwitch = 8,

    /// <summary>The start-paused switch.</summary>
    PauseSwitch = 9,

    /// <summary>The selling switch.</summary>
    SellSwitch = 10,

    /// <summary>The selling's quality limit down.</summary>
    SellDown = 11,

    /// <summary>The selling's quality limit up.</summary>
    SellUp = 12,

    /// <summary>Settles the run after asking (the highest kind).</summary>
    SettleRun = 13,
}
