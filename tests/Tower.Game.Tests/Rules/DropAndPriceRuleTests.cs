/*
 * Checks the pure rules behind item drops, automatic selling, the gamble, the potion price and the
 * skill shop. Rules that draw get a ScriptedRandom, which hands out listed numbers in turn and
 * records each range asked for in Asked. Such a test compares the result and then the recorded
 * ranges, so a changed bound, an extra draw or a swapped order fails even when the result is
 * right. Rules that take an already drawn number or plain values are called directly, with rows on
 * both sides of their thresholds.
 */
using Tower.Game.Battle.Enemies;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Town;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Rules;

/// <summary>The draws of a drop and of the gamble, and what things cost, worked out by hand with no
/// screen; each draw is checked for its range and its place in the order.</summary>
public class DropAndPriceRuleTests
{
    /// <summary>
    /// Each row holds a label, the enemy, the luck, the scripted draws, the ranges that must be
    /// asked for, then the expected list and quality. A null list means no drop, and such a row
    /// scripts a single draw because the quality must not be drawn after a failed chance. With luck
    /// 3 the chance limit is 200 + 3 × 100 = 500.
    /// </summary>
    public static TheoryData<string, EnemyKind, int, int[], (int, int)[], string?, int> Drops => new()
    {
        { "an ordinary enemy at a = 200", EnemyKind.Ordinary, 0, [200, 1], [(1, 10000), (1, 3000)], "1", 6 },
        { "a = 201 drops nothing", EnemyKind.Ordinary, 0, [201], [(1, 10000)], null, 0 },
        // each point of luck is 100 more in 10 000
        { "luck 3 at a = 500", EnemyKind.Ordinary, 3, [500, 2999], [(1, 10000), (1, 3000)], "1", 1 },
        { "luck 3 at a = 501", EnemyKind.Ordinary, 3, [501], [(1, 10000)], null, 0 },
        // a boss always drops: b in [1, 500), then c picks the rare list at 10 or less
        { "a boss, c = 10", EnemyKind.Boss, 0, [9999, 499, 10], [(1, 10000), (1, 500), (1, 100)], "2", 2 },
        { "a boss, c = 11", EnemyKind.Boss, 0, [9999, 51, 11], [(1, 10000), (1, 500), (1, 100)], "1", 3 },
        { "an event boss always the rare list", EnemyKind.EventBoss, 0, [1, 6, 99], [(1, 10000), (1, 500), (1, 100)], "2", 4 },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_draws_its_chance_then_its_quality_then_its_list(string why, EnemyKind kind, int luck, int[] draws,
        (int, int)[] asked, string? list, int quality)
    {
        var random = ScriptedRandom.Of(draws);
        var roll = ItemDrops.Roll(random, kind, luck);
        Assert.Equal(list == null ? null : new DropRoll(list, quality), roll);
        // The sequences must match in length and order; the label only serves as the failure
        // message.
        Assert.True(random.Asked.SequenceEqual(asked), why);
    }

    [Fact]
    public void Ordinary_qualities_come_in_their_shares_of_2999()
    {
        // The index is the quality, so slot 0 must stay empty. The loop covers the whole range (1,
        // 3000), whose upper end is exclusive, and the shares add up to 2999.
        var counts = new int[7];
        for (int b = 1; b < 3000; b++) counts[ItemDrops.QualityOf(b)]++;
        Assert.Equal([0, 2499, 400, 50, 45, 4, 1], counts);
    }

    /// <summary>
    /// The lower bound is applied first and the upper last: 4 with bounds 5 and 3 rises to 5, then
    /// falls to 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 2)]
    [InlineData(6, 2, 3, 3)]
    [InlineData(2, 2, 3, 2)]
    [InlineData(4, 5, 3, 3)]    // a crossed pair ends at the upper bound
    public void The_quality_drawn_stays_within_the_template(int quality, int min, int max, int kept) =>
        Assert.Equal(kept, ItemDrops.Bounded(quality, min, max));

    [Theory]
    [InlineData(10, 650, 4)]
    [InlineData(4, 3000, 1)]     // stages 1 to 4 always 1
    [InlineData(10, 299, 1)]
    [InlineData(50, 3000, 10)]   // never above 10
    [InlineData(0, 5000, 1)]     // endless
    public void An_item_found_has_the_level_of_the_stage_and_floor(int stage, int floor, int level) =>
        Assert.Equal(level, ItemDrops.ItemLevel(stage, floor));

    /// <summary>
    /// A limit of 0 is not the same as none: 0 still sells quality 1, while null sells nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, true)]
    [InlineData(3, 1, false)]
    [InlineData(1, null, false)]   // switched off
    [InlineData(1, 0, true)]
    [InlineData(2, 0, false)]
    public void Automatic_selling_takes_items_up_to_its_number_plus_1(int quality, int? limit, bool sold) =>
        Assert.Equal(sold, ItemDrops.SoldAtOnce(quality, limit));

    /// <summary>
    /// Both rows fit quality × (money + 5 × level): 2 × (20 + 5 × 4) = 80.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 1, 25)]
    [InlineData(2, 20, 4, 80)]
    public void An_item_sold_at_once_brings_its_quality_times_its_worth(int quality, int money, int level, int gold) =>
        Assert.Equal(gold, ItemDrops.SalePrice(quality, money, level));

    [Theory]
    [InlineData(10, 3)]
    [InlineData(0, 3)]
    [InlineData(11, 2)]
    [InlineData(30, 2)]
    [InlineData(31, 1)]
    [InlineData(99, 1)]
    public void A_gamble_offer_draws_its_item_then_its_quality(int q, int quality)
    {
        // The two calls share one random, so the item must be drawn first: it takes the 4 and the
        // quality takes q. The item's range ends at the 7 passed in.
        var random = ScriptedRandom.Of(4, q);
        Assert.Equal(4, TownPrices.GambleItem(random, 7));
        Assert.Equal(quality, TownPrices.GambleQuality(random));
        Assert.True(random.Asked.SequenceEqual([(0, 7), (0, 100)]));
    }

    /// <summary>
    /// The discount is a percentage of the price: 20 percent of 250 is 50, which leaves 200.
    /// </summary>
    [Fact]
    public void The_potion_shop_sells_at_250_less_the_discount()
    {
        Assert.Equal(250, TownPrices.Discount(TownPrices.PotionPrice, 0));
        Assert.Equal(200, TownPrices.Discount(TownPrices.PotionPrice, 20));
        Assert.Equal(0, TownPrices.Discount(TownPrices.PotionPrice, 100));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(9, false)]
    public void Four_towns_in_ten_show_the_skill_shop(int a, bool skills) => Assert.Equal(skills, SkillShopDraws.OpensSkillShop(a));

    [Fact]
    public void The_own_offers_stop_at_two_and_skip_repeats_and_what_cannot_be_raised()
    {
        string[] candidates = ["a", "b", "c", "d"];
        // a, a again, b (full), c: the offers are a and c after four draws
        var random = ScriptedRandom.Of(0, 0, 1, 2);
        // A repeat or a refused candidate uses up a draw without adding an offer. The range stays
        // (0, 4) throughout, so candidates already offered are not taken out of the pool.
        Assert.Equal(["a", "c"], SkillShopDraws.OwnOffers(random, candidates, c => c != "b"));
        Assert.Equal(4, random.Asked.Count);
        Assert.All(random.Asked, r => Assert.Equal((0, 4), r));
    }

    [Fact]
    public void The_own_offers_give_up_after_twenty_draws()
    {
        // The draws come from a seeded Random here, as only their number matters. The predicate
        // refuses every candidate, so the limit on draws is what ends the search.
        var random = new ScriptedRandom(new Random(1));
        Assert.Empty(SkillShopDraws.OwnOffers(random, ["a", "b"], _ => false));
        Assert.Equal(SkillShopDraws.OwnDraws, random.Asked.Count);
        Assert.Empty(SkillShopDraws.OwnOffers(random, [], _ => true));   // nothing to draw from: no draw
        Assert.Equal(SkillShopDraws.OwnDraws, random.Asked.Count);
    }

    /// <summary>
    /// Besides hero 4 and the player's own hero, the highest stage decides: hero 2 needs stage 6
    /// and hero 3 needs stage 4, while heroes 5 and 1 are already allowed at stage 1.
    /// </summary>
    [Theory]
    [InlineData(4, "1", 10, false)]   // hero 4 offers nothing
    [InlineData(1, "1", 10, false)]   // nor the hero's own list
    [InlineData(2, "1", 5, false)]
    [InlineData(2, "1", 6, true)]
    [InlineData(3, "1", 3, false)]
    [InlineData(3, "1", 4, true)]
    [InlineData(5, "1", 1, true)]
    [InlineData(1, "3", 1, true)]
    public void Which_other_heroes_may_offer_a_skill(int b, string heroId, int highestStage, bool allowed) =>
        Assert.Equal(allowed, SkillShopDraws.OtherHeroAllowed(b, heroId, highestStage));
}
