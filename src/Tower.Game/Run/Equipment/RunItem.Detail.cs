using Tower.Engine.Nodes;
using Tower.Game.Content;
using Tower.Game.Ui;

namespace Tower.Game.Run.Equipment;

/// <summary>The item's detail panel: what it says and which actions its buttons take.</summary>
public sealed partial class RunItem
{
    /// <summary>The detail panel this item opens: the offer's own one when it has one, else the bag's.</summary>
    Node? TargetDetailPanel => OfferDetailPanel ?? DetailPanel ?? Services.Get<Bag>()?.DetailPanel;

    /// <summary>Whether the item lies in a bag cell (its place's name begins with "Grid").</summary>
    bool InBag => Node.Parent?.Name.StartsWith("Grid", StringComparison.Ordinal) == true;

    /// <summary>
    /// Shows the item's detail: its title in the quality's colour, "（唯一）" for a unique item, its
    /// lines, the godly text of a quality-6 item, the blocks stacked and the card sized to them; then
    /// hands the item to the panel's buttons. In the bag they put it on and sell it; worn, they take
    /// it off and sell it; on the end-of-run offer the first buys it for diamonds.
    /// </summary>
    public void ShowDetail()
    {
        if (OfferDetailPanel != null && Services.Get<Bag>() is { OfferBought: true }) return;
        var panel = TargetDetailPanel ?? throw new InvalidOperationException("the item has no detail panel");
        panel.SetActive(true);
        ItemText.Show(panel, ItemTemplate, Quality, Level, new ItemTemplateRecord(ItemTemplate).IsUnique);
        var buttons = panel.Get<RunDetailButtons>();
        var main = buttons?.Main;
        Hand(main);
        if (OfferDetailPanel == null)
        {
            var sell = buttons?.Sell;
            Hand(sell);
            bool bag = InBag;
            Display.Text(buttons?.MainText, bag ? "装备" : "卸下");
            if (main != null) main.Kind = bag ? RunItemKind.PutOn : RunItemKind.TakeOff;
            if (sell != null) sell.Kind = bag ? RunItemKind.SellFromBag : RunItemKind.SellWorn;
        }
        else
        {
            Display.Text(buttons?.Price, "钻石：" + DiamondPrice(ItemTemplate, Quality, Level));
            if (main != null) main.Kind = RunItemKind.BuyForHome;
        }
    }

    /// <summary>A panel button takes this item and its numbers.</summary>
    void Hand(RunItem? button)
    {
        if (button == null) return;
        button.ShownItem = this;
        button.Quality = Quality;
        button.Level = Level;
        button.BaseLines = BaseLines;
        button.SpecialLines = SpecialLines;
        button.TemplateId = TemplateId;
    }
}
