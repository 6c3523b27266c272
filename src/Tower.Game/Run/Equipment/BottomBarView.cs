using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Run.Equipment;

/// <summary>
/// The parts of the hero's bottom bar ("Role/Bottom"), named by its layout: the skill bar and its
/// place, the bag's cells, the worn set's slots (each with the area its places fill) and the
/// attribute view.
/// </summary>
public sealed class BottomBarView : Component
{
    [Bound] public Node? SkillBar;
    [Bound] public Node? SkillBarHome;
    [Bound] public Node? BagCells;
    [Bound] public Node? BagArea;
    [Bound] public Node? WornSlots;
    [Bound] public Node? WornArea;
    [Bound] public Node? Attributes;

    /// <summary>The bar's parts, from the bar's node.</summary>
    public static BottomBarView? Of(Node? bar) => bar?.Get<BottomBarView>();
}
