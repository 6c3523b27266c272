using Tower.Game.Battle.Heroes;

namespace Tower.Game.Run.Events;

/// <summary>
/// The draws and gifts of a floor event, on plain numbers and the events' random source: which event
/// opens, what the red potion gives or takes, and the priest's price.
/// <see cref="FloorEvents"/> asks the player, applies the gift to the hero and tells him.
/// </summary>
public static class FloorEventRules
{
    /// <summary>What the priest asks for a full heal.</summary>
    public const int PriestPrice = 50;

    /// <summary>Which event opens (after the hero scene's draw did not start it): r2 in [1, 100), then r3
    /// in [1, 6); the hidden cave when r2 ≤ 2, else event r3.</summary>
    public static FloorEventKind Draw(Random random)
    {
        int r2 = random.Next(1, 100);
        int r3 = random.Next(1, 6);
        return r2 <= 2 ? FloorEventKind.HiddenCave : (FloorEventKind)r3;
    }

    /// <summary>The red potion works when the roll (in [1, 100), drawn for every event) is 60 or less.</summary>
    public static bool PotionWorks(int roll) => roll <= 60;

    /// <summary>What a potion that works gives: b in [1, 4) picks 5 attack, 5 defence or 25 maximum life.</summary>
    public static (HeroStat Stat, int Amount) PotionGift(Random random) => random.Next(1, 4) switch
    {
        1 => (HeroStat.Attack, 5),
        2 => (HeroStat.Defence, 5),
        _ => (HeroStat.MaxLife, 25),
    };

    /// <summary>The life a potion's side effect leaves: 30% of the maximum less, and 10 when that is none.</summary>
    public static int PotionSideEffect(int life, int maxLife)
    {
        life -= (int)(maxLife * 0.3f);
        return life <= 0 ? 10 : life;
    }
}
