using Tower.Engine.Runtime;

namespace Tower.Game.Run.Equipment;

/// <summary>Marks a place that holds one item: a cell of the bag, a wear slot, a cell of the
/// end-of-run offer. It does nothing of its own.</summary>
public sealed class ItemCell : Component
{
}
