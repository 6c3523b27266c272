using Tower.Game.Screens;

namespace Tower.Game.Battle;

/// <summary>The values of <see cref="GameScreen.Clock"/>: whether the battle clock runs this frame.</summary>
public static class BattleClock
{
    /// <summary>The battle runs: every battle timer advances.</summary>
    public const int Running = 1;

    /// <summary>Held by a dialog, a shop, an event, a menu or the loading cover (the first value).</summary>
    public const int Held = 2;
}
