using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>What the town sells: skills, potions, the mercenary camp's cards and the gamble's items.</summary>
public sealed partial class Shop
{
    /// <summary>More active skills than this cannot be bought.</summary>
    public const int MaxActiveSkills = 15;

    /// <summary>The camp's card colours: gold for a chosen mercenary, grey for one left behind.</summary>
    public static readonly Colour Chosen = new(1, 0.76862746f, 0, 0.45882353f), LeftBehind = new(0.46666667f, 0.46666667f, 0.46666667f, 0.09411765f);

    /// <summary>The gamble's frame colours by quality 1 to 3.</summary>
    public static readonly Colour[] QualityColours = [new(1, 1, 1, 1), new(0, 1, 0, 1), new(0, 0, 1, 1)];

    static void ShowGold() => Level.Instance?.ShowRunNumbers();

    /// <summary>
    /// Buys this skill offer: a passive one changes the hero at once (learned, or one level up) and the
    /// run snapshot is written so that a restart keeps it; an active one gets its button or one level
    /// more. The card then shows the sold mark.
    /// </summary>
    public void paySkill()
    {
        var hero = role = Role.Instance;
        var rules = hero?.talent;
        if (hero == null || rules == null || skill == null || id.Length == 0) return;
        int price = Level.Discount(Json.Int(skill["money"]), hero.shop_money);
        if (StoreKeys.user_money.Value < price) { Say("金币不足"); return; }
        var bar = hero.Node.Find("Bottom/BottomSkill");
        var button = bar?.Find("Skill" + id)?.Get<RoleSkill>();
        var learned = StoreKeys.skill.Read();
        if (button != null && button.level >= Json.Int(skill["max_lev"])
            || Json.Int(learned[id]) >= Json.Int(skill["max_lev"]))
        {
            Say("该技能已满级");
            return;
        }
        if (Json.Int(skill["type"]) == 1)
        {
            if (learned.ContainsKey(id)) rules.upPassiveSkill(skill, Json.Int(learned[id]), 2);
            else rules.upPassiveSkill(skill, 1, 1);
        }
        else
        {
            int buttons = bar?.Children.Count(c => !c.IsDestroyed && c.Get<RoleSkill>() != null) ?? 0;
            if (button == null && buttons >= MaxActiveSkills)
            {
                Say("您的主动技能已超过上限，无法再购买");
                return;
            }
            rules.upSkill(id, 1, skill);
        }
        rules.addTalemt(id, 1, skill, 1);
        StoreKeys.user_money.Value -= price;
        shop?.Find("Pay")?.SetActive(false);
        shop?.Find("PayOver")?.SetActive(true);
        Level.KeepSold("skills", "id", id);
        hero.getAttribute();
        // what a passive changed lives in the run snapshot: written now, as a level-up does
        if (Json.Int(skill["type"]) == 1) RoleSave.Instance?.roleStore(hero);
        ShowGold();
        Sounds.Play(Sounds.Learn);
    }

    /// <summary>Buys a potion for good: code 1 attack, 2 defence, 3 life.</summary>
    void BuyPotion(int code, int amount)
    {
        var hero = Hero;
        if (hero == null) return;
        int price = Level.Discount(Level.PotionPrice, hero.shop_money);
        if (StoreKeys.user_money.Value < price) { Say("金币不足"); return; }
        hero.saveStat(code, amount, 1);
        StoreKeys.user_money.Value -= price;
        hero.getAttribute();
        ShowGold();
        Sounds.Play(Sounds.Potion);
    }

    /// <summary>Shows the town screen on one of its places, with the way back to the town view
    /// instead of the way out, the battle held behind it; false when there is no town screen.</summary>
    bool OpenPlace(string background, string title)
    {
        var town = Town;
        if (town == null) return false;
        AttData.Instance?.Hold(AttData.Overlay.Town);
        Role.Instance?.Node.SetActive(false);
        town.SetActive(true);
        TownPart("Bg/HomeClick")?.SetActive(false);
        TownPart("Bg/Close2")?.SetActive(false);
        TownPart("Bg/Close")?.SetActive(true);
        Level.Instance?.ShowPlace(background, title);
        Level.Instance?.KeepPlace();
        return true;
    }

    /// <summary>
    /// The mercenary camp: a card for every owned mercenary, gold when chosen to fight. Cards are made
    /// once a visit; a mercenary the Role table does not know is left out.
    /// </summary>
    public void createMer()
    {
        if (!OpenPlace("Img/bg4", "佣兵营地")) return;
        var mers = TownPart("Bg/Mers");
        if (mers == null) return;
        mers.SetActive(true);
        ShowGold();
        if (mers.Children.Any(c => !c.IsDestroyed && c.Get<ShopMercenary>() != null)) return;
        mers.Find("None")?.SetActive(true);
        var template = Runtime.Layouts.Get("Att/ShopMer");
        var table = AttData.Instance?.role?["mercenary"] as JsonObject;
        if (template == null) return;
        int index = 0;
        foreach (var (key, value) in StoreKeys.mercenary.Read())
        {
            if (value is not JsonObject record) continue;
            if (table?[key] is not JsonObject known)
            {
                Runtime.Log($"owned mercenary \"{key}\" is not in Role.json: no card");
                continue;
            }
            var card = Runtime.Instantiate(template, mers, null, "ShopMer" + key);
            card.Rect = card.Rect with { X = 0, Y = index++ * (card.Rect.H + 14) };
            var m = card.Get<ShopMercenary>()!;
            m.merName = Json.Str(known["name"]) + "\r\n" + Json.Str(known["career"]) + "\r\n";
            if (card.Find("MerImage")?.Image is { } image) image.Picture = Pictures.Safe(Runtime, "Img/Role", Json.Str(known["img"]));
            m.id = int.TryParse(key, out var n) ? n : 0;
            m.mer = record;
            m.is_event = Json.Int(record["event"]) == 1 ? 1 : 0;
            m.Show();
        }
        mers.Find("None")?.SetActive(index == 0);
    }

    /// <summary>
    /// The equipment gamble: three items drawn from the table, each of a drawn quality, at the level the
    /// stage and the floor give. Offers are made once a visit; an empty table offers nothing.
    /// </summary>
    public void createEquip()
    {
        if (!OpenPlace("Img/bg6", "装备赌场")) return;
        var gambling = TownPart("Bg/Gambling");
        if (gambling == null) return;
        gambling.SetActive(true);
        ShowGold();
        if (gambling.Children.Any(c => !c.IsDestroyed && c.Find("Pay")?.Get<ShopEquip>() != null)) return;
        var template = Runtime.Layouts.Get("Att/PayEquip");
        var items = AttData.Instance?.equip?["1"] as JsonArray;
        if (template == null || items == null || items.Count == 0) return;
        var pictures = Runtime.Pictures.List("Img/Equip");
        int lv = ItemLevel(StoreKeys.level.Value, StoreKeys.level_num.Value);
        var kept = new JsonArray();
        for (int i = 0; i < 3; i++)
        {
            int index = Rng.Next(0, items.Count);
            if (items[index] is not JsonObject record) continue;
            int q = Rng.Next(0, 100);
            int quality = q <= 10 ? 3 : q <= 30 ? 2 : 1;
            AddGambleOffer(Runtime, gambling, template, i, record, quality, lv, pictures, Town);
            kept.Add(new JsonObject { ["slot"] = i, ["index"] = index, ["quality"] = quality, ["sold"] = 0 });
        }
        Level.KeepGamble(kept);
    }

    /// <summary>One offer of the gamble, in place <paramref name="slot"/>: the item's picture framed in
    /// its quality's colour, its name, level and price, and its buy button.</summary>
    static Node AddGambleOffer(GameRuntime runtime, Node gambling, Template template, int slot,
        JsonObject record, int quality, int lv, IReadOnlyList<string> pictures, Node? town)
    {
        var offer = runtime.Instantiate(template, gambling, null, GambleOffer + slot);
        offer.Rect = offer.Rect with { X = 0, Y = slot * (offer.Rect.H + 16) };
        int pid = Json.Int(record["id"]);
        if (offer.Find("ImageColor/ImageEquip")?.Image is { } image)
            image.Picture = pid >= 0 && pid < pictures.Count ? pictures[pid] : "Img/Equip/" + Pictures.Refused;
        if (offer.Find("ImageColor")?.Image is { } frame) frame.Colour = QualityColours[quality - 1];
        Ui.Text(offer.Find("Name"), Json.Str(record["name"]) + "\r\nLV" + lv);
        int money = Price(quality, Json.Int(record["money"]), lv);
        Ui.Text(offer.Find("Money"), money.ToString());
        offer.Find("PayOver")?.SetActive(false);
        if (offer.Find("Pay")?.Get<ShopEquip>() is { } pay)
        {
            pay.id = pid;
            pay.lv = lv;
            pay.quality = quality;
            pay.money = money;
            pay.eqJson = record;
            pay.shop = town;
        }
        return offer;
    }

    /// <summary>The name of a gamble offer's node, followed by its place (0 to 2).</summary>
    public const string GambleOffer = "PayEquip";

    /// <summary>
    /// A continued run's town: the gamble's items of the visit, kept as drawn (their place, table index
    /// and quality), are offered again at the level the floor gives, bought ones marked; they wait
    /// hidden until the gamble is opened. Nothing is drawn.
    /// </summary>
    public static void ResumeGamble(GameRuntime runtime, Node town, JsonArray kept)
    {
        var gambling = town.Find("Bg/Gambling");
        var template = runtime.Layouts.Get("Att/PayEquip");
        var items = AttData.Instance?.equip?["1"] as JsonArray;
        if (gambling == null || template == null || items == null) return;
        var pictures = runtime.Pictures.List("Img/Equip");
        int lv = ItemLevel(StoreKeys.level.Value, StoreKeys.level_num.Value);
        foreach (var k in kept)
        {
            if (k is not JsonObject item) continue;
            int slot = Json.Int(item["slot"]), index = Json.Int(item["index"]), quality = Json.Int(item["quality"]);
            if (slot is < 0 or > 2 || quality is < 1 or > 3 || index < 0 || index >= items.Count || items[index] is not JsonObject record)
            {
                runtime.Log($"kept gamble item {Json.Text(item)} is not in the equipment table; left out");
                continue;
            }
            var offer = AddGambleOffer(runtime, gambling, template, slot, record, quality, lv, pictures, town);
            if (Json.Int(item["sold"]) != 1) continue;
            offer.Find("Pay")?.SetActive(false);
            offer.Find("PayOver")?.SetActive(true);
        }
    }

    /// <summary>A gamble item's level: (stage / 5) × (floor / 300) in single precision, truncated and
    /// kept within 1 to 10.</summary>
    public static int ItemLevel(int level, int level_num) => (int)Math.Clamp(level / 5f * (level_num / 300f), 1f, 10f);

    /// <summary>A gamble item's price: 5 × quality × (its money + 5 × its level).</summary>
    public static int Price(int quality, int money, int lv) => 5 * quality * (money + 5 * lv);
}
