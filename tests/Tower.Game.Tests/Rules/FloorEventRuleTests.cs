/*
 * Checks the floor event rules: which event opens, whether the red potion works, what it gives and
 * what it costs when it fails. The two rules that draw run on a ScriptedRandom, and the ranges
 * they asked for are compared as well as the result. The other two take plain numbers, with rows
 * at their limits.
 */
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Events;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Rules;

/// <summary>The draws and gifts of a floor event, worked out by hand with no screen.</summary>
public class FloorEventRuleTests
{
    [Theory]
    [InlineData(1, 5, FloorEventKind.HiddenCave)]
    [InlineData(2, 1, FloorEventKind.HiddenCave)]   // 2 in 99 are the cave, whatever r3
    [InlineData(3, 1, FloorEventKind.RedPotion)]
    [InlineData(99, 2, FloorEventKind.LightAltar)]
    [InlineData(50, 3, FloorEventKind.WarriorAltar)]
    [InlineData(50, 4, FloorEventKind.KingAltar)]
    [InlineData(50, 5, FloorEventKind.Priest)]
    public void An_event_draws_the_cave_chance_then_its_kind(int r2, int r3, FloorEventKind kind)
    {
        // Both numbers are drawn even when the first already decides on the cave, so the count of
        // draws does not depend on the outcome.
        var random = ScriptedRandom.Of(r2, r3);
        Assert.Equal(kind, FloorEventRules.Draw(random));
        Assert.True(random.Asked.SequenceEqual([(1, 100), (1, 6)]));
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(61, false)]
    [InlineData(1, true)]
    public void The_red_potion_works_six_times_in_ten(int roll, bool works) =>
        Assert.Equal(works, FloorEventRules.PotionWorks(roll));

    /// <summary>
    /// The upper end of the range is exclusive, so (1, 4) yields just the three gifts listed.
    /// </summary>
    [Theory]
    [InlineData(1, HeroStat.Attack, 5)]
    [InlineData(2, HeroStat.Defence, 5)]
    [InlineData(3, HeroStat.MaxLife, 25)]
    public void A_potion_that_works_draws_its_gift(int b, HeroStat stat, int amount)
    {
        var random = ScriptedRandom.Of(b);
        Assert.Equal((stat, amount), FloorEventRules.PotionGift(random));
        Assert.True(random.Asked.SequenceEqual([(1, 4)]));
    }

    /// <summary>
    /// The loss is a share of maximum life, not of the life left: 30 percent of 333 is 99 once
    /// truncated, and 500 − 99 = 401.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 70)]
    [InlineData(25, 100, 10)]    // 25 − 30 is none: 10 are left
    [InlineData(30, 100, 10)]
    [InlineData(500, 333, 401)]  // 99.9 truncated
    public void A_potion_that_does_not_work_takes_30_percent_of_the_maximum(int life, int maxLife, int left) =>
        Assert.Equal(left, FloorEventRules.PotionSideEffect(life, maxLife));
}
