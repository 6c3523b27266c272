using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Core;
using Tower.Game.Core.Saved;
using Tower.Game.Run;

namespace Tower.Game.Home;

/// <summary>
/// An item of the home equipment (on its cell or slot, <see cref="type"/> 1) and the controls that act
/// on one, by <see cref="type"/>: 2 the detail's upgrade, 3 its equip, 4 its unequip, 5 the upgrade
/// panel's level up, 6 its quality up, 7 close (the upgrade panel and the detail), 8 the detail's
/// sell. A control acts on the item in <see cref="homeEq"/>, handed to it when its panel opens.
/// </summary>
public sealed partial class HomeEquip : Component
{
    /// <summary>The item's level, 1 to 10.</summary>
    public int level;
    /// <summary>The item's entry of the equipment table.</summary>
    public JsonObject eqjson = new();
    /// <summary>1 to 6.</summary>
    public int quality;
    /// <summary>On a panel control: the item it acts on.</summary>
    public HomeEquip? homeEq;
    /// <summary>Diamonds put into the item: its price and every upgrade paid.</summary>
    public int masonry;
    /// <summary>The item detail panel.</summary>
    public Node? equipText;
    /// <summary>The home equipment panel's root (holding "Grids" and "Equips").</summary>
    public Node? EquipTransform;
    /// <summary>The upgrade panel.</summary>
    public Node? EquipUp;
    /// <summary>The sale dialog, laid out like the shared yes/no dialog.</summary>
    public Node? ScenesText;
    public int type;

    public int Level { get => level; set => level = value; }
    public JsonObject Eqjson { get => eqjson; set => eqjson = value; }
    public int Quality { get => quality; set => quality = value; }
    public int Masonry { get => masonry; set => masonry = value; }

    public override void OnTap()
    {
        switch (type)
        {
            case 1: displayEquip(); break;
            case 2: uplevel(); break;
            case 3: setEquip(EquipButton.Slots); break;
            case 4: setEquip(EquipButton.Cells); break;
            case 5: payUp(1); break;
            case 6: payUp(2); break;
            case 7: closeUp(); break;
            case 8: sell(1); break;
        }
    }

    /// <summary>The item a control acts on (an item cell acts on itself); null when it has gone
    /// (sold) or none was handed over.</summary>
    HomeEquip? Item
    {
        get
        {
            var item = type == 1 ? this : homeEq;
            return item == null || item.Node.IsDestroyed ? null : item;
        }
    }

    Node? Panel => EquipTransform ?? Item?.EquipTransform;

    static Tool? Toasts => Tool.Instance;

    /// <summary>A base attack, defence or life line's value at the item's level and quality.</summary>
    public int getnum(int num) => ItemText.Value(num, level, quality);

    /// <summary>Whether the item lies in a cell of the collection (not in the worn set).</summary>
    public bool InCollection => Node.Parent?.Name.StartsWith("Grid", StringComparison.Ordinal) == true;

    /// <summary>
    /// Opens this item's detail: its title, lines and godly text (the same as an item of the run
    /// shows), and hands the item to the row's controls; the equip control reads "装备" for an item of
    /// the collection and "卸下" for a worn one.
    /// </summary>
    public void displayEquip()
    {
        var panel = equipText ?? throw new InvalidOperationException("the item has no detail panel");
        panel.SetActive(true);
        ItemText.Show(panel, eqjson, quality, level);
        var row = panel.Find("TextBg/TextGroup/EquipButton");
        foreach (var control in row?.Children ?? [])
            if (control.Get<HomeEquip>() is { } c) c.homeEq = this;
        if (row?.Find("Wear") is { } wear && wear.Get<HomeEquip>() is { } w)
        {
            bool collection = InCollection;
            w.type = collection ? 3 : 4;
            Ui.Text(wear.Find("eqText") ?? wear, collection ? "装备" : "卸下");
        }
    }

    /// <summary>
    /// Moves the item into the worn set (<paramref name="num"/> 12) or back into the collection (36):
    /// into the first place of the other set with no item. A second unique item of the same "id" is
    /// not worn; a full set leaves the item where it is. Then the detail closes and both sets are stored.
    /// </summary>
    public void setEquip(int num)
    {
        var item = Item;
        var panel = Panel;
        if (item == null || panel == null) return;
        bool wear = num == EquipButton.Slots;
        if (wear && item.eqjson.ContainsKey("is_translate") && WearsSameUnique(panel, item))
        {
            Toasts?.noText("唯一的物品只能装备一个");
            return;
        }
        var container = panel.Find(wear ? "Equips" : "Grids");
        string prefix = wear ? "Equip_" : "Grid_";
        for (int p = 1; p <= num; p++)
        {
            if (container?.Find(prefix + p) is not { } place || EquipButton.ItemIn(place) != null) continue;
            var node = item.Node;
            node.SetParent(place);
            node.Name = "userEquip_" + p;
            node.Position = place.Position;
            break;
        }
        (equipText ?? item.equipText)?.SetActive(false);
        storeEquip();
    }

    static bool WearsSameUnique(Node panel, HomeEquip item)
    {
        int id = Tower.Engine.Data.Json.Int(item.eqjson["id"]);
        foreach (var slot in panel.Find("Equips")?.Children ?? [])
            if (EquipButton.ItemIn(slot) is { } worn && worn != item && worn.eqjson.ContainsKey("is_translate")
                && Tower.Engine.Data.Json.Int(worn.eqjson["id"]) == id)
                return true;
        return false;
    }

    /// <summary>Hides the upgrade panel and the detail.</summary>
    public void closeUp()
    {
        EquipUp?.SetActive(false);
        equipText?.SetActive(false);
    }

    /// <summary>
    /// Writes both stored sets from the panel: the worn set's items in slot order into "zbEquip", the
    /// collection's in cell order into "PayEquip", each as {"eqjson", "quality", "level", "ispay": 1,
    /// "masonry"} under "0", "1", ...; after them every stored record the panel has no place for, so
    /// nothing bought is lost. An item sold this frame is not written.
    /// </summary>
    public void storeEquip()
    {
        var panel = Panel ?? throw new InvalidOperationException("the control has no equipment panel");
        var store = HomeEquipStore.Of(panel);
        store.Write(StoreKeys.zbEquip, Shown(panel.Find("Equips"), "Equip_", EquipButton.Slots));
        store.Write(StoreKeys.PayEquip, Shown(panel.Find("Grids"), "Grid_", EquipButton.Cells));
    }

    static IEnumerable<JsonObject> Shown(Node? container, string prefix, int count)
    {
        for (int p = 1; p <= count; p++)
            if (container?.Find(prefix + p) is { } place && EquipButton.ItemIn(place) is { } item)
                yield return item.Record();
    }

    /// <summary>The item's stored record.</summary>
    public JsonObject Record() => new()
    {
        ["eqjson"] = eqjson.DeepClone(),
        ["quality"] = quality,
        ["level"] = level,
        ["ispay"] = 1,
        ["masonry"] = masonry,
    };
}
