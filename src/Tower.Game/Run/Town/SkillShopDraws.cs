namespace Tower.Game.Run.Town;

/// <summary>
/// The skill shop's draws, on plain values and the floor controller's random source: which entrance a
/// town shows, the hero's own offers and which other hero's list may offer one.
/// <see cref="Floors.FloorController"/> looks the skills up in the tables and makes the offer cards.
/// </summary>
public static class SkillShopDraws
{
    /// <summary>Attempts at finding the skill shop's own offers, and its other-hero offer.</summary>
    public const int OwnDraws = 20, OtherDraws = 30;

    /// <summary>The town shows the skill shop's entrance for a in [0, 10) up to 3 (4 towns in 10),
    /// else the potion shop's.</summary>
    public static bool OpensSkillShop(int a) => a <= 3;

    /// <summary>
    /// The hero's own offers: up to <see cref="OwnDraws"/> draws of a candidate (in [0, count)), stopping
    /// at two offers; a candidate drawn again, or one that cannot be raised, is a failed draw.
    /// </summary>
    public static List<string> OwnOffers(Random random, IReadOnlyList<string> candidates, Func<string, bool> raisable)
    {
        var offered = new List<string>();
        for (int i = 0; i < OwnDraws && offered.Count < 2 && candidates.Count > 0; i++)
        {
            string c = candidates[random.Next(0, candidates.Count)];
            if (!offered.Contains(c) && raisable(c)) offered.Add(c);
        }
        return offered;
    }

    /// <summary>Whether hero b's list may offer a skill (b drawn in [1, 6)): never hero 4 nor the hero's
    /// own, hero 2 only once stage 6 is open and hero 3 once stage 4 is.</summary>
    public static bool OtherHeroAllowed(int b, string heroId, int highestOpenStage) =>
        b != 4 && b.ToString() != heroId && !(b == 2 && highestOpenStage <= 5) && !(b == 3 && highestOpenStage <= 3);
}
