using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Home.Equipment;

/// <summary>
/// The parts of the home equipment panel ("Home/EquipPanel"), named by its layout: the collection's
/// cells and the worn set's slots, the diamonds owned, the item's detail with its wear control, the
/// upgrade panel with its texts and controls, and the sale dialog.
/// </summary>
public sealed class HomeEquipmentView : Component
{
    [Bound] public Node? Collection;
    [Bound] public Node? Worn;
    [Bound] public Node? DiamondText;
    [Bound] public Node? Detail;
    [Bound] public Node? DetailButtons;
    [Bound] public HomeItem? WearControl;
    [Bound] public Node? WearText;
    [Bound] public Node? Upgrade;
    [Bound] public Node? UpgradeLevel;
    [Bound] public Node? UpgradeQualityCost;
    [Bound] public Node? UpgradeDiamonds;
    [Bound] public Node? QualityNow;
    [Bound] public Node? QualityNext;
    [Bound] public HomeItem? LevelUp;
    [Bound] public HomeItem? QualityUp;
    [Bound] public Node? Sale;

    /// <summary>The home screen's title buttons, handed over by the control that opened the panel,
    /// for its close control to show them again.</summary>
    public Node? TitleButtons;

    /// <summary>The parts of an equipment panel, from its node (null for another node).</summary>
    public static HomeEquipmentView? Of(Node? panel) => panel?.Get<HomeEquipmentView>();

    /// <summary>The collection's cells, or the worn set's slots.</summary>
    public Node? Places(bool worn) => worn ? Worn : Collection;
}
