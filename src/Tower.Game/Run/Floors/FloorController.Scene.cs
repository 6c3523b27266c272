using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Saving;

namespace Tower.Game.Run.Floors;

/// <summary>The floor controller's part in the hero scene.</summary>
public sealed partial class FloorController
{
    /// <summary>
    /// Sets a fight up again on the floor already reached, as a resumed run finds it: only the enemy of
    /// the floor, of a boss fight or of a scene enemy (<paramref name="enemyKey"/> the enemy, 0 to draw
    /// one) and its numbers. Nothing is paid, gained or opened.
    /// </summary>
    public void SetUpFight(Enemy enemy, Hero? hero, FightKind kind, int enemyKey)
    {
        int n = StoreKeys.Floor.Value;
        int stage = StoreKeys.Stage.Value;
        int stageBonus = LastFloor == Endless ? n / 300 * 45 : 45 * stage - 45;
        NextEnemy(enemy, hero, kind, enemyKey, n, stage, stageBonus);
        enemy.ShowStats();
    }
}
