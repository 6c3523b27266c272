using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Battle.Heroes;

/// <summary>
/// The parts of the settlement at the end of a run ("gameover"), named by its layout: the summary card
/// with the outcome, the gold, diamonds and last floor and the doubling control, and the list of the
/// run's items offered for home.
/// </summary>
public sealed class SettlementView : Component
{
    [Bound] public Node? Card;
    [Bound] public Node? Outcome;
    [Bound] public Node? GoldText;
    [Bound] public Node? DiamondText;
    [Bound] public Node? FloorText;
    [Bound] public Node? DoubleControl;
    [Bound] public Node? Offer;
    [Bound] public Node? OfferGrids;

    /// <summary>The card ends under its last control: shorter without the doubling control.</summary>
    public void FitCard()
    {
        if (Card == null || DoubleControl == null) return;
        var ad = DoubleControl;
        Card.Rect = Card.Rect with { H = ad.ActiveSelf ? ad.Rect.Y + ad.Rect.H + 28 : ad.Rect.Y + 4 };
    }
}
