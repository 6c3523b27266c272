using Tower.Game.Battle.Potions;

namespace Tower.Game.Tests.Rules;

/// <summary>The potions' numbers, worked out by hand with no screen.</summary>
public class PotionRuleTests
{
    [Theory]
    [InlineData(1, 30f, 30f)]    // one potion per 30 seconds at speed 1
    [InlineData(2, 30f, 15f)]    // twice as fast at speed 2
    [InlineData(3, 30f, 10f)]
    [InlineData(1, 20f, 20f)]    // a shorter period refills sooner
    public void A_potion_refills_over_its_period_of_battle_time(int speed, float period, float seconds)
    {
        float progress = 1;
        int frames = 0;
        while (progress > 0 && frames < 10000)
        {
            progress = PotionRules.RefillAfter(progress, 0.25f, speed, period);
            frames++;
        }
        // the progress is counted down in floats: it may take one frame more to pass 0
        Assert.InRange(frames * 0.25f, seconds, seconds + 0.25f);
    }

    [Fact]
    public void A_frozen_battle_refills_nothing() => Assert.Equal(0.5f, PotionRules.RefillAfter(0.5f, 1f, 0, PotionRules.RefillSeconds));

    [Theory]
    [InlineData(25, 100, 0, true)]
    [InlineData(26, 100, 0, false)]
    [InlineData(50, 100, 1, true)]
    [InlineData(75, 100, 2, true)]
    [InlineData(100, 100, 3, true)]    // at 100 he drinks even at full life
    [InlineData(1, 0, 3, false)]       // never with no maximum
    public void Automatic_use_drinks_at_or_below_the_threshold(int life, int maxLife, int choice, bool drinks) =>
        Assert.Equal(drinks, PotionRules.AutoDrinkDue(life, maxLife, choice));

    [Theory]
    [InlineData(500, 20, 100)]
    [InlineData(333, 20, 66)]   // 66.6 truncated
    public void A_potion_heals_its_share_of_maximum_life(int maxLife, int percent, int healed) =>
        Assert.Equal(healed, PotionRules.Heal(maxLife, percent));

    [Theory]
    [InlineData(91, 100, 5, true)]
    [InlineData(90, 100, 5, false)]   // 90 percent is not above it
    [InlineData(100, 100, 0, false)]  // no gain, nothing to raise
    public void A_potion_above_90_percent_raises_maximum_life(int life, int maxLife, int gain, bool raises) =>
        Assert.Equal(raises, PotionRules.RaisesMaxLife(life, maxLife, gain));
}
