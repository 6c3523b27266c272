using Tower.Game.Home.Equipment;

namespace Tower.Game.Tests.Rules;

/// <summary>What selling a home item pays, worked out by hand with no screen (its upgrade costs are
/// checked beside the home equipment's own tests).</summary>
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
}
