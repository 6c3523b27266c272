
namespace Tower.Game.Run.Town;

/// <summary>
/// The kinds of a town control (<see cref="TownControl.Kind"/>), which decide what a tap does; any other
/// kind does nothing. The numbers are the ones the layouts write.
/// </summary>
public static class TownControlKind
{
    /// <summary>Leaves the town (the first value).</summary>
    public const int LeaveTown = 1;

    /// <summary>Buys the attack potion.</summary>
    public const int AttackPotion = 2;

    /// <summary>Buys the defence potion.</summary>
    public const int DefencePotion = 3;

    /// <summary>Buys the life potion.</summary>
    public const int LifePotion = 4;

    /// <summary>Opens the skill shop.</summary>
    public const int SkillShop = 5;

    /// <summary>Opens the potion shop.</summary>
    public const int PotionShop = 6;

    /// <summary>Buys this skill offer.</summary>
    public const int BuySkill = 8;

    /// <summary>Back from a shop to the town view.</summary>
    public const int BackToTown = 9;

    /// <summary>Opens the mercenary camp.</summary>
    public const int Camp = 10;

    /// <summary>Opens the equipment gamble.</summary>
    public const int Gamble = 11;
}
