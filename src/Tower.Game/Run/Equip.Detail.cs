using Tower.Engine.Nodes;
using Tower.Game.Core;

namespace Tower.Game.Run;

/// <summary>The item's detail panel: what it says and which actions its buttons take.</summary>
public sealed partial class Equip
{
    const string Buttons = "TextBg/TextGroup/EquipButton/";

    /// <summary>The detail panel this item opens: the offer's own one when it has one, else the bag's.</summary>
    Node? DetailPanel => equipText2 ?? equipText ?? EquipList.Instance?.eqText;

    /// <summary>Whether the item lies in a bag cell (its place's name begins with "Grid").</summary>
    bool InBag => Node.Parent?.Name.StartsWith("Grid", StringComparison.Ordinal) == true;

    /// <summary>
    /// Shows the item's detail: its title in the quality's colour, "(唯一)" for a unique item, its
    /// lines, the godly text of a quality-6 item, the blocks stacked and the card sized to them; then
    /// hands the item to the panel's buttons. In the bag they put it on and sell it; worn, they take
    /// it off and sell it; on the end-of-run offer the first buys it for diamonds.
    /// </summary>
    public void displayEquip()
    {
        if (equipText2 != null && EquipList.Instance is { offerBought: true }) return;
        var panel = DetailPanel ?? throw new InvalidOperationException("the item has no detail panel");
        panel.SetActive(true);
        ItemText.Show(panel, eqjson, quality, level, eqjson.ContainsKey("is_translate"));
        var main = panel.Find(Buttons + "Colse2")?.Get<Equip>();
        Hand(main);
        if (equipText2 == null)
        {
            var sell = panel.Find(Buttons + "Colse3")?.Get<Equip>();
            Hand(sell);
            bool bag = InBag;
            Ui.Text(panel.Find(Buttons + "Colse2/eqText"), bag ? "装备" : "卸下");
            if (main != null) main.type = bag ? EquipKind.PutOn : EquipKind.TakeOff;
            if (sell != null) sell.type = bag ? EquipKind.SellFromBag : EquipKind.SellWorn;
        }
        else
        {
            Ui.Text(panel.Find(Buttons + "Masonry"), "钻石：" + Price(eqjson, quality, level));
            if (main != null) main.type = EquipKind.BuyForHome;
        }
    }

    /// <summary>A panel button takes this item and its numbers.</summary>
    void Hand(Equip? button)
    {
        if (button == null) return;
        button.eqxs = this;
        button.quality = quality;
        button.level = level;
        button.foundation = foundation;
        button.special = special;
        button.id = id;
    }
}
