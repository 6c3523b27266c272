using Tower.Game.Screens;

namespace Tower.Game.Battle;

/// <summary>The values of <see cref="GameScreen.Clock"/>: whether the battle clock runs this frame.</summary>
public enum BattleClock
{
    /// <summary>The battle runs: every battle timer advances.</summary>
    Running = 1,

    /// <summary>Held by a dialog, a shop, an event, a menu or the loading cover (the first value).</summary>
    Held = 2,
}
