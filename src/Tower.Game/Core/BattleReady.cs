namespace Tower.Game.Core;

/// <summary>The values of <see cref="AttData.over"/> (the floor's tables have arrived and the fight is
/// on) and <see cref="AttData.roleover"/> (the hero is built).</summary>
public static class BattleReady
{
    public const int Ready = 1;

    /// <summary>Not yet, or no longer (the first value).</summary>
    public const int NotReady = 2;
}
