using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Run.Equipment;

/// <summary>
/// The parts of an item's detail panel ("EquipText", over the battle and at home), named by its layout:
/// the card, the group stacked in it, the title, the base lines, the special lines, the godly text and
/// the row of buttons.
/// </summary>
public sealed class ItemDetailView : Component
{
    [Bound] public Node? Card;
    [Bound] public Node? Group;
    [Bound] public Node? Title;
    [Bound] public Node? BaseLines;
    [Bound] public Node? SpecialLines;
    [Bound] public Node? Godly;
    [Bound] public Node? Buttons;

    /// <summary>The parts of a detail panel, from the panel's node; a panel without them is a fault of its layout.</summary>
    public static ItemDetailView Of(Node panel) =>
        panel.Get<ItemDetailView>() ?? throw new InvalidOperationException($"the detail panel {panel.Path} names no parts");
}
