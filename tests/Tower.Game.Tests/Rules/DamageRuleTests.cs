using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Rules;

/// <summary>Hits on the hero and on a mercenary, worked out by hand, with no screen: defence, the block
/// and dodge rolls (always both, in that order), immunity, the per-hit cap, the shield and healing.</summary>
public class DamageRuleTests
{
    static HeroGuard Bare => new(0, 0, 0, 0, 0, 0);

    public static TheoryData<string, float, HeroGuard, int, int, float, HitAvoided> HeroHits => new()
    {
        { "no defence", 50, Bare, 1, 1, 50, HitAvoided.None },
        // defence 20 + 50% = 30 against 40: 40 - 30 / 2 = 25, less a reduction of 20%
        { "defence with its bonus and a reduction", 40, Bare with { Defence = 20, DefenceBonusPercent = 50, DamageReductionPercent = 20 }, 99, 99, 20, HitAvoided.None },
        { "a reduction counts up to 90%", 100, Bare with { DamageReductionPercent = 95 }, 99, 99, 10, HitAvoided.None },
        { "blocked at the chance", 50, Bare with { BlockChance = 30 }, 30, 31, 0, HitAvoided.Blocked },
        { "not blocked above it", 50, Bare with { BlockChance = 30 }, 31, 1, 50, HitAvoided.None },
        { "a dodge after a block is a dodge", 50, Bare with { BlockChance = 100, DodgeChance = 100 }, 1, 99, 0, HitAvoided.Dodged },
        { "immune whatever the rolls", 50, Bare with { Invulnerable = 1, BlockChance = 100 }, 1, 1, 0, HitAvoided.Immune },
    };

    [Theory]
    [MemberData(nameof(HeroHits))]
    public void A_hit_on_the_hero_meets_defence_then_the_block_and_dodge_rolls(string why, float attack, HeroGuard hero,
        int blockRoll, int dodgeRoll, float damage, HitAvoided avoided)
    {
        var random = ScriptedRandom.Of(blockRoll, dodgeRoll);
        Assert.Equal((damage, avoided), HeroDamage.Meet(attack, hero, random));
        Assert.True(random.Asked.SequenceEqual([(1, 100), (1, 100)]), why);
    }

    [Theory]
    // shield 50 with a 10% reduction: 40 - 4 = 36 is taken by it whole
    [InlineData(40f, 500, 0, 50, 10, 36f, 14, true, true)]
    // 60 - 6 = 54 breaks it and 4 go on to life
    [InlineData(60f, 500, 0, 50, 10, 4f, 0, true, false)]
    // 50 - 5 = 45 is exactly the shield: it breaks and nothing is left
    [InlineData(50f, 500, 0, 45, 10, 0f, 0, true, false)]
    // no hit takes more than 20% of 500
    [InlineData(100000f, 500, 20, 0, 0, 100f, 0, false, false)]
    // the cap comes before the shield: 100 on a shield of 150
    [InlineData(100000f, 500, 20, 150, 0, 100f, 50, true, true)]
    // a hit of nothing leaves the shield alone
    [InlineData(0f, 500, 0, 50, 10, 0f, 50, false, false)]
    public void The_cap_then_the_shield(float hit, int maxLife, int capPercent, int shield, int shieldReduction,
        float left, int shieldLeft, bool met, bool absorbed) =>
        Assert.Equal(new ShieldedHit(left, shieldLeft, met, absorbed), HeroDamage.Shielded(hit, maxLife, capPercent, shield, shieldReduction));

    [Theory]
    [InlineData(10, 100, 5, 15)]
    [InlineData(100, 100, 150, 200)]   // never above twice the maximum life
    [InlineData(250, 100, 10, 200)]
    public void A_shield_grows_up_to_twice_the_maximum_life(int shield, int maxLife, int gain, int after) =>
        Assert.Equal(after, HeroDamage.ShieldGain(shield, maxLife, gain));

    [Theory]
    [InlineData(50, 100, 0, 1, 51)]      // healing nothing heals 1
    [InlineData(100, 100, 50, 50, 100)]  // the amount asked is shown, the life stays at its maximum
    [InlineData(30, 100, 20, 20, 50)]
    public void Healing_never_goes_above_the_maximum(int life, int maxLife, int amount, int shown, int after) =>
        Assert.Equal((shown, after), HeroDamage.Healed(life, maxLife, amount));

    [Theory]
    [InlineData(50, 49, 49, 0, 50f, false)]
    [InlineData(50, 50, 0, 0, 0f, false)]    // blocked
    [InlineData(50, 0, 50, 0, 0f, true)]     // dodged
    [InlineData(50, 0, 0, 1, 0f, false)]     // a holy shield
    public void A_hit_on_a_mercenary_rolls_block_then_dodge(int roll, int block, int dodge, int holyShield, float damage, bool dodged)
    {
        var random = ScriptedRandom.Of(roll, roll);
        Assert.Equal((damage, dodged), MercenaryCombat.Meet(50, 0, 0, block, dodge, holyShield, random));
        Assert.True(random.Asked.SequenceEqual([(1, 100), (1, 100)]));
    }

    [Fact]
    public void A_mercenary_meets_defence_and_its_reduction()
    {
        // 40 against 20: 30, less 50%
        var (damage, _) = MercenaryCombat.Meet(40, 20, 50, 0, 0, 0, ScriptedRandom.Of(99, 99));
        Assert.Equal(15f, damage);
    }

    [Theory]
    [InlineData(true, 0, 1, 2, DeathOutcome.SceneDefeat)]   // the scene's boss fight wins over everything
    [InlineData(false, 0, 1, 2, DeathOutcome.Revival)]      // a revival of his own comes first
    [InlineData(false, 1, 1, 2, DeathOutcome.VideoOffer)]   // then the offer while one is left
    [InlineData(false, 1, 1, 1, DeathOutcome.VideoOffer)]
    [InlineData(false, 1, 1, 0, DeathOutcome.Lost)]
    [InlineData(false, 0, 0, 0, DeathOutcome.Lost)]
    public void What_a_fall_leads_to(bool sceneBossFight, int used, int allowed, int videoLeft, DeathOutcome outcome) =>
        Assert.Equal(outcome, HeroDamage.Fall(sceneBossFight, used, allowed, videoLeft));

    [Theory]
    [InlineData(200, 0, 200)]
    [InlineData(200, 10, 220)]
    [InlineData(55, 10, 60)]   // 5.5 more, truncated
    public void A_revival_makes_the_hero_stronger_by_its_gain(int value, int gain, int after) =>
        Assert.Equal(after, HeroDamage.RevivalGain(value, gain));
}
