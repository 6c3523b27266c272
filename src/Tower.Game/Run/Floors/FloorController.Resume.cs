using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Saving;

namespace Tower.Game.Run.Floors;

/// <summary>The floor controller's part in a continued run: the floor's enemy stands again.</summary>
public sealed partial class FloorController
{
    /// <summary>A floor whose own enemy is still to be set up once the enemy table is in.</summary>
    (Enemy enemy, Hero? hero)? _heldFloor;

    /// <summary>
    /// A continued run: the enemy kept for the floor stands again as it was. A floor that was held
    /// before its own enemy came (by a floor event or a plot, which a restart does not ask again, or
    /// by the hero scene, which goes on at the next kill) gets its enemy now, paying and gaining
    /// nothing; a hero-scene fight kept without its enemy is set up by the scene. A run kept before
    /// its enemy was kept meets the battle screen's own enemy.
    /// </summary>
    public void ResumeFloor(Enemy enemy, Hero? hero)
    {
        int n = StoreKeys.Floor.Value;
        if (enemy.Resume(n, this) != Enemy.Kept.Gone) return;
        if (StoreKeys.HeroSceneState.Value == 1 && (StoreKeys.HeroSceneBossFight.Value == 1 || StoreKeys.HeroSceneEnemyFight.Value == 1)) return;
        if (CharacterTable == null)
        {
            _heldFloor = (enemy, hero);
            return;
        }
        SetUpFight(enemy, hero, FightKind.Climb, 0);
    }

    /// <summary>The held floor's enemy, once the enemy table has come.</summary>
    void SetUpHeldFloor()
    {
        if (_heldFloor is not { } held || CharacterTable == null) return;
        _heldFloor = null;
        SetUpFight(held.enemy, held.hero, FightKind.Climb, 0);
    }
}
