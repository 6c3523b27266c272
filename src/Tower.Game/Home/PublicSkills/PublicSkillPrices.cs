namespace Tower.Game.Home.PublicSkills;

/// <summary>What the public skills' levels cost in diamonds, on plain numbers; the public-skill panel
/// takes the price and pays back the cost.</summary>
public static class PublicSkillPrices
{
    /// <summary>The price of the next level of a skill at level <paramref name="level"/>: "money",
    /// raised by a quarter (truncated) for each level bought. 100 costs 100, 125, 156, 195, 243.</summary>
    public static int Price(int firstPrice, int level)
    {
        long p = Math.Max(0, firstPrice);
        for (int i = 0; i < level; i++)
        {
            long next = p + p / 4;
            if (next == p) break;
            if (next > int.MaxValue) return int.MaxValue;
            p = next;
        }
        return (int)p;
    }

    /// <summary>What the first <paramref name="levels"/> levels of a skill cost together: at
    /// "money" 100, three levels cost 381. Nothing for no level.</summary>
    public static long Cost(int firstPrice, int levels)
    {
        long total = 0, p = Math.Max(0, firstPrice);
        for (int i = 0; i < levels; i++)
        {
            if (i > 0)
            {
                long next = p + p / 4;
                // a price that no longer grows costs the same for every level left
                if (next == p) return Math.Min(int.MaxValue, total + p * (levels - i));
                p = next;
            }
            total += p;
            if (total >= int.MaxValue) return int.MaxValue;
        }
        return total;
    }
}
