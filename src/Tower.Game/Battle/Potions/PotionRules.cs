namespace Tower.Game.Battle.Potions;

/// <summary>
/// The potions' numbers, on plain values: the refill's run, the automatic use's threshold, the heal and
/// when a potion raises maximum life. <see cref="PotionButton"/> counts the potions in hand and shows them.
/// </summary>
public static class PotionRules
{
    /// <summary>Seconds of battle time a potion takes to refill.</summary>
    public const float RefillSeconds = 30f;

    /// <summary>The refill's progress after a frame: from 1 down to 0 over the refill period (in seconds
    /// of battle time), faster with the battle's speed.</summary>
    public static float RefillAfter(float progress, float dt, int speed, float period) => progress - dt * speed / period;

    /// <summary>Whether the automatic use drinks: life at or below the chosen threshold (25, 50, 75 or 100
    /// percent of the maximum); never with no maximum life.</summary>
    public static bool AutoDrinkDue(int life, int maxLife, int thresholdChoice)
    {
        if (maxLife <= 0) return false;
        int threshold = thresholdChoice switch { 1 => 50, 2 => 75, 3 => 100, _ => 25 };
        return life * 100f / maxLife <= threshold;
    }

    /// <summary>A potion's heal: its share in percent of maximum life, truncated.</summary>
    public static int Heal(int maxLife, int healPercent) => maxLife * healPercent / 100;

    /// <summary>A potion drunk with life above 90% of the maximum (after its heal) raises the maximum
    /// by the hero's gain, when he has one.</summary>
    public static bool RaisesMaxLife(int life, int maxLife, int maxLifePerPotion) =>
        maxLife > 0 && (float)life / maxLife > 0.9f && maxLifePerPotion >= 1;
}
