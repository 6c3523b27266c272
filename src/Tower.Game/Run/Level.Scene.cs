using Tower.Game.Battle;

namespace Tower.Game.Run;

/// <summary>The floor controller's part in the hero scene.</summary>
public sealed partial class Level
{
    /// <summary>
    /// Sets a fight up again on the floor already reached, as a resumed run finds it: only the enemy of
    /// the floor (type 1), of a boss fight (type 2) or of a scene enemy (type 3, <paramref name="scrand"/>
    /// the enemy, 0 to draw one) and its numbers. Nothing is paid, gained or opened.
    /// </summary>
    public void SetUpFight(Enemy enemy, Role? trole, int type, int scrand)
    {
        int n = Core.Saved.StoreKeys.level_num.Value;
        int stage = Core.Saved.StoreKeys.level.Value;
        int L = max_start_level == Endless ? n / 300 * 45 : 45 * stage - 45;
        NextEnemy(enemy, trole, type, scrand, n, stage, L);
        enemy.Initialize();
    }
}
