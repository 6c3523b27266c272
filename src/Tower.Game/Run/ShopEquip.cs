using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>The buy button of an equipment offer in the gamble: the item goes into the run's bag at
/// its level and quality for its price.</summary>
public sealed class ShopEquip : Component
{
    public int id;
    public int lv;
    /// <summary>1 to 3.</summary>
    public int quality;
    public int money;
    /// <summary>The item's base record from the equipment table.</summary>
    public JsonObject? eqJson;
    /// <summary>The town screen.</summary>
    public Node? shop;

    public int Id { get => id; set => id = value; }
    public int Lv { get => lv; set => lv = value; }
    public int Quality { get => quality; set => quality = value; }
    public int Money { get => money; set => money = value; }
    public JsonObject? EqJson { get => eqJson; set => eqJson = value; }

    public override void OnTap() => Buy();

    /// <summary>Buys the item. Without the gold, or without a free cell in the bag, nothing is taken
    /// and the offer stays.</summary>
    public void Buy()
    {
        if (eqJson == null) return;
        if (StoreKeys.user_money.Value < money) { Tool.Instance?.noText("金币不足"); return; }
        var bag = EquipList.Instance;
        if (bag == null || bag.FreeCell() == null) { Tool.Instance?.noText("背包已满"); return; }
        if (bag.addKnapsackEquip(eqJson, Role.Instance, quality, lv, 0) == null) { Tool.Instance?.noText("背包已满"); return; }
        StoreKeys.user_money.Value -= money;
        Node.SetActive(false);
        Node.Parent?.Find("PayOver")?.SetActive(true);
        if (Node.Parent?.Name is { } offer && offer.StartsWith(Shop.GambleOffer, StringComparison.Ordinal))
            Level.KeepSold("gamble", "slot", offer[Shop.GambleOffer.Length..]);
        Level.Instance?.ShowRunNumbers();
        Sounds.Play(Sounds.Gold);
    }
}
