
namespace Tower.Game.Run.Menu;

/// <summary>
/// The kinds of a control of the battle screen's speed button and run menu (<see cref="RunMenuControl.Kind"/>),
/// which decide what a tap does. The numbers are the ones the layouts write.
/// </summary>
public static class RunMenuControlKind
{
    /// <summary>The speed button (×1 → ×2 → ×3 → pause → ×1).</summary>
    public const int Speed = 1;

    /// <summary>Opens the menu (the lowest of the menu's own kinds).</summary>
    public const int OpenMenu = 2;

    /// <summary>Closes the menu.</summary>
    public const int CloseMenu = 3;

    /// <summary>The potion switch.</summary>
    public const int PotionSwitch = 4;

    /// <summary>The potion's life threshold down.</summary>
    public const int PotionDown = 5;

    /// <summary>The potion's life threshold up.</summary>
    public const int PotionUp = 6;

    /// <summary>The event switch.</summary>
    public const int EventSwitch = 7;

    /// <summary>The town switch.</summary>
    public const int TownSwitch = 8;

    /// <summary>The start-paused switch.</summary>
    public const int PauseSwitch = 9;

    /// <summary>The selling switch.</summary>
    public const int SellSwitch = 10;

    /// <summary>The selling's quality limit down.</summary>
    public const int SellDown = 11;

    /// <summary>The selling's quality limit up.</summary>
    public const int SellUp = 12;

    /// <summary>Settles the run after asking (the highest kind).</summary>
    public const int SettleRun = 13;
}
