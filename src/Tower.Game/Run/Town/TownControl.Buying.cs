using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Content;
using Tower.Game.Run.Equipment;
using Tower.Game.Run.Floors;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Sound;
using Tower.Game.Ui;

namespace Tower.Game.Run.Town;

/// <summary>What the town sells: skills, potions, the mercenary camp's cards and the gamble's items.</summary>
public sealed partial class TownControl
{
    /// <summary>More active skills than this cannot be bought.</summary>
    public const int MaxActiveSkills = 15;

    /// <summary>The camp's card colours: gold for a chosen mercenary, grey for one left behind.</summary>
    public static readonly Colour ChosenColour = new(1, 0.76862746f, 0, 0.45882353f), LeftBehindColour = new(0.46666667f, 0.46666667f, 0.46666667f, 0.09411765f);

    /// <summary>The gamble's frame colours by quality 1 to 3.</summary>
    public static readonly Colour[] QualityColours = [ItemText.QualityColour(1)!.Value, ItemText.QualityColour(2)!.Value, ItemText.QualityColour(3)!.Value];

    void ShowGold() => Services.Get<FloorController>()?.ShowRunNumbers();

    /// <summary>
    /// Buys this skill offer: a passive one changes the hero at once (learned, or one level up) and the
    /// run snapshot is written so that a restart keeps it; an active one gets its button or one level
    /// more. The card then shows the sold mark.
    /// </summary>
    public void BuySkill()
    {
        var hero = Hero = Services.Get<Hero>();
        var rules = hero?.SkillLearning;
        if (hero == null || rules == null || SkillRecord == null || SkillId.Length == 0) return;
        var skill = new HeroSkillRecord(SkillRecord);
        int price = TownPrices.Discount(skill.Price, hero.ShopDiscountPercent);
        if (StoreKeys.RunGold.Value < price) { Say("金币不足"); return; }
        var button = hero.SkillSlot(SkillId);
        var learned = StoreKeys.LearnedSkills.Read();
        if (button != null && button.Level >= skill.MaxLevel
            || Json.Int(learned[SkillId]) >= skill.MaxLevel)
        {
            Say("该技能已满级");
            return;
        }
        if (skill.Type == 1)
        {
            if (learned.ContainsKey(SkillId)) rules.ApplyPassive(SkillRecord, Json.Int(learned[SkillId]), 2);
            else rules.ApplyPassive(SkillRecord, 1, 1);
        }
        else
        {
            int buttons = hero.SkillBar?.Children.Count(c => !c.IsDestroyed && c.Get<HeroSkill>() != null) ?? 0;
            if (button == null && buttons >= MaxActiveSkills)
            {
                Say("你的主动技能已达上限，无法再购买");
                return;
            }
            rules.AddActiveSkill(SkillId, 1, SkillRecord);
        }
        rules.AddSkillIcon(SkillId, 1, SkillRecord, 1);
        RunProgress.SpendGold(price);
        OfferCardView.Of(OfferCard)?.MarkSold();
        FloorController.KeepSold("skills", "id", SkillId);
        hero.RefreshStats();
        // what a passive changed lives in the run snapshot: written now, as a level-up does
        if (skill.Type == 1) Services.Get<HeroSnapshot>()?.Write(hero);

        ShowGold();
        Sounds.Play(Sounds.Learn);
    }

    /// <summary>Buys a potion for good: attack, defence or life.</summary>
    void BuyPotion(HeroStat stat, int amount)
    {
        var hero = CurrentHero;
        if (hero == null) return;
        int price = TownPrices.Discount(TownPrices.PotionPrice, hero.ShopDiscountPercent);
        if (StoreKeys.RunGold.Value < price) { Say("金币不足"); return; }
        hero.ChangeStat(stat, amount, StatChange.Add);
        RunProgress.SpendGold(price);
        hero.RefreshStats();
        ShowGold();
        Sounds.Play(Sounds.Potion);
    }

    /// <summary>Shows the town screen on one of its places, with the way back to the town view
    /// instead of the way out, the battle held behind it; false when there is no town screen.</summary>
    bool OpenPlace(string background, string title)
    {
        var town = Town;
        if (town == null) return false;
        Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Town);
        Services.Get<Hero>()?.Node.SetActive(false);
        town.SetActive(true);
        Parts?.Entrances?.SetActive(false);
        Parts?.WayOut?.SetActive(false);
        Parts?.BackToTown?.Node.SetActive(true);
        Services.Get<FloorController>()?.ShowPlace(background, title);
        Services.Get<FloorController>()?.KeepPlace();
        return true;
    }

    /// <summary>
    /// The mercenary camp: a card for every owned mercenary, gold when chosen to fight. Cards are made
    /// once a visit; a mercenary the Role table does not know is left out.
    /// </summary>
    public void OpenCamp()
    {
        if (!OpenPlace("Img/bg4", "佣兵营地")) return;
        var mers = Parts?.Camp;
        if (mers == null) return;
        mers.SetActive(true);
        ShowGold();
        if (mers.Children.Any(c => !c.IsDestroyed && c.Get<CampCard>() != null)) return;
        Parts?.NoMercenary?.SetActive(true);
        var template = Runtime.Layouts.Get("Att/ShopMer");
        var table = Services.Get<GameScreen>()?.CharacterTable;
        if (template == null) return;
        int index = 0;
        foreach (var (key, value) in StoreKeys.OwnedMercenaries.Read())
        {
            if (value is not JsonObject record) continue;
            if (table?.Mercenary(key) is not { } known)
            {
                Runtime.Log($"owned mercenary \"{key}\" is not in Role.json: no card");
                continue;
            }
            var card = Runtime.Instantiate(template, mers, null, "ShopMer" + key);
            card.Rect = card.Rect with { X = 0, Y = index++ * (card.Rect.H + 14) };
            var m = card.Get<CampCard>()!;
            m.CardText = known.Name + "\r\n" + known.Career + "\r\n";
            if (m.Picture?.Image is { } image) image.Picture = Pictures.Safe(Runtime, "Img/Role", known.Image);
            m.MercenaryId = int.TryParse(key, out var n) ? n : 0;
            m.Record = record;
            m.IsChosen = Json.Int(record["event"]) == 1 ? 1 : 0;
            m.Show();
        }
        Parts?.NoMercenary?.SetActive(index == 0);
    }

    /// <summary>
    /// The equipment gamble: three items drawn from the table, each of a drawn quality, at the level the
    /// stage and the floor give. Offers are made once a visit; an empty table offers nothing.
    /// </summary>
    public void OpenGamble()
    {
        if (!OpenPlace("Img/bg6", "装备赌场")) return;
        var gambling = Parts?.Gambling;
        if (gambling == null) return;
        gambling.SetActive(true);
        ShowGold();
        if (gambling.Children.Any(c => !c.IsDestroyed && OfferCardView.Of(c)?.Buy?.Get<GambleOffer>() != null)) return;
        var template = Runtime.Layouts.Get("Att/PayEquip");
        var items = Services.Get<GameScreen>()?.ItemTable?.Ordinary;
        if (template == null || items == null || items.Count == 0) return;
        var pictures = Runtime.Pictures.List("Img/Equip");
        int lv = TownPrices.GambleItemLevel(StoreKeys.Stage.Value, StoreKeys.Floor.Value);
        var kept = new JsonArray();
        for (int i = 0; i < 3; i++)
        {
            int index = TownPrices.GambleItem(Rng, items.Count);
            if (items[index]?.Record is not { } record) continue;
            int quality = TownPrices.GambleQuality(Rng);
            AddGambleOffer(Runtime, gambling, template, i, record, quality, lv, pictures, Town);
            kept.Add(new JsonObject { ["slot"] = i, ["index"] = index, ["quality"] = quality, ["sold"] = 0 });
        }
        FloorController.KeepGamble(kept);
    }

    /// <summary>One offer of the gamble, in place <paramref name="slot"/>: the item's picture framed in
    /// its quality's colour, its name, level and price, and its buy button.</summary>
    static Node AddGambleOffer(GameRuntime runtime, Node gambling, Template template, int slot,
        JsonObject record, int quality, int lv, IReadOnlyList<string> pictures, Node? town)
    {
        var offer = runtime.Instantiate(template, gambling, null, GambleOfferPrefix + slot);
        offer.Rect = offer.Rect with { X = 0, Y = slot * (offer.Rect.H + 16) };
        var item = new ItemTemplateRecord(record);
        int pid = item.Id;
        var card = OfferCardView.Of(offer);
        if (card?.Picture?.Image is { } image)
            image.Picture = pid >= 0 && pid < pictures.Count ? pictures[pid] : "Img/Equip/" + Pictures.Refused;
        if (card?.Frame?.Image is { } frame) frame.Colour = QualityColours[quality - 1];
        Display.Text(card?.NameText, item.Name + "\r\n" + Levels.Name(lv));
        int money = TownPrices.GamblePrice(quality, item.Price, lv);

        Display.Text(card?.PriceText, money.ToString());
        card?.Sold?.SetActive(false);
        if (card?.Buy?.Get<GambleOffer>() is { } pay)
        {
            pay.TemplateId = pid;
            pay.ItemLevel = lv;
            pay.ItemQuality = quality;
            pay.ItemPrice = money;
            pay.ItemTemplate = record;
            pay.Town = town;
        }
        return offer;
    }

    /// <summary>The name of a gamble offer's node, followed by its place (0 to 2).</summary>
    public const string GambleOfferPrefix = "PayEquip";

    /// <summary>
    /// A continued run's town: the gamble's items of the visit, kept as drawn (their place, table index
    /// and quality), are offered again at the level the floor gives, bought ones marked; they wait
    /// hidden until the gamble is opened. Nothing is drawn.
    /// </summary>
    public static void ResumeGamble(GameRuntime runtime, Node town, JsonArray kept)
    {
        var gambling = TownScreen.Of(town)?.Gambling;
        var template = runtime.Layouts.Get("Att/PayEquip");
        var items = runtime.Services.Get<GameScreen>()?.ItemTable?.Ordinary;
        if (gambling == null || template == null || items == null) return;
        var pictures = runtime.Pictures.List("Img/Equip");
        int lv = TownPrices.GambleItemLevel(StoreKeys.Stage.Value, StoreKeys.Floor.Value);
        foreach (var k in kept)
        {
            if (k is not JsonObject item) continue;
            int slot = Json.Int(item["slot"]), index = Json.Int(item["index"]), quality = Json.Int(item["quality"]);
            if (slot is < 0 or > 2 || quality is < 1 or > 3 || index < 0 || index >= items.Count || items[index]?.Record is not { } record)
            {
                runtime.Log($"kept gamble item {Json.Text(item)} is not in the equipment table; left out");
                continue;
            }
            var offer = AddGambleOffer(runtime, gambling, template, slot, record, quality, lv, pictures, town);
            if (Json.Int(item["sold"]) != 1) continue;
            OfferCardView.Of(offer)?.MarkSold();
        }
    }
}
