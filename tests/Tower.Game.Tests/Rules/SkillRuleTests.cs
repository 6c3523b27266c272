using Tower.Game.Battle.Skills;

namespace Tower.Game.Tests.Rules;

/// <summary>The numbers of the hero's skills and talents, worked out by hand with no screen: values at
/// a level, shares, the heal and shield bonuses, life costs, the automatic rule and the cooldown.</summary>
public class SkillRuleTests
{
    [Theory]
    [InlineData(20, 5, 1, 20)]    // level 1 is the base value
    [InlineData(20, 5, 3, 30)]
    [InlineData(20, 0, 9, 20)]
    [InlineData(20, -5, 3, 10)]
    public void An_effect_grows_by_its_increase_every_level_above_1(int baseValue, int increase, int level, int value) =>
        Assert.Equal(value, SkillFormulas.ValueAtLevel(baseValue, increase, level));

    [Theory]
    [InlineData(55, 150, 82)]    // 82.5 truncated
    [InlineData(55, 0, 0)]
    [InlineData(199, 1, 1)]
    public void A_share_of_attack_is_truncated(int attack, int percent, int share) =>
        Assert.Equal(share, SkillFormulas.Share(attack, percent));

    [Theory]
    [InlineData(100, 0, 100)]
    [InlineData(100, 25, 125)]
    [InlineData(7, 50, 10)]      // 3.5 more, truncated
    [InlineData(100, -10, 100)]  // a bonus below 1 is none
    public void A_skill_heal_takes_the_skill_heal_bonus(int amount, int bonus, int healed) =>
        Assert.Equal(healed, SkillFormulas.SkillHeal(amount, bonus));

    [Theory]
    [InlineData(500, 30, 0, 150)]
    [InlineData(500, 30, 20, 180)]
    [InlineData(333, 10, 50, 49)]   // 33, plus 16
    public void A_skill_shield_is_a_share_of_maximum_life_with_its_bonus(int maxLife, int percent, int bonus, int shield) =>
        Assert.Equal(shield, SkillFormulas.SkillShield(maxLife, percent, bonus));

    [Theory]
    [InlineData(100, 100, 40, true, 60)]
    [InlineData(40, 100, 40, false, 40)]   // a cost that takes all the life left is not paid
    [InlineData(41, 100, 40, true, 1)]
    [InlineData(5, 49, 10, true, 1)]       // 4.9 truncated to 4
    public void A_life_cost_leaves_the_hero_alive_or_is_not_paid(int life, int maxLife, int percent, bool paid, int left)
    {
        Assert.Equal(paid, SkillFormulas.PaysLife(ref life, maxLife, percent));
        Assert.Equal(left, life);
    }

    [Fact]
    public void A_twice_cast_pays_its_costs_one_after_the_other()
    {
        // 40% of 100 twice leaves 20 of 100; a third time cannot be paid from 20
        int life = 100;
        Assert.True(SkillFormulas.PaysLife(ref life, 100, 40));
        Assert.True(SkillFormulas.PaysLife(ref life, 100, 40));
        Assert.False(SkillFormulas.PaysLife(ref life, 100, 40));
        Assert.Equal(20, life);
    }

    [Theory]
    [InlineData(0, 25)]
    [InlineData(1, 50)]
    [InlineData(2, 75)]
    [InlineData(3, 100)]
    [InlineData(7, 25)]
    public void The_automatic_threshold_by_choice(int choice, int threshold) =>
        Assert.Equal(threshold, SkillFormulas.AutoCastThreshold(choice));

    [Theory]
    [InlineData(AutoCastRule.WhenReady, 25, 0, 100, 100, 100, true)]
    [InlineData(AutoCastRule.LifeBelow, 25, 0, 100, 24, 100, true)]
    [InlineData(AutoCastRule.LifeBelow, 25, 0, 100, 25, 100, false)]    // strictly below
    [InlineData(AutoCastRule.LifeBelow, 25, 0, 100, 1, 0, false)]       // no maximum, no cast
    [InlineData(AutoCastRule.EnergyAbove, 50, 51, 100, 100, 100, true)]
    [InlineData(AutoCastRule.EnergyAbove, 50, 50, 100, 100, 100, false)]
    [InlineData(AutoCastRule.EnergyAbove, 100, 100, 100, 100, 100, false)]   // energy never passes 100 percent
    [InlineData((AutoCastRule)9, 25, 100, 100, 1, 100, false)]
    public void The_automatic_rule(AutoCastRule rule, int threshold, int energy, int maxEnergy, int life, int maxLife, bool wanted) =>
        Assert.Equal(wanted, SkillFormulas.AutoCastWanted(rule, threshold, energy, maxEnergy, life, maxLife));

    [Theory]
    [InlineData(1f, 0.5f, 10f, 1, 0.95f)]
    [InlineData(1f, 0.5f, 10f, 3, 0.85f)]   // the battle's speed runs it faster
    [InlineData(1f, 0.5f, 5f, 0, 1f)]       // a frozen battle holds it
    [InlineData(0.1f, 0.5f, 2f, 1, -0.15f)] // past 0: the slot clamps it when it shows it
    public void A_cooldown_runs_down_over_its_span(float fill, float dt, float span, int speed, float after) =>
        Assert.Equal(after, SkillFormulas.CooldownAfter(fill, dt, span, speed), 5);
}
