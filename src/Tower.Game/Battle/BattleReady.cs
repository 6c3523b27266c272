using Tower.Game.Screens;

namespace Tower.Game.Battle;

/// <summary>The values of <see cref="GameScreen.FightReady"/> (the floor's tables have arrived and the fight is
/// on) and <see cref="GameScreen.HeroReady"/> (the hero is built).</summary>
public enum BattleReady
{
    Ready = 1,

    /// <summary>Not yet, or no longer (the first value).</summary>
    NotReady = 2,
}
