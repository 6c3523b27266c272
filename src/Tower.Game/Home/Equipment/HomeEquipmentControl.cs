using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Content;
using Tower.Game.Run.Equipment;
using Tower.Game.Saving;
using Tower.Game.Ui;

namespace Tower.Game.Home.Equipment;

/// <summary>
/// The open and close controls of the home equipment panel (<see cref="Kind"/>). The panel
/// holds the collection's 36 cells "Grids/Grid_1" to "Grid_36" and the worn set's 12 slots
/// "Equips/Equip_1" to "Equip_12", made on its first opening of a visit of the home screen; an item
/// lying in one is a node "userEquip_" + the number of its place carrying a <see cref="HomeItem"/>.
/// </summary>
public sealed class HomeEquipmentControl : Component
{
    public const int Cells = 36, Slots = 12;
    const float Gap = 10;

    /// <summary>Whether the control opens the panel or closes it.</summary>
    public HomeEquipmentControlKind Kind;
    /// <summary>The panel's root, holding "Grids" and "Equips".</summary>
    public Node? EquipmentPanel;
    /// <summary>The title's button group, hidden while the panel shows.</summary>
    public Node? TitleButtons;
    /// <summary>The item detail panel.</summary>
    public Node? DetailPanel;
    /// <summary>Frame colours of qualities 4, 5 and 6.</summary>
    public Colour EpicColour, LegendaryColour, GodlyColour;
    /// <summary>"Home/HomeGridEquip": an item in its place.</summary>
    public Template? PlacedItemTemplate;

    public override void Awake()
    {
        EpicColour = ItemText.QualityColour(4)!.Value;
        LegendaryColour = ItemText.QualityColour(5)!.Value;
        GodlyColour = ItemText.QualityColour(6)!.Value;
    }

    public override void OnTap()
    {
        switch (Kind)
        {
            case HomeEquipmentControlKind.Open: Open(); break;
            case HomeEquipmentControlKind.Close: Close(); break;
        }
    }

    Node Panel => EquipmentPanel ?? throw new InvalidOperationException("the equipment control has no panel");

    Node? Title => TitleButtons ?? HomeEquipmentView.Of(EquipmentPanel)?.TitleButtons;

    /// <summary>
    /// Shows the panel and hides the title's buttons. The places and the items are made on the first
    /// opening of the visit; at a later opening the items are read again only when the stored sets
    /// changed behind the panel, or when an item that had no place can take one freed since.
    /// </summary>
    public void Open()
    {
        var panel = Panel;
        PlacedItemTemplate ??= Runtime.Layouts.Get("Home/HomeGridEquip") ?? throw new InvalidOperationException("no template \"Home/HomeGridEquip\"");
        var view = HomeEquipmentView.Of(panel) ?? throw new InvalidOperationException("the equipment panel names no parts");
        panel.SetActive(true);
        if (TitleButtons != null) view.TitleButtons = TitleButtons;
        Title?.SetActive(false);
        ShowDiamonds(panel);
        var store = HomeItemStore.Of(panel);
        if (view.Collection?.Find("Grid_1") != null)
        {
            bool again = store.Stale(StoreKeys.HomeCollection) || store.Stale(StoreKeys.HomeWornSet)
                || (store.Waiting(StoreKeys.HomeCollection) && FreePlace(panel, false) != null)
                || (store.Waiting(StoreKeys.HomeWornSet) && FreePlace(panel, true) != null);
            if (again) PutItems(panel, store);
            return;
        }
        MakePlaces(view.Collection ?? throw new InvalidOperationException("the equipment panel has no collection"), "Grid_", Cells);
        MakePlaces(view.Worn ?? throw new InvalidOperationException("the equipment panel has no worn set"), "Equip_", Slots);
        PutItems(panel, store);
    }

    /// <summary>Hides the panel with its detail, upgrade panel and sale dialog, and shows the title's
    /// buttons again.</summary>
    public void Close()
    {
        var panel = Panel;
        var view = HomeEquipmentView.Of(panel);
        (DetailPanel ?? view?.Detail)?.SetActive(false);
        view?.Upgrade?.SetActive(false);
        view?.Sale?.SetActive(false);
        panel.SetActive(false);
        Title?.SetActive(true);
    }

    void MakePlaces(Node container, string prefix, int count)
    {
        var cell = Runtime.Layouts.Get("Att/Grid") ?? throw new InvalidOperationException("no template \"Att/Grid\"");
        for (int n = 1; n <= count; n++)
        {
            var place = Runtime.Instantiate(cell, container, null, prefix + n);
            Display.PlaceInRows(place, n - 1, container.Rect.W, Gap);
        }
    }

    /// <summary>Puts the stored collection into the cells and the stored worn set into the slots, in
    /// stored order, after taking away any items shown before. A record that cannot be read, and
    /// every one past the last place, stays stored without a place.</summary>
    void PutItems(Node panel, HomeItemStore store)
    {
        var view = HomeEquipmentView.Of(panel);
        foreach (var container in new[] { view?.Collection, view?.Worn })
            foreach (var place in container?.Children ?? [])
                foreach (var item in place.Children)
                    if (!item.IsDestroyed && item.Get<HomeItem>() != null) Runtime.Destroy(item);
        store.Read(StoreKeys.HomeCollection, Cells, (value, i) => TryPut(i, value, 1), Runtime.Log);
        store.Read(StoreKeys.HomeWornSet, Slots, (value, i) => TryPut(i, value, 2), Runtime.Log);
    }

    bool TryPut(int i, JsonNode? value, int kind)
    {
        try
        {
            PutItem(i, value, kind);
            return true;
        }
        catch (Exception e) when (ItemRecord.Unfit(e))
        {
            Runtime.Log($"a home item ({(kind == 1 ? "PayEquip" : "zbEquip")}) is kept without a place: {e.Message}");
            return false;
        }
    }

    /// <summary>Builds one item from its record text into collection cell i (type 1) or worn slot i
    /// (type 2) and returns its node.</summary>
    public Node PutItem(int placeNumber, string value, int kind) => PutItem(placeNumber, JsonValue.Create(value), kind);

    Node PutItem(int placeNumber, JsonNode? value, int kind)
    {
        var record = HomeItemStore.Check(value);
        var panel = Panel;
        var template = PlacedItemTemplate ??= Runtime.Layouts.Get("Home/HomeGridEquip") ?? throw new InvalidOperationException("no template \"Home/HomeGridEquip\"");
        var place = HomeEquipmentView.Of(panel)?.Places(kind != 1)?.Find((kind == 1 ? "Grid_" : "Equip_") + placeNumber)
            ?? throw new InvalidOperationException($"the equipment panel has no place {placeNumber} of kind {kind}");
        var eqjson = (JsonObject)ItemRecord.Template(record).DeepClone();
        int quality = ItemRecord.Quality(record);

        var node = Runtime.Instantiate(template, place, place.Position, "userEquip_" + placeNumber);
        if (node.Get<HomeItem>()?.Picture?.Image is { } picture) picture.Picture = PictureOf(new ItemTemplateRecord(eqjson).Id);
        if (node.Image is { } frame)
        {
            frame.Colour = FrameColour(quality, frame.Colour);
            ItemText.RimIfGodly(frame, quality);
        }
        var item = node.Get<HomeItem>() ?? throw new InvalidOperationException("\"Home/HomeGridEquip\" has no HomeEquip");
        item.Quality = quality;
        item.ItemTemplate = eqjson;
        item.Level = ItemRecord.HomeLevel(record);
        item.DiamondsPaid = ItemRecord.DiamondsPaid(record);

        item.DetailPanel = DetailPanel ?? HomeEquipmentView.Of(panel)?.Detail;
        item.EquipmentPanel = panel;
        item.Kind = HomeItemKind.Item;
        return node;
    }

    /// <summary>The frame of an item: green, blue and <see cref="EpicColour"/> to <see cref="GodlyColour"/> for qualities
    /// 2 to 6; quality 1 (and any other) keeps the frame's own colour.</summary>
    public Colour FrameColour(int quality, Colour own) => Bag.FrameColour(quality, own, EpicColour, LegendaryColour, GodlyColour);

    string PictureOf(int id)
    {
        var pictures = Runtime.Pictures.List("Img/Equip");
        if (id >= 0 && id < pictures.Count) return pictures[id];
        Runtime.Log($"equipment picture {id} is not in Img/Equip");
        return "Img/Equip/" + Pictures.Refused;
    }

    /// <summary>The first place of the worn set (or of the collection) with no item in it; null when
    /// every one is taken.</summary>
    public static Node? FreePlace(Node panel, bool worn)
    {
        var container = HomeEquipmentView.Of(panel)?.Places(worn);
        string prefix = worn ? "Equip_" : "Grid_";
        int count = worn ? Slots : Cells;
        for (int p = 1; p <= count; p++)
            if (container?.Find(prefix + p) is { } place && ItemIn(place) == null) return place;
        return null;
    }

    /// <summary>Moves the items of both sets up into the place a sold item left, each keeping its
    /// order: the sets show as they are stored, with no hole and nothing reshuffled at the next visit.</summary>
    public static void CloseGaps(Node panel)
    {
        CloseGaps(panel.Find("Equips"), "Equip_", Slots);
        CloseGaps(panel.Find("Grids"), "Grid_", Cells);
    }

    static void CloseGaps(Node? container, string prefix, int count)
    {
        if (container == null) return;
        var items = new List<HomeItem>();
        for (int p = 1; p <= count; p++)
            if (container.Find(prefix + p) is { } place && ItemIn(place) is { } item) items.Add(item);
        for (int i = 0; i < items.Count; i++)
        {
            if (container.Find(prefix + (i + 1)) is not { } place || items[i].Node.Parent == place) continue;
            var node = items[i].Node;
            node.SetParent(place);
            node.Name = "userEquip_" + (i + 1);
            node.Position = place.Position;
        }
    }

    /// <summary>The item lying in a place; one destroyed this frame (sold) counts as gone.</summary>
    public static HomeItem? ItemIn(Node place)
    {
        foreach (var c in place.Children)
            if (!c.IsDestroyed && c.Get<HomeItem>() is { } item) return item;
        return null;
    }

    /// <summary>Writes the diamonds owned on the panel.</summary>
    public static void ShowDiamonds(Node? panel) => Display.Text(HomeEquipmentView.Of(panel)?.DiamondText, StoreKeys.Diamonds.Value.ToString());
}
