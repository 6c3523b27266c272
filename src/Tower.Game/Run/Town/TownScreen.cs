using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Run.Town;

/// <summary>Marks the town screen and names its parts from its layout. Through it the story reaches the
/// town's places from outside a tap: <c>Services.Get<TownScreen>()?.Control?.OpenCamp()</c> opens the mercenary camp.</summary>
public sealed class TownScreen : Component
{
    /// <summary>The picture behind the place shown, and the place's title.</summary>
    [Bound] public Node? Backdrop;
    [Bound] public Node? Title;
    /// <summary>The town view: the entrances of the skill shop, the potion shop, the gamble and the camp.</summary>
    [Bound] public Node? Entrances;
    [Bound] public Node? SkillShopEntrance;
    [Bound] public Node? PotionShopEntrance;
    [Bound] public Node? CampEntrance;
    /// <summary>The places: the potions, the skill offers (with the line shown when there are none), the
    /// camp's cards (likewise) and the gamble's offers.</summary>
    [Bound] public Node? Potions;
    [Bound] public Node[] PotionPrices = [];
    [Bound] public Node? SkillOffers;
    [Bound] public Node? NoSkillOffer;
    [Bound] public Node? Camp;
    [Bound] public Node? NoMercenary;
    [Bound] public Node? Gambling;
    /// <summary>The way back to the town view from a place, and the way out of the town.</summary>
    [Bound] public TownControl? BackToTown;
    [Bound] public Node? WayOut;

    public override void Awake() => Services.Add(this);

    /// <summary>A control of the town (its back-to-town button), whose camp and gamble the story may open.</summary>
    public TownControl? Control => BackToTown ?? Node.GetInChildren<TownControl>();

    /// <summary>The town's parts, from the town's node (null for another node).</summary>
    public static TownScreen? Of(Node? town) => town?.Get<TownScreen>();
}
