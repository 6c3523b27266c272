using Tower.Game.Battle.Enemies;
using Tower.Game.Content;

namespace Tower.Game.Run.Equipment;

/// <summary>
/// What a defeated enemy drops, on plain numbers and the bag's random source: whether it drops, the
/// list and the quality, the template, the template's quality bounds, the level of an item found now
/// and the automatic selling. <see cref="Bag"/> makes the item and shows it.
/// </summary>
public static class ItemDrops
{
    /// <summary>
    /// The first draws of a drop, in this order: a in [1, 10000); an ordinary enemy drops only when
    /// a − 100 × the hero's drop luck ≤ 200, then b in [1, 3000) from the ordinary list; a boss always
    /// drops, b in [1, 500), then c in [1, 100) picks the rare list for an event boss or when c ≤ 10.
    /// Null when nothing drops.
    /// </summary>
    public static DropRoll? Roll(Random random, EnemyKind kind, int dropLuck)
    {
        int a = random.Next(1, 10000);
        if (kind <= EnemyKind.Ordinary)
        {
            if (a - 100 * dropLuck > 200) return null;
            return new DropRoll(EquipTable.Ordinary, QualityOf(random.Next(1, 3000)));
        }
        int b = random.Next(1, 500);
        int c = random.Next(1, 100);
        return new DropRoll(kind == EnemyKind.EventBoss || c <= 10 ? EquipTable.Rare : EquipTable.Ordinary, QualityOf(b));
    }

    /// <summary>The quality of b: 1 → 6; 2 to 5 → 5; 6 to 50 → 4; 51 to 100 → 3; 101 to 500 → 2; above → 1.</summary>
    public static int QualityOf(int b) => b switch
    {
        <= 1 => 6,
        <= 5 => 5,
        <= 50 => 4,
        <= 100 => 3,
        <= 500 => 2,
        _ => 1,
    };

    /// <summary>The template of a list of <paramref name="count"/>: one more draw, in [0, count).</summary>
    public static int PickTemplate(Random random, int count) => random.Next(0, count);

    /// <summary>The quality drawn, kept within the template's bounds (the lower bound wins a crossed pair).</summary>
    public static int Bounded(int quality, int min, int max)
    {
        if (quality < min) quality = min;
        if (quality > max) quality = max;
        return quality;
    }

    /// <summary>
    /// The level of an item found now: the stage ÷ 5 times the floor ÷ 300 (each an integer division),
    /// kept within 1 and 10. Stage 10 at floor 650 gives 4; stages 1 to 4 always 1.
    /// </summary>
    public static int ItemLevel(int stage, int floor) => (int)Math.Clamp((float)(stage / 5) * (float)(floor / 300), 1f, 10f);

    /// <summary>The automatic selling (when on, with its limit) sells every item up to the limit + 1 in quality.</summary>
    public static bool SoldAtOnce(int quality, int? limit) => limit is { } l && quality <= l + 1;

    /// <summary>What an item sold at once brings: quality × (its money + 5 × its level).</summary>
    public static int SalePrice(int quality, int basePrice, int itemLevel) => quality * (basePrice + 5 * itemLevel);
}
