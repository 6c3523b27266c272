using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Floors;
using Tower.Game.Saving;
using Tower.Game.Sound;
using Tower.Game.Ui;

namespace Tower.Game.Run.Town;

/// <summary>The buy button of an equipment offer in the gamble: the item goes into the run's bag at
/// its level and quality for its price.</summary>
public sealed class GambleOffer : Component
{
    public int TemplateId;
    public int ItemLevel;
    /// <summary>1 to 3.</summary>
    public int ItemQuality;
    public int ItemPrice;
    /// <summary>The item's base record from the equipment table.</summary>
    public JsonObject? ItemTemplate;
    /// <summary>The town screen.</summary>
    public Node? Town;


    public override void OnTap() => Buy();

    /// <summary>Buys the item. Without the gold, or without a free cell in the bag, nothing is taken
    /// and the offer stays.</summary>
    public void Buy()
    {
        if (ItemTemplate == null) return;
        if (StoreKeys.RunGold.Value < ItemPrice) { Services.Get<Toasts>()?.Show("金币不足"); return; }
        var bag = Services.Get<Bag>();
        if (bag == null || bag.FreeCell() == null) { Services.Get<Toasts>()?.Show("背包已满"); return; }
        if (bag.Add(ItemTemplate, Services.Get<Hero>(), ItemQuality, ItemLevel, 0) == null) { Services.Get<Toasts>()?.Show("背包已满"); return; }
        RunProgress.SpendGold(ItemPrice);
        Node.SetActive(false);
        OfferCardView.Of(Node.Parent)?.Sold?.SetActive(true);
        if (Node.Parent?.Name is { } offer && offer.StartsWith(TownControl.GambleOfferPrefix, StringComparison.Ordinal))
            FloorController.KeepSold("gamble", "slot", offer[TownControl.GambleOfferPrefix.Length..]);
        Services.Get<FloorController>()?.ShowRunNumbers();
        Sounds.Play(Sounds.Gold);
    }
}
