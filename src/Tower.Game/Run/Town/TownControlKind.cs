
namespace Tower.Game.Run.Town;

/// <summary>
/// The kinds of a town control (<see cref="TownControl.Kind"/>), which decide what a tap does; any other
/// kind does nothing. The numbers are the ones the layouts write.
/// </summary>
public enum TownControlKind
{
    /// <summary>Leaves the town (the first value).</summary>
    LeaveTown = 1,

    /// <summary>Buys the attack potion.</summary>
    AttackPotion = 2,

    /// <summary>Buys the defence potion.</summary>
    DefencePotion = 3,

    /// <summary>Buys the life potion.</summary>
    LifePotion = 4,

    /// <summary>Opens the skill shop.</summary>
    SkillShop = 5,

    /// <summary>Opens the potion shop.</summary>
    PotionShop = 6,

    /// <summary>Buys this skill offer.</summary>
    BuySkill = 8,

    /// <summary>Back from a shop to the town view.</summary>
    BackToTown = 9,

    /// <summary>Opens the mercenary camp.</summary>
    Camp = 10,

    /// <summary>Opens the equipment gamble.</summary>
    Gamble = 11,
}
