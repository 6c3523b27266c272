using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Run.Town;

/// <summary>
/// The parts of an offer card of the town ("Att/ShopSkill" a skill, "Att/PayEquip" a gamble item),
/// named by its layout: the picture, the name, the price, the buy button and the mark shown once it is
/// bought; a skill's description and an item's quality frame where the card has them.
/// </summary>
public sealed class OfferCardView : Component
{
    [Bound] public Node? Picture;
    [Bound] public Node? NameText;
    [Bound] public Node? PriceText;
    [Bound] public Node? Buy;
    [Bound] public Node? Sold;
    public Node? DescribeText;
    public Node? Frame;
    /// <summary>A skill's card: the level the hero has of it and the one buying gives.</summary>
    public Node? LevelText;

    /// <summary>The parts of an offer card, from its node (null for another node).</summary>
    public static OfferCardView? Of(Node? card) => card?.Get<OfferCardView>();

    /// <summary>Shows the card as bought: the buy button gives way to the mark.</summary>
    public void MarkSold()
    {
        Buy?.SetActive(false);
        Sold?.SetActive(true);
    }
}
