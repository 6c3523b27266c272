using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>
/// The run's equipment bag and the tabs of the bottom bar, by <see cref="type"/>, one of
/// <see cref="EquipListKind"/>. The bag has 24 cells "Grid_1" to "Grid_24" under <see cref="gridList"/> and the
/// hero's wear slots "RoleGrid_1", ... under the bottom bar's "RoleEquip", made once the hero is built;
/// an item lying in a place is a node "userEquip_" + the place's number, its key in the stored bag
/// ("gridEquip") or worn set ("equip").
/// </summary>
public sealed partial class EquipList : Component
{
    /// <summary>The bag of the battle screen (the instance of kind <see cref="EquipListKind.Bag"/>).</summary>
    public static EquipList? Instance { get; private set; }

    public const int Cells = 24;
    /// <summary>Wear slots in a row of the worn set; and at most three rows of them.</summary>
    const int SlotColumns = 6, MaxSlots = 3 * SlotColumns;
    const float Gap = 10;

    public AttData? data;
    /// <summary>The node holding the 24 cells.</summary>
    public Node? gridList;
    public int num = 1;
    /// <summary>Set once the cells and wear slots exist.</summary>
    public bool tgrid;
    /// <summary>The equipment table, Equip.json.</summary>
    public JsonObject? equip;
    /// <summary>The bag's item detail panel.</summary>
    public Node? eqText;
    /// <summary>The bottom bar, holding "BottomSkill", "BottomSkillPo", "EquipList", "RoleEquip" and
    /// "BottomAttribute".</summary>
    public Node? bottom;
    /// <summary>What this is and what a tap does: one of <see cref="EquipListKind"/>.</summary>
    public int type;
    public Node? roleTransform;
    /// <summary>The drops' draws.</summary>
    public Random random = null!;
    /// <summary>Frame colours of qualities 4, 5 and 6.</summary>
    public Colour c4, c5, c6;
    /// <summary>Set once an item of the end-of-run offer is bought: the offer takes no more taps.</summary>
    public bool offerBought;
    /// <summary>"Att/GridEquip": an item in its place.</summary>
    public Template? gridEquip;

    /// <summary>Every picture of "Img/Equip", by a template's "id".</summary>
    IReadOnlyList<string> _pictures = [];
    Colour _idleTab;

    static readonly Colour ActiveTab = Colour.FromBytes(201, 125, 58);

    public override void Awake()
    {
        // a detail panel's close control draws nothing, and takes no source of its own: the screen's
        // other sources keep the draws they get with a fixed seed
        random = type == EquipListKind.CloseDetail ? Random.Shared : NewRandom();
        data = AttData.Instance;
        c4 = Colour.FromBytes(255, 0, 145, 215);
        c5 = Colour.FromBytes(255, 156, 0, 215);
        c6 = Colour.FromBytes(161, 92, 60, 215);
        gridEquip ??= Runtime.Layouts.Get("Att/GridEquip");
        _pictures = Runtime.Pictures.List("Img/Equip");
        _idleTab = Node.Image?.Colour ?? Colour.White;
        if (type != EquipListKind.Bag) return;
        Instance = this;
        StartSequence(gridSetUp());
    }

    public override void Update(float dt)
    {
        // the tab of what the bottom bar shows stands out
        if (Node.Image is { } image) image.Colour = Showing() == type ? ActiveTab : _idleTab;
    }

    Role? Hero => roleTransform?.Get<Role>() ?? Role.Instance;

    /// <summary>A second after the bag is made, and once the hero is built (his public skills may add
    /// wear slots), the cells and slots are made.</summary>
    IEnumerable<Wait?> gridSetUp()
    {
        yield return Wait.Seconds(1);
        yield return Wait.Until(() => AttData.Instance is not { } d || d.roleover == BattleReady.Ready);
        addGrid();
    }

    public override void OnTap()
    {
        switch (type)
        {
            case EquipListKind.Bag: Show(bag: true, attributes: false); break;
            case EquipListKind.CloseDetail: (eqText ?? Instance?.eqText)?.SetActive(false); break;
            case EquipListKind.SkillBar: Show(bag: false, attributes: false); break;
            case EquipListKind.Attributes:
                Show(bag: false, attributes: true);
                Hero?.getAttribute();
                break;
        }
    }

    /// <summary>Switches the bottom bar: the skill bar is moved out of sight (its cooldowns go on
    /// running) while the bag or the attribute view shows, and back to its place otherwise.</summary>
    void Show(bool bag, bool attributes)
    {
        var b = bottom ?? throw new InvalidOperationException("the tab has no bottom bar");
        var skills = b.Find("BottomSkill");
        if (skills != null)
        {
            if (bag || attributes) skills.Rect = skills.Rect with { X = GameRuntime.CanvasWidth + 5 };
            else if (b.Find("BottomSkillPo") is { } home) skills.Position = home.Position;
        }
        b.Find("EquipList")?.SetActive(bag);
        b.Find("RoleEquip")?.SetActive(bag);
        b.Find("BottomAttribute")?.SetActive(attributes);
    }

    /// <summary>What the bottom bar shows now, as the kind of its tab (<see cref="EquipListKind"/>).</summary>
    int Showing()
    {
        if (bottom == null) return 0;
        _bagView ??= bottom.Find("EquipList");
        _attributeView ??= bottom.Find("BottomAttribute");
        if (_bagView is { ActiveSelf: true }) return EquipListKind.Bag;
        if (_attributeView is { ActiveSelf: true }) return EquipListKind.Attributes;
        return EquipListKind.SkillBar;
    }

    Node? _bagView, _attributeView;

    /// <summary>
    /// Makes the hero's wear slots and the 24 cells, once. The hero's <c>role_equip</c> is raised by the
    /// stored "role_equip", which holds the run's slots (6, plus what the public skills add, counted in
    /// when the hero of a new run is built); the worn set grows upwards from the bag, six slots a row.
    /// </summary>
    public void addGrid()
    {
        if (tgrid) return;
        var cells = gridList ?? throw new InvalidOperationException("the bag has no cell list");
        var cell = Runtime.Layouts.Get("Att/Grid") ?? throw new InvalidOperationException("no template \"Att/Grid\"");
        int count = StoreKeys.role_equip.Value;
        if (Hero is { } hero) count = hero.role_equip += count;
        if (count < 0 || count > MaxSlots)
        {
            Runtime.Log($"{count} wear slots asked for; the hero gets {Math.Clamp(count, 0, MaxSlots)}");
            count = Math.Clamp(count, 0, MaxSlots);
            if (Hero is { } h) h.role_equip = count;
        }
        if (bottom?.Find("RoleEquip") is { } slots)
        {
            var area = AreaOf(slots);
            for (int p = 1; p <= count; p++) Place(Runtime.Instantiate(cell, slots, null, "RoleGrid_" + p), p - 1, area);
            FitWornSet(slots, cells, count);
        }
        var inBag = AreaOf(cells);
        for (int n = 1; n <= Cells; n++) Place(Runtime.Instantiate(cell, cells, null, "Grid_" + n), n - 1, inBag);
        tgrid = true;
    }

    /// <summary>Sizes the worn set to its rows of slots and stands it just above the bag.</summary>
    static void FitWornSet(Node slots, Node bag, int count)
    {
        var area = slots.Find("Area");
        int rows = Math.Max(1, (count + SlotColumns - 1) / SlotColumns);
        float cellH = 88;
        float areaH = rows * cellH + (rows - 1) * Gap;
        float top = area?.Rect.Y ?? 70;
        if (area != null) area.Rect = area.Rect with { H = areaH };
        float h = top + areaH + 16;
        slots.Rect = slots.Rect with { Y = bag.Rect.Y + 2 - h, H = h };
    }

    static Rect AreaOf(Node container) => container.Find("Area")?.Rect ?? new Rect(0, 0, container.Rect.W, container.Rect.H);

    /// <summary>The index-th place of an area, in rows from its top left, a fixed gap apart.</summary>
    static void Place(Node place, int index, Rect area)
    {
        Ui.PlaceInRows(place, index, area.W, Gap);
        place.Rect = place.Rect.Offset(area.X, area.Y);
    }

    /// <summary>The number in a place's or an item's name: what follows its last "_".</summary>
    public static string NumberOf(string name) => name[(name.LastIndexOf('_') + 1)..];

    /// <summary>The frame colour of a quality; quality 1 (and any other) keeps the item's own.</summary>
    public Colour QualityColour(int quality, Colour own) => FrameColour(quality, own, c4, c5, c6);

    /// <summary>An item's frame by quality, for the bag and the home collection alike: green, blue and
    /// the given colours for qualities 2 to 6; quality 1 (and any other) keeps the frame's own.</summary>
    public static Colour FrameColour(int quality, Colour own, Colour c4, Colour c5, Colour c6) => quality switch
    {
        2 => new Colour(0, 1, 0, 1),
        3 => new Colour(0, 0, 1, 1),
        4 => c4,
        5 => c5,
        6 => c6,
        _ => own,
    };

    /// <summary>
    /// The level of an item found now, L: the stage number ÷ 5 times the floors passed ÷ 300 (each an
    /// integer division), kept within 1 and 10. Stage 10 at floor 650 gives 4; stages 1 to 4 always 1.
    /// </summary>
    public static int EquipLevel()
    {
        float v = (float)(StoreKeys.level.Value / 5) * (float)(StoreKeys.level_num.Value / 300);
        return (int)Math.Clamp(v, 1f, 10f);
    }

    /// <summary>
    /// Puts one item into a place (a bag cell, a wear slot, a cell of the end-of-run offer) and returns
    /// its node, named "userEquip_" + the place's number. An item entering a cell of this bag is stored
    /// in "gridEquip" while "gridEquipType" is 2, with its level; other places store nothing. Its level
    /// is <paramref name="savelevel"/> when above 0, else the run's current one.
    /// </summary>
    public Node addEquip(JsonObject eqjson, Role? role, int quality, Node grid, Node? equipText, int savelevel, int ispay)
    {
        var template = gridEquip ?? throw new InvalidOperationException("no template \"Att/GridEquip\"");
        if (eqjson["id"] is null) throw new FormatException($"equipment template \"{Json.Str(eqjson["name"])}\" has no \"id\"");
        int id = Json.Int(eqjson["id"]);
        var copy = (JsonObject)eqjson.DeepClone();
        string name = "userEquip_" + NumberOf(grid.Name);
        int lv = savelevel > 0 ? savelevel : EquipLevel();

        if (StoreKeys.gridEquipType.Value == 2 && gridList != null && grid.Parent == gridList)
        {
            var bag = StoreKeys.gridEquip.Read();
            bag[name] = Json.Text(EquipRecord.Make(copy, quality, ispay, lv));
            StoreKeys.gridEquip.Write(bag);
        }

        var node = Runtime.Instantiate(template, grid, grid.Position, name);
        if (node.Find("Image")?.Image is { } picture) picture.Picture = PictureOf(id);
        if (node.Image is { } frame) frame.Colour = QualityColour(quality, frame.Colour);
        var item = node.Get<Equip>() ?? throw new InvalidOperationException("\"Att/GridEquip\" has no Equip");
        item.equipText = eqText;
        item.id = id;
        item.bottom = bottom;
        item.role = role;
        item.quality = quality;
        item.foundation = copy["foundation"] as JsonArray ?? new JsonArray();
        item.special = copy["special"] as JsonArray ?? new JsonArray();
        item.eqname = Json.Str(copy["name"]);
        item.equipText2 = equipText;
        item.eqjson = copy;
        item.level = lv;
        return node;
    }

    string PictureOf(int id)
    {
        if (id >= 0 && id < _pictures.Count) return _pictures[id];
        Runtime.Log($"equipment picture {id} is not in Img/Equip");
        return "Img/Equip/" + Pictures.Refused;
    }

    /// <summary>Puts one item into the first free cell of the bag; a full bag drops it (null).</summary>
    public Node? addKnapsackEquip(JsonObject eqjson, Role? role, int quality, int savelevel, int ispay)
    {
        if (!tgrid) Runtime.Log($"an item came before the bag's cells were made: \"{Json.Str(eqjson["name"])}\" is lost");
        var cell = FreeCell();
        return cell == null ? null : addEquip(eqjson, role, quality, cell, null, savelevel, ispay);
    }

    /// <summary>The first bag cell with no item in it; null when the bag is full.</summary>
    public Node? FreeCell()
    {
        for (int p = 1; p <= Cells; p++)
            if (gridList?.Find("Grid_" + p) is { } cell && !Holds(cell)) return cell;
        return null;
    }

    /// <summary>Whether an item lies in the place.</summary>
    public static bool Holds(Node place)
    {
        foreach (var c in place.Children)
            if (!c.IsDestroyed && c.Get<Equip>() != null) return true;
        return false;
    }
}
