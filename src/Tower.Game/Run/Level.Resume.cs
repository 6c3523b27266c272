using Tower.Game.Battle;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>The floor controller's part in a continued run: the floor's enemy stands again.</summary>
public sealed partial class Level
{
    /// <summary>A floor whose own enemy is still to be set up once the enemy table is in.</summary>
    (Enemy enemy, Role? hero)? _heldFloor;

    /// <summary>
    /// A continued run: the enemy kept for the floor stands again as it was. A floor that was held
    /// before its own enemy came (by a floor event or a plot, which a restart does not ask again, or
    /// by the hero scene, which goes on at the next kill) gets its enemy now, paying and gaining
    /// nothing; a hero-scene fight kept without its enemy is set up by the scene. A run kept before
    /// its enemy was kept meets the battle screen's own enemy.
    /// </summary>
    public void ResumeFloor(Enemy enemy, Role? hero)
    {
        int n = StoreKeys.level_num.Value;
        if (enemy.Resume(n, this) != Enemy.Kept.Gone) return;
        if (StoreKeys.my_sc_over.Value == 1 && (StoreKeys.my_boss.Value == 1 || StoreKeys.my_enemy.Value == 1)) return;
        if (role == null)
        {
            _heldFloor = (enemy, hero);
            return;
        }
        SetUpFight(enemy, hero, 1, 0);
    }

    /// <summary>The held floor's enemy, once the enemy table has come.</summary>
    void SetUpHeldFloor()
    {
        if (_heldFloor is not { } held || role == null) return;
        _heldFloor = null;
        SetUpFight(held.enemy, held.hero, 1, 0);
    }
}
