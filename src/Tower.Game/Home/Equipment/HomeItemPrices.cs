namespace Tower.Game.Home.Equipment;

/// <summary>What the home equipment's upgrades cost and what selling an item pays, in diamonds, on
/// plain numbers; <see cref="HomeItem"/> takes and pays them.</summary>
public static class HomeItemPrices
{
    /// <summary>
    /// The diamonds the next level costs at level <paramref name="level"/> of an item whose entry's
    /// "masonry" is <paramref name="m"/>: c = m ÷ 2, then max(level, 1) times c + c × 10 ÷ 100.
    /// At m = 200: 110, 121, 133 for levels 1 to 3.
    /// </summary>
    public static int LevelCost(int m, int level)
    {
        long c = m / 2;
        for (int i = 0; i < Math.Max(level, 1); i++)
        {
            long next = c + c * 10 / 100;
            // a cost that no longer grows (or has grown past any purse) stays where it is
            if (next == c || next > int.MaxValue) { c = Math.Min(next, int.MaxValue); break; }
            c = next;
        }
        return (int)c;
    }

    /// <summary>
    /// The diamonds the next quality costs at quality <paramref name="quality"/>: e = m, then for
    /// j = 1 to max(quality, 1) e + e × 50 ÷ 100, the step tripled at j = 4 and six times at j = 5.
    /// At m = 100: 150, 225, 337, 841, 3,361 for qualities 1 to 5.
    /// </summary>
    public static int QualityCost(int m, int quality)
    {
        long e = m;
        for (int j = 1; j <= Math.Max(quality, 1); j++)
        {
            long f = e * 50 / 100;
            if (j == 4) f *= 3;
            else if (j == 5) f *= 6;
            if (f == 0 || e + f > int.MaxValue) { e = Math.Min(e + f, int.MaxValue); break; }
            e += f;
        }
        return (int)e;
    }

    /// <summary>What selling pays: half the diamonds put into the item, truncated (301 pays 150),
    /// never less than nothing.</summary>
    public static int SalePrice(int diamondsPaid) => Math.Max(0, diamondsPaid / 2);
}
