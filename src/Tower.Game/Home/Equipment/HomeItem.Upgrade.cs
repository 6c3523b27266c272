using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Content;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Events;
using Tower.Game.Saving;
using Tower.Game.Ui;

namespace Tower.Game.Home.Equipment;

/// <summary>Raising an item's level and quality with diamonds, and selling it for diamonds.</summary>
public sealed partial class HomeItem
{
    /// <summary>The highest level and quality an item reaches.</summary>
    public const int MaxLevel = 10, MaxQuality = 6;

    static int EntryPrice(HomeItem item) => new ItemTemplateRecord(item.ItemTemplate).Diamonds;

    /// <summary>
    /// Opens the upgrade panel for the item (and refreshes it after a purchase): its level and the
    /// next one with the level's cost, the quality's cost, the current and next quality names in their
    /// colours (the same twice at the item's highest quality), and the diamonds owned; the detail closes.
    /// </summary>
    public void ShowUpgrade()
    {
        var item = Item;
        if (item == null) return;
        var view = HomeEquipmentView.Of(Panel);
        var panel = UpgradePanel ?? view?.Upgrade ?? throw new InvalidOperationException("no upgrade panel");
        panel.SetActive(true);
        (DetailPanel ?? item.DetailPanel)?.SetActive(false);
        int l = item.Level, q = item.Quality, m = EntryPrice(item);
        Display.Text(view?.UpgradeLevel, "等级：" + Levels.Name(l) + "\r\n\r\n升级到" + Levels.Name(l + 1) + "\r\n\r\n钻石：" + HomeItemPrices.LevelCost(m, l));
        Display.Text(view?.UpgradeQualityCost, "钻石：" + HomeItemPrices.QualityCost(m, q));
        Display.Text(view?.UpgradeDiamonds, StoreKeys.Diamonds.Value.ToString());
        int next = q >= MaxQuality ? MaxQuality : q + 1;
        if (q >= new ItemTemplateRecord(item.ItemTemplate).MaxQuality) next = q;
        ShowQuality(view?.QualityNow, q);
        ShowQuality(view?.QualityNext, next);
        foreach (var control in new[] { view?.LevelUp, view?.QualityUp })
            if (control is { } c) c.TargetItem = item;
        if (item.Node.Image is { } frame && ItemText.QualityColour(q) is { } colour && q > 1)
        {
            frame.Colour = colour;
            ItemText.RimIfGodly(frame, q);
        }
    }

    static void ShowQuality(Node? label, int quality)
    {
        Display.Text(label, ItemText.QualityName(quality));
        if (label?.FirstLabel() is { } l && ItemText.QualityColour(quality) is { } c) l.Colour = c;
    }

    /// <summary>
    /// Buys the item's next level or quality (<paramref name="upgrade"/>) with the stored diamonds:
    /// refused at level 10 ("当前等级已满级"), at quality 6 or the entry's "max_quality"
    /// ("当前已为最高品质"), and without the diamonds ("钻石不足"), changing nothing. A purchase takes
    /// the cost from the diamonds and adds it to what the item is worth, stores both sets and
    /// refreshes the upgrade panel.
    /// </summary>
    public void BuyUpgrade(HomeUpgrade upgrade)
    {
        var item = Item;
        if (item == null) return;
        int d = StoreKeys.Diamonds.Value, m = EntryPrice(item);
        int cost;
        if (upgrade == HomeUpgrade.Level)
        {
            if (item.Level > MaxLevel - 1) { Services.Get<Toasts>()?.Show("当前等级已满级"); return; }
            cost = HomeItemPrices.LevelCost(m, item.Level);
        }
        else
        {
            if (item.Quality > MaxQuality - 1 || item.Quality >= new ItemTemplateRecord(item.ItemTemplate).MaxQuality
)
            {
                Services.Get<Toasts>()?.Show("当前已为最高品质");
                return;
            }
            cost = HomeItemPrices.QualityCost(m, item.Quality);
        }
        if (d < cost)
        {
            Services.Get<Toasts>()?.Show("钻石不足");
            return;
        }
        StoreKeys.Diamonds.Value = d - cost;
        if (upgrade == HomeUpgrade.Level) item.Level++;
        else item.Quality++;
        item.DiamondsPaid = (int)Math.Min((long)item.DiamondsPaid + cost, int.MaxValue);
        StoreSets();
        ShowUpgrade();
        HomeEquipmentControl.ShowDiamonds(Panel);
    }

    /// <summary>
    /// Selling: <see cref="SaleStep.Ask"/> asks in the sale dialog for half the diamonds put into the
    /// item; <see cref="SaleStep.Confirm"/> (its yes) pays them, closes the dialog and the detail, takes
    /// the item away and stores both sets.
    /// </summary>
    public void Sell(SaleStep step)
    {
        var item = Item;
        if (item == null) return;
        var dialog = SaleDialog ?? HomeEquipmentView.Of(Panel)?.Sale ?? throw new InvalidOperationException("no sale dialog");
        if (step == SaleStep.Ask)
        {
            var view = DialogView.Of(dialog);
            view?.Ask("出售可获得" + SalePrice(item) + "钻石，是否出售？", "是", "否");
            if (view?.Yes is { } y) { y.Kind = DialogKind.HomeSale; y.Answer = 1; y.Opener = Node; }
            if (view?.No is { } n) { n.Kind = DialogKind.HomeSale; n.Answer = 0; n.Opener = Node; }
            DialogButton.ShowWayBack(dialog, false);
            dialog.SetActive(true);
            return;
        }
        dialog.SetActive(false);
        int price = SalePrice(item);
        StoreKeys.Diamonds.Value = (int)Math.Min((long)StoreKeys.Diamonds.Value + price, int.MaxValue);
        (DetailPanel ?? item.DetailPanel)?.SetActive(false);
        var panel = Panel;
        Runtime.Destroy(item.Node);
        TargetItem = null;
        if (panel != null)
        {
            // the panel stores from itself: the item destroyed above is already out of its places
            EquipmentPanel ??= panel;
            HomeEquipmentControl.CloseGaps(panel);
            StoreSets();
            HomeEquipmentControl.ShowDiamonds(panel);
        }
    }

    /// <summary>What selling the item pays (<see cref="HomeItemPrices.SalePrice"/>).</summary>
    public static int SalePrice(HomeItem item) => HomeItemPrices.SalePrice(item.DiamondsPaid);
}
