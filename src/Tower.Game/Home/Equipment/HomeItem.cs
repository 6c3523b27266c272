using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Content;
using Tower.Game.Run.Equipment;
using Tower.Game.Saving;
using Tower.Game.Ui;

namespace Tower.Game.Home.Equipment;

/// <summary>
/// An item of the home equipment (on its cell or slot, <see cref="HomeItemKind.Item"/>) and the controls
/// that act on one, by <see cref="Kind"/>: the detail's upgrade, equip, unequip and sell, the upgrade
/// panel's level up and quality up, and the close of both. A control acts on the item in
/// <see cref="TargetItem"/>, handed to it when its panel opens.
/// </summary>
public sealed partial class HomeItem : Component
{
    /// <summary>The item's level, 1 to 10.</summary>
    public int Level;
    /// <summary>The item's entry of the equipment table.</summary>
    public JsonObject ItemTemplate = new();
    /// <summary>1 to 6.</summary>
    public int Quality;
    /// <summary>On a panel control: the item it acts on.</summary>
    public HomeItem? TargetItem;
    /// <summary>Diamonds put into the item: its price and every upgrade paid.</summary>
    public int DiamondsPaid;
    /// <summary>The item detail panel.</summary>
    public Node? DetailPanel;
    /// <summary>The home equipment panel's root (holding "Grids" and "Equips").</summary>
    public Node? EquipmentPanel;
    /// <summary>The upgrade panel.</summary>
    public Node? UpgradePanel;
    /// <summary>The sale dialog, laid out like the shared yes/no dialog.</summary>
    public Node? SaleDialog;
    /// <summary>On an item in its place: the item's picture (a control of the panel has none).</summary>
    [Bound(Unless = nameof(DetailPanel))] public Node? Picture;
    public HomeItemKind Kind;


    public override void OnTap()
    {
        switch (Kind)
        {
            case HomeItemKind.Item: ShowDetail(); break;
            case HomeItemKind.Upgrade: ShowUpgrade(); break;
            case HomeItemKind.Equip: MoveToOtherSet(HomeEquipmentControl.Slots); break;
            case HomeItemKind.Unequip: MoveToOtherSet(HomeEquipmentControl.Cells); break;
            case HomeItemKind.LevelUp: BuyUpgrade(HomeUpgrade.Level); break;
            case HomeItemKind.QualityUp: BuyUpgrade(HomeUpgrade.Quality); break;
            case HomeItemKind.Close: CloseUpgrade(); break;
            case HomeItemKind.Sell: Sell(SaleStep.Ask); break;
        }
    }

    /// <summary>The item a control acts on (an item cell acts on itself); null when it has gone
    /// (sold) or none was handed over.</summary>
    HomeItem? Item
    {
        get
        {
            var item = Kind == HomeItemKind.Item ? this : TargetItem;
            return item == null || item.Node.IsDestroyed ? null : item;
        }
    }

    Node? Panel => EquipmentPanel ?? Item?.EquipmentPanel;


    /// <summary>A base attack, defence or life line's value at the item's level and quality.</summary>
    public int BaseLineValue(int baseValue) => ItemText.BaseLineValue(baseValue, Level, Quality);

    /// <summary>Whether the item lies in a cell of the collection (not in the worn set).</summary>
    public bool InCollection => Node.Parent?.Name.StartsWith("Grid", StringComparison.Ordinal) == true;

    /// <summary>
    /// Opens this item's detail: its title, lines and godly text (the same as an item of the run
    /// shows), and hands the item to the row's controls; the equip control reads "装备" for an item of
    /// the collection and "卸下" for a worn one.
    /// </summary>
    public void ShowDetail()
    {
        var panel = DetailPanel ?? throw new InvalidOperationException("the item has no detail panel");
        panel.SetActive(true);
        ItemText.Show(panel, ItemTemplate, Quality, Level);
        var view = HomeEquipmentView.Of(EquipmentPanel ?? panel.Parent);
        foreach (var control in view?.DetailButtons?.Children ?? [])
            if (control.Get<HomeItem>() is { } c) c.TargetItem = this;
        if (view?.WearControl is { } w)
        {
            bool collection = InCollection;
            w.Kind = collection ? HomeItemKind.Equip : HomeItemKind.Unequip;
            Display.Text(view.WearText ?? w.Node, collection ? "装备" : "卸下");
        }
    }

    /// <summary>
    /// Moves the item into the worn set (<paramref name="placeCount"/> 12) or back into the collection (36):
    /// into the first place of the other set with no item. A second unique item of the same "id" is
    /// not worn; a full set leaves the item where it is. Then the detail closes and both sets are stored.
    /// </summary>
    public void MoveToOtherSet(int placeCount)
    {
        var item = Item;
        var panel = Panel;
        if (item == null || panel == null) return;
        bool wear = placeCount == HomeEquipmentControl.Slots;
        if (wear && new ItemTemplateRecord(item.ItemTemplate).IsUnique && WearsSameUnique(panel, item))
        {
            Services.Get<Toasts>()?.Show("唯一装备只能装备一件");
            return;
        }
        var container = HomeEquipmentView.Of(panel)?.Places(wear);
        string prefix = wear ? "Equip_" : "Grid_";
        for (int p = 1; p <= placeCount; p++)
        {
            if (container?.Find(prefix + p) is not { } place || HomeEquipmentControl.ItemIn(place) != null) continue;
            var node = item.Node;
            node.SetParent(place);
            node.Name = "userEquip_" + p;
            node.Position = place.Position;
            break;
        }
        (DetailPanel ?? item.DetailPanel)?.SetActive(false);
        StoreSets();
    }

    static bool WearsSameUnique(Node panel, HomeItem item)
    {
        int id = new ItemTemplateRecord(item.ItemTemplate).Id;
        foreach (var slot in HomeEquipmentView.Of(panel)?.Worn?.Children ?? [])
            if (HomeEquipmentControl.ItemIn(slot) is { } worn && worn != item && new ItemTemplateRecord(worn.ItemTemplate) is { IsUnique: true } other
                && other.Id == id)

                return true;
        return false;
    }

    /// <summary>Hides the upgrade panel and the detail.</summary>
    public void CloseUpgrade()
    {
        UpgradePanel?.SetActive(false);
        DetailPanel?.SetActive(false);
    }

    /// <summary>
    /// Writes both stored sets from the panel: the worn set's items in slot order into "zbEquip", the
    /// collection's in cell order into "PayEquip", each as {"eqjson", "quality", "level", "ispay": 1,
    /// "masonry"} under "0", "1", ...; after them every stored record the panel has no place for, so
    /// nothing bought is lost. An item sold this frame is not written.
    /// </summary>
    public void StoreSets()
    {
        var panel = Panel ?? throw new InvalidOperationException("the control has no equipment panel");
        var store = HomeItemStore.Of(panel);
        var view = HomeEquipmentView.Of(panel);
        store.Write(StoreKeys.HomeWornSet, Shown(view?.Worn, "Equip_", HomeEquipmentControl.Slots));
        store.Write(StoreKeys.HomeCollection, Shown(view?.Collection, "Grid_", HomeEquipmentControl.Cells));
    }

    static IEnumerable<JsonObject> Shown(Node? container, string prefix, int count)
    {
        for (int p = 1; p <= count; p++)
            if (container?.Find(prefix + p) is { } place && HomeEquipmentControl.ItemIn(place) is { } item)
                yield return item.Record();
    }

    /// <summary>The item's stored record.</summary>
    public JsonObject Record() => new()
    {
        ["eqjson"] = ItemTemplate.DeepClone(),
        ["quality"] = Quality,
        ["level"] = Level,
        ["ispay"] = 1,
        ["masonry"] = DiamondsPaid,
    };
}
