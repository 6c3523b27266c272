using Tower.Game.Battle;

namespace Tower.Game.Screens;

/// <summary>The battle's speed and whether its fight and hero are ready: changed only here.</summary>
public sealed partial class GameScreen
{
    /// <summary>The fastest speed; the speed control goes from it back to paused.</summary>
    public const int TopBattleSpeed = 3;

    /// <summary>Sets the battle's speed, 0 (paused) to <see cref="TopBattleSpeed"/>.</summary>
    public void SetBattleSpeed(int speed) => BattleSpeed = Math.Clamp(speed, 0, TopBattleSpeed);

    /// <summary>The speed control's step: X1, X2, X3, paused, X1...; returns the new speed.</summary>
    public int NextBattleSpeed()
    {
        SetBattleSpeed(BattleSpeed == TopBattleSpeed ? 0 : BattleSpeed + 1);
        return BattleSpeed;
    }

    /// <summary>The floor controller's tables have arrived: the fight is on.</summary>
    public void FightStarted() => FightReady = BattleReady.Ready;

    /// <summary>The run has ended: no fight is under way any more.</summary>
    public void FightEnded() => FightReady = BattleReady.NotReady;

    /// <summary>The hero is built.</summary>
    public void HeroBuilt() => HeroReady = BattleReady.Ready;

    /// <summary>Sets the clock whatever the holds say, for a test that needs the battle held with no
    /// overlay open, or running under one; the game itself changes it only by its holds.</summary>
    public void ForceClockForTest(BattleClock clock) => Clock = clock;
}
