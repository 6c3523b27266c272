namespace Tower.Game.Battle.Heroes;

/// <summary>
/// An enemy's hit on the hero, on plain numbers and his random source, in two steps because the
/// floating number's place is drawn from the same source between them: first defence, the block roll
/// and the dodge roll (both always drawn) and immunity; then the per-hit cap and the shield. Also the
/// shield's gains and healing. <see cref="Hero"/> applies the result and shows it.
/// </summary>
public static class HeroDamage
{
    /// <summary>The hero's defence with its bonus in percent.</summary>
    public static int TotalDefence(int defence, int bonusPercent) => defence + defence * bonusPercent / 100;

    /// <summary>
    /// Defence and damage reduction, then a draw in [1, 100) against the block chance and another
    /// against the dodge chance; immunity last. A dodge after a block names the hit dodged.
    /// </summary>
    public static (float Damage, HitAvoided Why) Meet(float attack, in HeroGuard hero, Random random)
    {
        float d = DefenceFormula.DamageAfterDefence(TotalDefence(hero.Defence, hero.DefenceBonusPercent), attack, hero.DamageReductionPercent);
        var why = HitAvoided.None;
        int b = random.Next(1, 100);
        if (hero.BlockChance >= b) { d = 0; why = HitAvoided.Blocked; }
        int c = random.Next(1, 100);
        if (hero.DodgeChance >= c) { d = 0; why = HitAvoided.Dodged; }
        if (hero.Invulnerable == 1) { d = 0; why = HitAvoided.Immune; }
        return (d, why);
    }

    /// <summary>
    /// The per-hit cap (a share of the maximum life, when there is one), then the shield: its reduction
    /// in percent first, and a hit smaller than the shield is taken by it whole; a larger one breaks it
    /// and goes on to life less the shield.
    /// </summary>
    public static ShieldedHit Shielded(float damage, int maxLife, int hitCapPercent, int shield, int shieldReductionPercent)
    {
        float d = damage;
        if (hitCapPercent >= 1 && d > maxLife * hitCapPercent / 100) d = maxLife * hitCapPercent / 100;
        if (shield < 1 || d <= 0) return new ShieldedHit(d, shield, false, false);
        if (shieldReductionPercent >= 1) d = d - shieldReductionPercent * (int)d / 100;
        if (d < shield) return new ShieldedHit(d, shield - (int)d, true, true);
        return new ShieldedHit(d - shield, 0, true, false);
    }

    /// <summary>
    /// What a fall to 0 life leads to, the first that applies: the hero scene's boss fight goes on to its
    /// defeat branch; a revival of the hero's own while he has used fewer than he has; the video offer
    /// while one is left; else the run is lost.
    /// </summary>
    public static DeathOutcome Fall(bool sceneBossFight, int revivalsUsed, int revivalsAllowed, int videoRevivalsLeft)
    {
        if (sceneBossFight) return DeathOutcome.SceneDefeat;
        if (revivalsUsed < revivalsAllowed) return DeathOutcome.Revival;
        return videoRevivalsLeft >= 1 ? DeathOutcome.VideoOffer : DeathOutcome.Lost;
    }

    /// <summary>A number after a revival's gain in percent (attack, defence, maximum life).</summary>
    public static int RevivalGain(int value, int gainPercent) => value + gainPercent * value / 100;

    /// <summary>A shield after a gain: never above twice the maximum life.</summary>
    public static int ShieldGain(int shield, int maxLife, int gain) => Math.Min(2 * maxLife, shield + gain);

    /// <summary>What healing <paramref name="amount"/> does: 0 heals 1 (the amount shown), never above the maximum.</summary>
    public static (int Amount, int Life) Healed(int life, int maxLife, int amount)
    {
        if (amount == 0) amount = 1;
        return (amount, Math.Min(maxLife, life + amount));
    }
}
