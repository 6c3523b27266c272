using Tower.Game.Battle.Heroes;

namespace Tower.Game.Run.Floors;

/// <summary>
/// What a floor gives, on plain numbers: the stage bonus, the gold an enemy carries, the diamonds of
/// every tenth floor, the chance of a floor event, the flat bonuses of every fifth and tenth floor and
/// the talent level of every fifth. <see cref="FloorController"/> pays them into the run and shows them.
/// </summary>
public static class FloorRewards
{
    /// <summary>The last floor of an endless climb (stage 0): a million.</summary>
    public const int EndlessLastFloor = 1000000;

    /// <summary>What a talent level adds: attack, defence and maximum life.</summary>
    public const int TalentAttack = 2, TalentDefence = 2, TalentMaxLife = 10;

    /// <summary>The stage bonus, in percent of an enemy's table values: 45 a stage after the first, or
    /// 45 every 300 floors of an endless climb.</summary>
    public static int StageBonus(bool endless, int n, int stage) => endless ? n / 300 * 45 : 45 * stage - 45;

    /// <summary>
    /// The gold of the enemy set up on floor n: the strength factor times floor / 20 (rounded to even),
    /// plus 8, at most 40 for an ordinary enemy; the hero's extra gold a kill; less the mercenaries'
    /// upkeep in percent, of which a share in percent comes back.
    /// </summary>
    public static int KillGold(int strength, int n, int extraGoldPerKill, int upkeepPercent, int upkeepRefundPercent)
    {
        int g = (int)Math.Round(n / 20.0, MidpointRounding.ToEven);
        int gold = strength * g + 8;
        if (strength == 1) gold = Math.Min(gold, 40);
        gold += extraGoldPerKill;
        int upkeep = upkeepPercent * gold / 100;
        return gold - upkeep + upkeep * upkeepRefundPercent / 100;
    }

    /// <summary>Every tenth floor pays diamonds.</summary>
    public static bool PaysDiamonds(int n) => n % 10 == 0;

    /// <summary>The diamonds of a tenth floor: floor / 20 + 3 + stage / 10, at most 25 (15 in an endless
    /// climb), plus the stored bonus of the public skills.</summary>
    public static int TenthFloorDiamonds(int n, int stage, bool endless, int bonus)
    {
        int d = Math.Min(n / 20 + 3 + stage / 10, 25);
        if (endless) d = Math.Min(d, 15);
        return bonus + d;
    }

    /// <summary>
    /// Whether a floor event opens: the roll (in [1, 100)) at most the hero's event chance + 3, no event
    /// cool-down left, on a climb from floor 11 on, never on a hundredth, a sixtieth or the last floor.
    /// </summary>
    public static bool EventDue(int roll, int eventChance, int cooldown, bool climb, int n, int lastFloor) =>
        roll <= eventChance + 3 && cooldown == 0 && climb && n >= 11 && n % 100 != 0 && n % 60 != 0 && n != lastFloor;

    /// <summary>
    /// The flat bonuses floor n gives, in the order they are given: attack, defence and maximum life of
    /// every fifth floor, then those of every tenth; a bonus below 1 is none.
    /// </summary>
    public static IEnumerable<(HeroStat Stat, int Amount)> FloorBonuses(int n, int attack5, int defence5, int life5, int attack10, int defence10, int life10)
    {
        if (n % 5 == 0)
        {
            if (attack5 >= 1) yield return (HeroStat.Attack, attack5);
            if (defence5 >= 1) yield return (HeroStat.Defence, defence5);
            if (life5 >= 1) yield return (HeroStat.MaxLife, life5);
        }
        if (n % 10 == 0)
        {
            if (attack10 >= 1) yield return (HeroStat.Attack, attack10);
            if (defence10 >= 1) yield return (HeroStat.Defence, defence10);
            if (life10 >= 1) yield return (HeroStat.MaxLife, life10);
        }
    }

    /// <summary>The talent level after one more step, or null when the hero's cap is reached.</summary>
    public static int? NextTalentLevel(int talentLevel, int cap) => talentLevel + 1 > cap ? null : talentLevel + 1;

    /// <summary>Every fifth talent level teaches a skill.</summary>
    public static bool TeachesSkill(int talentLevel) => talentLevel % 5 == 0;
}
