namespace Tower.Game.Battle.Skills;

/// <summary>
/// The numbers of the hero's skills, active and passive, on plain values: an effect's value at a
/// level, the share of attack it strikes or heals with, the skill-heal and skill-shield bonuses, the
/// life costs, the automatic rule and the cooldown's run. <see cref="HeroSkill"/> and the talent rules
/// carry the effects out.
/// </summary>
public static class SkillFormulas
{
    /// <summary>An effect's value at a level: its base value and its increase for every level above 1.</summary>
    public static int ValueAtLevel(int baseValue, int increase, int level) => baseValue + increase * (level - 1);

    /// <summary>v percent of a number (attack, defence, maximum life), truncated.</summary>
    public static int Share(int value, int percent) => value * percent / 100;

    /// <summary>A skill heal: the amount, plus the hero's skill-heal bonus in percent.</summary>
    public static int SkillHeal(int amount, int bonusPercent) => bonusPercent >= 1 ? amount + bonusPercent * amount / 100 : amount;

    /// <summary>A skill shield: v percent of maximum life, plus the hero's skill-shield bonus in percent.</summary>
    public static int SkillShield(int maxLife, int percent, int bonusPercent)
    {
        int s = maxLife * percent / 100;
        return bonusPercent >= 1 ? s + s * bonusPercent / 100 : s;
    }

    /// <summary>A life cost in percent of maximum life; it cannot be paid when it would take all the life left.</summary>
    public static int LifeCost(int maxLife, int percent) => maxLife * percent / 100;

    /// <summary>Pays a life cost from the life left (a cast's costs are paid one after the other);
    /// false, and nothing paid, when it would take all of it.</summary>
    public static bool PaysLife(ref int life, int maxLife, int percent)
    {
        int cost = LifeCost(maxLife, percent);
        if (cost >= life) return false;
        life -= cost;
        return true;
    }

    /// <summary>The automatic rule's threshold in percent by the player's choice: 25, 50, 75 or 100.</summary>
    public static int AutoCastThreshold(int choice) => choice switch { 1 => 50, 2 => 75, 3 => 100, _ => 25 };

    /// <summary>Whether the automatic rule wants a cast: whenever ready, while energy is above the
    /// threshold, or while life is below it (in percent of their maximum).</summary>
    public static bool AutoCastWanted(AutoCastRule rule, int threshold, int energy, int maxEnergy, int life, int maxLife) => rule switch
    {
        AutoCastRule.EnergyAbove => maxEnergy > 0 && energy * 100 / (float)maxEnergy > threshold,
        AutoCastRule.LifeBelow => maxLife > 0 && life * 100 / (float)maxLife < threshold,
        AutoCastRule.WhenReady => true,
        _ => false,
    };

    /// <summary>The cooldown's fill after a frame: the span is the cooldown less the hero's cut, and the
    /// battle's speed runs it faster.</summary>
    public static float CooldownAfter(float fill, float dt, float span, float speed) => fill - dt / span * speed;
}
