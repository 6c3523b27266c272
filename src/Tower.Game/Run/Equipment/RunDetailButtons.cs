using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Run.Equipment;

/// <summary>The buttons of the battle's item detail ("Att/EquipText"), named by its layout: the main
/// action (put on, take off, or buy for home) with its text, the sale, and the diamond price of the
/// end-of-run offer.</summary>
public sealed class RunDetailButtons : Component
{
    [Bound] public RunItem? Main;
    [Bound] public Node? MainText;
    [Bound] public RunItem? Sell;
    [Bound] public Node? Price;
}
