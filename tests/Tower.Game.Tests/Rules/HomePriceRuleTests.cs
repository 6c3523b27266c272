using Tower.Game.Home.Equipment;
using Tower.Game.Home.PublicSkills;

namespace Tower.Game.Tests.Rules;

/// <summary>What selling a home item pays and what public skills cost, worked out by hand with no
/// screen (the single upgrade costs and level prices are checked beside their features' own tests).</summary>
public class HomePriceRuleTests
{
    [Theory]
    [InlineData(301, 150)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(-40, 0)]   // never less than nothing
    [InlineData(int.MaxValue, 1073741823)]
    public void Selling_pays_half_the_diamonds_put_in(int paid, int price) =>
        Assert.Equal(price, HomeItemPrices.SalePrice(paid));

    [Fact]
    public void Upgrading_twice_then_selling_gives_back_half_of_both()
    {
        // an entry worth 200: level 1 costs 110 and quality 1 costs 300; the sale pays 205
        int paid = HomeItemPrices.LevelCost(200, 1) + HomeItemPrices.QualityCost(200, 1);
        Assert.Equal(410, paid);
        Assert.Equal(205, HomeItemPrices.SalePrice(paid));
    }

    [Theory]
    [InlineData(100, 7)]
    [InlineData(3, 12)]      // 3 never grows by a quarter: every level costs 3
    [InlineData(7, 10)]      // 7, 8, 10, 12, ...
    [InlineData(0, 4)]
    [InlineData(1000000000, 6)]   // the sum stops at the largest number a purse holds
    public void The_refund_of_a_skill_is_what_its_levels_were_bought_for(int firstPrice, int levels)
    {
        long paid = 0;
        for (int level = 0; level < levels; level++) paid += PublicSkillPrices.Price(firstPrice, level);
        Assert.Equal(Math.Min(paid, int.MaxValue), PublicSkillPrices.Cost(firstPrice, levels));
    }
}
