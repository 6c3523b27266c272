using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Content;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Equipment;

/// <summary>
/// The run's equipment bag and the tabs of the bottom bar, by <see cref="Kind"/>, one of
/// <see cref="BagControlKind"/>. The bag has 24 cells "Grid_1" to "Grid_24" under <see cref="CellList"/> and the
/// hero's wear slots "RoleGrid_1", ... under the bottom bar's "RoleEquip", made once the hero is built;
/// an item lying in a place is a node "userEquip_" + the place's number, its key in the stored bag
/// ("gridEquip") or worn set ("equip").
/// </summary>
public sealed partial class Bag : Component
{
    public const int Cells = 24;
    /// <summary>Wear slots in a row of the worn set; and at most three rows of them.</summary>
    const int SlotColumns = 6, MaxSlots = 3 * SlotColumns;
    const float Gap = 10;

    public GameScreen? GameScreen;
    /// <summary>The node holding the 24 cells.</summary>
    public Node? CellList;
    public int Unused = 1;
    /// <summary>Set once the cells and wear slots exist.</summary>
    public bool PlacesMade;
    /// <summary>The equipment table, Equip.json.</summary>
    public EquipData? ItemTable;
    /// <summary>The bag's item detail panel.</summary>
    public Node? DetailPanel;
    /// <summary>The bottom bar, holding "BottomSkill", "BottomSkillPo", "EquipList", "RoleEquip" and
    /// "BottomAttribute".</summary>
    public Node? BottomBar;
    /// <summary>The bottom bar's parts.</summary>
    public BottomBarView? Bottom => BottomBarView.Of(BottomBar);
    /// <summary>What this is and what a tap does: one of <see cref="BagControlKind"/>.</summary>
    public BagControlKind Kind;
    public Node? HeroNode;
    /// <summary>The drops' draws.</summary>
    public Random Random = null!;
    /// <summary>Frame colours of qualities 4, 5 and 6.</summary>
    public Colour EpicColour, LegendaryColour, GodlyColour;
    /// <summary>Set once an item of the end-of-run offer is bought: the offer takes no more taps.</summary>
    public bool OfferBought;
    /// <summary>"Att/GridEquip": an item in its place.</summary>
    public Template? PlacedItemTemplate;

    /// <summary>Every picture of "Img/Equip", by a template's "id".</summary>
    IReadOnlyList<string> _pictures = [];
    Colour _idleTab;

    static readonly Colour ActiveTab = Colour.FromBytes(201, 125, 58);

    public override void Awake()
    {
        // a detail panel's close control draws nothing, and takes no source of its own: the screen's
        // other sources keep the draws they get with a fixed seed
        Random = Kind == BagControlKind.CloseDetail ? Random.Shared : NewRandom();
        GameScreen = Services.Get<GameScreen>();
        EpicColour = ItemText.QualityColour(4)!.Value;
        LegendaryColour = ItemText.QualityColour(5)!.Value;
        GodlyColour = ItemText.QualityColour(6)!.Value;
        PlacedItemTemplate ??= Runtime.Layouts.Get("Att/GridEquip");
        _pictures = Runtime.Pictures.List("Img/Equip");
        _idleTab = Node.Image?.Colour ?? Colour.White;
        if (Kind != BagControlKind.Bag) return;
        Services.Add(this);
        StartSequence(MakePlacesWhenReady());
    }

    public override void Update(float dt)
    {
        // the tab of what the bottom bar shows stands out
        if (Node.Image is { } image) image.Colour = Showing() == Kind ? ActiveTab : _idleTab;
    }

    Hero? Hero => HeroNode?.Get<Hero>() ?? Services.Get<Hero>();

    /// <summary>A second after the bag is made, and once the hero is built (his public skills may add
    /// wear slots), the cells and slots are made.</summary>
    IEnumerable<Wait?> MakePlacesWhenReady()
    {
        yield return Wait.Seconds(1);
        yield return Wait.Until(() => Services.Get<GameScreen>() is not { } d || d.HeroReady == BattleReady.Ready);
        MakePlaces();
    }

    public override void OnTap()
    {
        switch (Kind)
        {
            case BagControlKind.Bag: Show(bag: true, attributes: false); break;
            case BagControlKind.CloseDetail: (DetailPanel ?? Services.Get<Bag>()?.DetailPanel)?.SetActive(false); break;
            case BagControlKind.SkillBar: Show(bag: false, attributes: false); break;
            case BagControlKind.Attributes:
                Show(bag: false, attributes: true);
                Hero?.RefreshStats();
                break;
        }
    }

    /// <summary>Switches the bottom bar: the skill bar is moved out of sight (its cooldowns go on
    /// running) while the bag or the attribute view shows, and back to its place otherwise.</summary>
    void Show(bool bag, bool attributes)
    {
        var b = Bottom ?? throw new InvalidOperationException("the tab has no bottom bar");
        if (b.SkillBar is { } skills)
        {
            if (bag || attributes) skills.Rect = skills.Rect with { X = GameRuntime.CanvasWidth + 5 };
            else if (b.SkillBarHome is { } home) skills.Position = home.Position;
        }
        b.BagCells?.SetActive(bag);
        b.WornSlots?.SetActive(bag);
        b.Attributes?.SetActive(attributes);
    }

    /// <summary>What the bottom bar shows now, as the kind of its tab (<see cref="BagControlKind"/>).</summary>
    BagControlKind Showing()
    {
        if (Bottom == null) return default;
        if (Bottom.BagCells is { ActiveSelf: true }) return BagControlKind.Bag;
        if (Bottom.Attributes is { ActiveSelf: true }) return BagControlKind.Attributes;
        return BagControlKind.SkillBar;
    }

    /// <summary>
    /// Makes the hero's wear slots and the 24 cells, once. The hero's <c>role_equip</c> is raised by the
    /// stored "role_equip", which holds the run's slots (6, plus what the public skills add, counted in
    /// when the hero of a new run is built); the worn set grows upwards from the bag, six slots a row.
    /// </summary>
    public void MakePlaces()
    {
        if (PlacesMade) return;
        var cells = CellList ?? throw new InvalidOperationException("the bag has no cell list");
        var cell = Runtime.Layouts.Get("Att/Grid") ?? throw new InvalidOperationException("no template \"Att/Grid\"");
        int count = StoreKeys.ExtraWornSlots.Value;
        if (Hero is { } hero) count = hero.ExtraWornSlots += count;
        if (count < 0 || count > MaxSlots)
        {
            Runtime.Log($"{count} wear slots asked for; the hero gets {Math.Clamp(count, 0, MaxSlots)}");
            count = Math.Clamp(count, 0, MaxSlots);
            if (Hero is { } h) h.ExtraWornSlots = count;
        }
        if (Bottom?.WornSlots is { } slots)
        {
            var area = AreaOf(slots, Bottom.WornArea);
            for (int p = 1; p <= count; p++) Place(Runtime.Instantiate(cell, slots, null, "RoleGrid_" + p), p - 1, area);
            FitWornSet(slots, Bottom.WornArea, cells, count);
        }
        var inBag = AreaOf(cells, Bottom?.BagArea);
        for (int n = 1; n <= Cells; n++) Place(Runtime.Instantiate(cell, cells, null, "Grid_" + n), n - 1, inBag);
        PlacesMade = true;
    }

    /// <summary>Sizes the worn set to its rows of slots and stands it just above the bag.</summary>
    static void FitWornSet(Node slots, Node? area, Node bag, int count)
    {
        int rows = Math.Max(1, (count + SlotColumns - 1) / SlotColumns);
        float cellH = 88;
        float areaH = rows * cellH + (rows - 1) * Gap;
        float top = area?.Rect.Y ?? 70;
        if (area != null) area.Rect = area.Rect with { H = areaH };
        float h = top + areaH + 16;
        slots.Rect = slots.Rect with { Y = bag.Rect.Y + 2 - h, H = h };
    }

    static Rect AreaOf(Node container, Node? area) => area?.Rect ?? new Rect(0, 0, container.Rect.W, container.Rect.H);

    /// <summary>The index-th place of an area, in rows from its top left, a fixed gap apart.</summary>
    static void Place(Node place, int index, Rect area)
    {
        Display.PlaceInRows(place, index, area.W, Gap);
        place.Rect = place.Rect.Offset(area.X, area.Y);
    }

    /// <summary>The number in a place's or an item's name: what follows its last "_".</summary>
    public static string NumberOf(string name) => name[(name.LastIndexOf('_') + 1)..];

    /// <summary>The frame colour of a quality; quality 1 (and any other) keeps the item's own.</summary>
    public Colour QualityColour(int quality, Colour own) => FrameColour(quality, own, EpicColour, LegendaryColour, GodlyColour);

    /// <summary>An item's frame by quality, for the bag and the home collection alike: the qualities'
    /// green and blue (<see cref="ItemText.QualityColour"/>) and the given colours for qualities 4 to
    /// 6; quality 1 (and any other) keeps the frame's own.</summary>
    public static Colour FrameColour(int quality, Colour own, Colour epic, Colour legendary, Colour godly) => quality switch
    {
        2 or 3 => ItemText.QualityColour(quality)!.Value,
        4 => epic,
        5 => legendary,
        6 => godly,
        _ => own,
    };

    /// <summary>The level of an item found now, at the run's stage and floor (<see cref="ItemDrops.ItemLevel"/>).</summary>
    public static int CurrentItemLevel() => ItemDrops.ItemLevel(StoreKeys.Stage.Value, StoreKeys.Floor.Value);

    /// <summary>
    /// Puts one item into a place (a bag cell, a wear slot, a cell of the end-of-run offer) and returns
    /// its node, named "userEquip_" + the place's number. An item entering a cell of this bag is stored
    /// in "gridEquip" while "gridEquipType" is 2, with its level; other places store nothing. Its level
    /// is <paramref name="level"/> when above 0, else the run's current one.
    /// </summary>
    public Node PlaceItem(JsonObject itemTemplate, Hero? hero, int quality, Node place, Node? offerDetailPanel, int level, int ownedAtHome)
    {
        var template = PlacedItemTemplate ?? throw new InvalidOperationException("no template \"Att/GridEquip\"");
        var given = new ItemTemplateRecord(itemTemplate);
        if (!given.HasId) throw new FormatException($"equipment template \"{given.Name}\" has no \"id\"");
        int id = given.Id;
        var copy = (JsonObject)itemTemplate.DeepClone();
        string name = "userEquip_" + NumberOf(place.Name);
        int lv = level > 0 ? level : CurrentItemLevel();

        if (StoreKeys.BagStoreMode.Value == 2 && CellList != null && place.Parent == CellList)
        {
            var bag = StoreKeys.RunBag.Read();
            bag[name] = Json.Text(ItemRecord.Make(copy, quality, ownedAtHome, lv));
            StoreKeys.RunBag.Write(bag);
        }

        var node = Runtime.Instantiate(template, place, place.Position, name);
        if (node.Get<RunItem>()?.Picture?.Image is { } picture) picture.Picture = PictureOf(id);
        if (node.Image is { } frame)
        {
            frame.Colour = QualityColour(quality, frame.Colour);
            ItemText.RimIfGodly(frame, quality);
        }
        var item = node.Get<RunItem>() ?? throw new InvalidOperationException("\"Att/GridEquip\" has no Equip");
        item.DetailPanel = DetailPanel;
        item.TemplateId = id;
        item.BottomBar = BottomBar;
        item.Hero = hero;
        item.Quality = quality;
        var kept = new ItemTemplateRecord(copy);
        item.BaseLines = kept.BaseLines ?? new JsonArray();
        item.SpecialLines = kept.SpecialLines ?? new JsonArray();
        item.ItemName = kept.Name;
        item.OfferDetailPanel = offerDetailPanel;
        item.ItemTemplate = copy;
        item.Level = lv;
        return node;
    }

    string PictureOf(int id)
    {
        if (id >= 0 && id < _pictures.Count) return _pictures[id];
        Runtime.Log($"equipment picture {id} is not in Img/Equip");
        return "Img/Equip/" + Pictures.Refused;
    }

    /// <summary>Puts one item into the first free cell of the bag; a full bag drops it (null).</summary>
    public Node? Add(JsonObject itemTemplate, Hero? hero, int quality, int level, int ownedAtHome)
    {
        if (!PlacesMade) Runtime.Log($"an item came before the bag's cells were made: \"{new ItemTemplateRecord(itemTemplate).Name}\" is lost");

        var cell = FreeCell();
        return cell == null ? null : PlaceItem(itemTemplate, hero, quality, cell, null, level, ownedAtHome);
    }

    /// <summary>The first bag cell with no item in it; null when the bag is full.</summary>
    public Node? FreeCell()
    {
        for (int p = 1; p <= Cells; p++)
            if (CellList?.Find("Grid_" + p) is { } cell && !Holds(cell)) return cell;
        return null;
    }

    /// <summary>Whether an item lies in the place.</summary>
    public static bool Holds(Node place)
    {
        foreach (var c in place.Children)
            if (!c.IsDestroyed && c.Get<RunItem>() != null) return true;
        return false;
    }
}
