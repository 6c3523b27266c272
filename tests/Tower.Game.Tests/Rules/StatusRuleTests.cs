using Tower.Game.Battle.Statuses;

namespace Tower.Game.Tests.Rules;

/// <summary>The numbers of the hero-skill statuses, worked out by hand with no screen.</summary>
public class StatusRuleTests
{
    [Theory]
    [InlineData(20, 40, 8)]
    [InlineData(20, 5, 1)]     // 100 is 1 point
    [InlineData(10, 9, 1)]     // 90 is below a point: still 1
    [InlineData(0, 500, 1)]    // even nothing raises by 1
    [InlineData(30, 333, 99)]  // 9990 ÷ 100, truncated
    public void A_raise_of_attack_or_defence_is_at_least_one_point(int percent, int baseValue, int raise) =>
        Assert.Equal(raise, StatusFormulas.Raise(percent, baseValue));

    [Theory]
    [InlineData(20, 500, 100)]
    [InlineData(1, 50, 0)]      // life may gain nothing
    public void A_raise_of_maximum_life_is_its_share(int percent, int baseMaxLife, int raise) =>
        Assert.Equal(raise, StatusFormulas.LifeRaise(percent, baseMaxLife));

    [Theory]
    [InlineData(100f, 10, 90f)]
    [InlineData(55f, 10, 50f)]    // 5.5 whole points: 5
    [InlineData(100f, 150, 0f)]   // never below 0
    [InlineData(100f, 0, 100f)]
    public void An_armour_break_takes_whole_points_of_defence(float defence, int breakPercent, float left) =>
        Assert.Equal(left, StatusFormulas.BrokenDefence(defence, breakPercent));

    [Fact]
    public void Breaking_again_lowers_the_defence_again()
    {
        // the recalculation always lowers what is there: two ticks of 10 leave 100 at 90, then 72
        float defence = StatusFormulas.BrokenDefence(100f, 10);
        Assert.Equal(72f, StatusFormulas.BrokenDefence(defence, 20));
    }

    [Theory]
    [InlineData(99.9f, 50.5f, 20, 19, 10)]   // the whole points of each, then 20 percent
    [InlineData(10f, 4f, 5, 0, 0)]
    public void A_weakening_takes_a_share_of_attack_and_defence(float attack, float defence, int percent, int attackTaken, int defenceTaken) =>
        Assert.Equal((attackTaken, defenceTaken), StatusFormulas.Weakening(attack, defence, percent));
}
