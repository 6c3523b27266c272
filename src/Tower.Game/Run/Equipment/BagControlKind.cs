
namespace Tower.Game.Run.Equipment;

/// <summary>
/// The kinds of the bag and the bottom bar's tabs (<see cref="Bag.Kind"/>), which decide what a
/// tap does. The numbers are the ones the layouts write.
/// </summary>
public enum BagControlKind
{
    /// <summary>The bag itself; its tab opens the bag view.</summary>
    Bag = 1,

    /// <summary>Hides the item detail panel.</summary>
    CloseDetail = 2,

    /// <summary>Back to the skill bar.</summary>
    SkillBar = 3,

    /// <summary>Shows the attribute view.</summary>
    Attributes = 4,
}
