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

    /// <summary>
    /// The diamonds the next level costs at level <paramref name="level"/> of an item whose entry's
    /// "masonry" is <paramref name="m"/>: c = m ÷ 2, then max(level, 1) times c + c × 10 ÷ 100.
    /// At m = 200: 110, 121, 133 for levels 1 to 3.
    /// </summary>
    public static int LevelCost(int m, int level)
    {
        long c = m / 2;
        for (int i = 0; i < Math.Max(level, 1); i++)
        {
            long next = c + c * 10 / 100;
            // a cost that no longer grows (or has grown past any purse) stays where it is
            if (next == c || next > int.MaxValue) { c = Math.Min(next, int.MaxValue); break; }
            c = next;
        }
        return (int)c;
    }

    /// <summary>
    /// The diamonds the next quality costs at quality <paramref name="quality"/>: e = m, then for
    /// j = 1 to max(quality, 1) e + e × 50 ÷ 100, the step tripled at j = 4 and six times at j = 5.
    /// At m = 100: 150, 225, 337, 841, 3,361 for qualities 1 to 5.
    /// </summary>
    public static int QualityCost(int m, int quality)
    {
        long e = m;
        for (int j = 1; j <= Math.Max(quality, 1); j++)
        {
            long f = e * 50 / 100;
            if (j == 4) f *= 3;
            else if (j == 5) f *= 6;
            if (f == 0 || e + f > int.MaxValue) { e = Math.Min(e + f, int.MaxValue); break; }
            e += f;
        }
        return (int)e;
    }

    static int EntryPrice(HomeItem item) => Json.Int(item.ItemTemplate[EquipTable.Diamonds]);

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
        Display.Text(view?.UpgradeLevel, "等级" + l + "\r\n\r\n升级到" + (l + 1) + "级\r\n\r\n钻石：" + LevelCost(m, l));
        Display.Text(view?.UpgradeQualityCost, "钻石：" + QualityCost(m, q));
        Display.Text(view?.UpgradeDiamonds, StoreKeys.Diamonds.Value.ToString());
        int next = q >= MaxQuality ? MaxQuality : q + 1;
        if (q >= Json.Int(item.ItemTemplate[EquipTable.MaxQuality])) next = q;
        ShowQuality(view?.QualityNow, q);
        ShowQuality(view?.QualityNext, next);
        foreach (var control in new[] { view?.LevelUp, view?.QualityUp })
            if (control is { } c) c.TargetItem = item;
        if (item.Node.Image is { } frame && ItemText.QualityColour(q) is { } colour && q > 1) frame.Colour = colour;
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
            cost = LevelCost(m, item.Level);
        }
        else
        {
            if (item.Quality > MaxQuality - 1 || item.Quality >= Json.Int(item.ItemTemplate[EquipTable.MaxQuality]))
            {
                Services.Get<Toasts>()?.Show("当前已为最高品质");
                return;
            }
            cost = QualityCost(m, item.Quality);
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
            view?.Ask("是否出售获得" + SalePrice(item) + "钻石", "是", "否");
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
            StoreSets();
            HomeEquipmentControl.ShowDiamonds(panel);
        }
    }

    /// <summary>What selling pays: half the diamonds put into the item, truncated (301 pays 150),
    /// never less than nothing.</summary>
    public static int SalePrice(HomeItem item) => Math.Max(0, item.DiamondsPaid / 2);
}
