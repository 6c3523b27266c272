namespace Tower.Game.Run.Town;

/// <summary>The town's prices on plain numbers: the potion shop's, the hero's discount, and the
/// gamble's item level and price.</summary>
public static class TownPrices
{
    /// <summary>The potion shop's price before the discount.</summary>
    public const int PotionPrice = 250;

    /// <summary>A shop price after the hero's discount: p less trunc(p × discount / 100); a discount below 1 is none.</summary>
    public static int Discount(int price, int discountPercent) => discountPercent >= 1 ? price - price * discountPercent / 100 : price;

    /// <summary>A gamble item's level: (stage / 5) × (floor / 300) in single precision, truncated and
    /// kept within 1 to 10.</summary>
    public static int GambleItemLevel(int stage, int floor) => (int)Math.Clamp(stage / 5f * (floor / 300f), 1f, 10f);

    /// <summary>A gamble item's price: 5 × quality × (its money + 5 × its level).</summary>
    public static int GamblePrice(int quality, int basePrice, int itemLevel) => 5 * quality * (basePrice + 5 * itemLevel);

    /// <summary>The item of a gamble offer: its index in the ordinary list of <paramref name="items"/>
    /// entries, drawn from the town's random source.</summary>
    public static int GambleItem(Random random, int items) => random.Next(0, items);

    /// <summary>The quality of a gamble offer, drawn after its item: q in [0, 100); 10 or less gives 3,
    /// 30 or less 2, else 1.</summary>
    public static int GambleQuality(Random random)
    {
        int q = random.Next(0, 100);
        return q <= 10 ? 3 : q <= 30 ? 2 : 1;
    }
}
