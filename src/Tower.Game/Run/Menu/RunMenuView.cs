using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Run.Menu;

/// <summary>
/// The parts of the run menu ("Att/Menu"), named by its layout: the switches of the automatic potion,
/// the automatic selling, the floor events, the towns and the pause, and the labels of the potion's
/// threshold and of the selling limit.
/// </summary>
public sealed class RunMenuView : Component
{
    [Bound] public Node? PotionSwitch;
    [Bound] public Node? PotionLabel;
    [Bound] public Node? SellingSwitch;
    [Bound] public Node? SellingLabel;
    [Bound] public Node? EventSwitch;
    [Bound] public Node? TownSwitch;
    [Bound] public Node? PauseSwitch;

    /// <summary>The parts of the menu, from its node.</summary>
    public static RunMenuView? Of(Node? menu) => menu?.Get<RunMenuView>();
}
