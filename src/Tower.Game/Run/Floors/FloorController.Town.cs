using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Content;
using Tower.Game.Run.Talents;
using Tower.Game.Run.Town;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Floors;

/// <summary>
/// The town of every sixtieth floor: the town view with its entrances, the skill shop and the potion
/// shop. The town holds the battle from the moment it opens until the player leaves it
/// (<see cref="TownControl.LeaveTown"/>); the mercenary camp and the equipment gamble are opened by <see cref="TownControl"/>.
/// </summary>
public sealed partial class FloorController
{
    /// <summary>Whether the run menu's 跳过城镇 is on.</summary>
    static bool TownsSkipped() => Json.Int(StoreKeys.RunMenuSwitches.TryRead()?["shop"]) == 1;

    /// <summary>A shop price after the discount of the hero now in the run.</summary>
    int Discount(int price) => TownPrices.Discount(price, (Services.Get<FloorController>()?.Hero ?? Services.Get<Hero>())?.ShopDiscountPercent ?? 0);

    TownScreen? Parts => TownScreen.Of(Town);

    /// <summary>The town's background picture and the title of the place shown.</summary>
    public void ShowPlace(string picture, string title)
    {
        if (Parts?.Backdrop?.Image is { } bg) bg.Picture = picture;
        Display.Text(Parts?.Title, title);
    }

    /// <summary>The town opens over the battle, which it holds: the town view with the skill shop's
    /// or the potion shop's entrance (4 towns in 10 the skill shop), and the camp once the story has
    /// brought the mercenaries.</summary>
    public void OpenTown()
    {
        if (Town == null) return;
        OpenTown(SkillShopDraws.OpensSkillShop(Random.Next(0, 10)));
    }

    /// <summary>The town view over the held battle, with the skill shop's entrance when
    /// <paramref name="skills"/>, else the potion shop's; the visit is kept for a continued run.</summary>
    void OpenTown(bool skills)
    {
        if (Town == null) return;
        Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Town);
        ShowPlace("Img/bg2", "小镇");
        HeroNode?.SetActive(false);
        Town.SetActive(true);
        var t = Parts;
        t?.Potions?.SetActive(false);
        t?.SkillOffers?.SetActive(false);
        t?.Camp?.SetActive(false);
        t?.Gambling?.SetActive(false);
        t?.Entrances?.SetActive(true);
        t?.CampEntrance?.SetActive(StoreKeys.StoryProgress.Value >= 5);
        // the town view always has its way out
        t?.BackToTown?.Node.SetActive(false);
        t?.WayOut?.SetActive(true);
        t?.SkillShopEntrance?.SetActive(skills);
        t?.PotionShopEntrance?.SetActive(!skills);
        KeepEntrance(skills);
        ShowRunNumbers();
    }

    /// <summary>Opens a shop directly: 0 draws one, then 1 to 3 the skill shop and above 3 the potion shop.</summary>
    public void OpenShop(int choice)
    {
        if (Town == null) return;
        Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Town);
        var t = Parts;
        t?.Entrances?.SetActive(false);
        Town.SetActive(true);
        HeroNode?.SetActive(false);
        t?.WayOut?.SetActive(false);
        t?.BackToTown?.Node.SetActive(true);
        t?.Camp?.SetActive(false);
        t?.Gambling?.SetActive(false);
        int a = choice == 0 ? Random.Next(0, 10) : choice;
        bool skills = SkillShopDraws.OpensSkillShop(a);
        t?.SkillShopEntrance?.SetActive(skills);
        t?.PotionShopEntrance?.SetActive(!skills);
        KeepEntrance(skills);
        ShowRunNumbers();
        if (skills) OpenSkillShop(StoreKeys.Floor.Value);
        else OpenPotionShop();
    }

    /// <summary>
    /// The skill shop: up to two skills of the hero's own list that can still be raised, and one skill
    /// of another hero that may be bought. Offers are built once a visit; a draw that finds no
    /// usable skill is a failed draw, so the shop opens with what it has.
    /// </summary>
    public void OpenSkillShop(int floor)
    {
        Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Town);
        Parts?.Potions?.SetActive(false);
        var talents = Parts?.SkillOffers;
        talents?.SetActive(true);
        ShowPlace("Img/bg3", "技能商店");
        if (talents == null || Offers(talents).Any()) return;
        BuildOffers(talents, floor);
        Parts?.NoSkillOffer?.SetActive(!Offers(talents).Any());
    }

    void BuildOffers(Node talents, int floor)
    {

        var table = Services.Get<GameScreen>()?.TalentTable;
        string h = StoreKeys.HeroId.Value.ToString();
        var skills = table?.Skills.GetValueOrDefault(h);
        var list = table?.SkillsByTalentLevel.GetValueOrDefault(h);
        var learned = StoreKeys.LearnedSkills.Read();
        var offered = new List<string>();
        var kept = new JsonArray();
        if (skills != null && list != null)
        {
            var candidates = OwnCandidates(list, floor, StoreKeys.TalentLevel.Value);
            offered = SkillShopDraws.OwnOffers(Random, candidates, c =>
                skills.GetValueOrDefault(c) is { } s && s.MaxLevel >= 2 && Json.Int(learned[c]) < s.MaxLevel);
            foreach (string c in offered)
            {
                AddSkillOffer(SkillOfferTemplate, talents, c, skills);
                kept.Add(KeptOffer(h, c));
            }
        }
        for (int i = 0; i < SkillShopDraws.OtherDraws; i++)
        {
            int b = Random.Next(1, 6);
            if (!SkillShopDraws.OtherHeroAllowed(b, h, StoreKeys.HighestOpenStage.Value)) continue;
            var otherList = table?.SkillsByTalentLevel.GetValueOrDefault(b.ToString());
            var otherSkills = table?.Skills.GetValueOrDefault(b.ToString());
            if (otherList == null || otherSkills == null || otherList.MemberCount == 0) continue;
            int e = Random.Next(0, otherList.MemberCount);
            string c;
            if (e > 0) c = otherList.At(5 * e);
            else if (otherList.First.Count > 0) c = otherList.First[Random.Next(0, otherList.First.Count)];
            else continue;
            if (c.Length == 0 || offered.Contains(c) || otherSkills.GetValueOrDefault(c) is not { } s) continue;
            if (Json.Int(learned[c]) < s.MaxLevel && s.Sold >= 1)
            {
                AddSkillOffer(SkillOfferTemplate, talents, c, otherSkills);
                kept.Add(KeptOffer(b.ToString(), c));
                break;
            }
        }
        KeepSkillOffers(kept);
    }

    /// <summary>The own offers' candidates, in order: list "0"[1] and [2], "0"[0] from floor 150, and
    /// the skill of every fifth talent level reached. Entries the list lacks are left out.</summary>
    public static List<string> OwnCandidates(TalentPlan list, int floor, int talentLevel)
    {
        var c = new List<string>();
        var first = list.First;
        void Add(string id)
        {
            if (id.Length > 0) c.Add(id);
        }
        if (first.Count > 1) Add(first[1]);
        if (first.Count > 2) Add(first[2]);
        if (floor >= 150 && first.Count > 0) Add(first[0]);
        for (int k = 5; k <= talentLevel; k += 5) Add(list.At(k));
        return c;
    }

    /// <summary>The skill offers shown under the skill shop: the offer cards themselves.</summary>
    public static IEnumerable<Node> Offers(Node talents) =>
        talents.Children.Where(n => !n.IsDestroyed && OfferCardView.Of(n)?.Buy?.Get<TownControl>() != null);

    /// <summary>One skill offer card: the skill's icon, name, description and price, and its buy button.</summary>
    public void AddSkillOffer(Template? template, Node? list, string skillId, IReadOnlyDictionary<string, HeroSkillInfo> skills)
    {
        if (template == null || list == null || skills.GetValueOrDefault(skillId) is not { } skill) return;
        var record = skill.Record;
        int price = Discount(skill.Price);
        int index = Offers(list).Count();
        var node = Runtime.Instantiate(template, list, null, "ShopSkill" + skillId);
        node.Rect = node.Rect with { X = 0, Y = index * (node.Rect.H + 16) };
        var icons = Services.Get<GameScreen>()?.SkillIcons is { Count: > 0 } shared ? shared : Runtime.Pictures.List("Img/ico");
        int ico = skill.Icon;
        var card = OfferCardView.Of(node);
        if (card?.Picture?.Image is { } image)
            image.Picture = ico >= 0 && ico < icons.Count ? icons[ico] : "Img/ico/" + Pictures.Refused;
        Display.Text(card?.NameText, skill.Name + (skill.Type == 1 ? "（被动）" : "（主动）"));
        // a skill the hero has is marked with the level it has and the one buying gives, and reads as at that level
        int owned = OwnedLevel(skillId);
        Display.Text(card?.DescribeText, TalentControl.Describe(record, owned + 1));
        Display.Text(card?.LevelText, owned > 0 ? "已拥有 " + Levels.Name(owned) + " → " + Levels.Name(owned + 1) : "学会 " + Levels.Name(1));
        Display.Text(card?.PriceText, price.ToString());
        card?.Sold?.SetActive(false);
        if (card?.Buy?.Get<TownControl>() is { } pay)
        {
            pay.SkillRecord = record;
            pay.SkillId = skillId;
            pay.OfferCard = node;
            pay.Kind = TownControlKind.BuySkill;
        }
    }

    /// <summary>The level the hero has of a skill: learned in the talent panel, or its button in the skill bar; 0 for none.</summary>
    int OwnedLevel(string skillId)
    {
        int learned = Json.Int(StoreKeys.LearnedSkills.Read()[skillId]);
        int button = Hero?.SkillSlot(skillId)?.Level ?? 0;
        return Math.Max(learned, button);
    }

    /// <summary>The potion shop: attack, defence or life for good, each at the discounted price.</summary>
    public void OpenPotionShop()
    {
        Services.Get<GameScreen>()?.Hold(GameScreen.Overlay.Town);
        Parts?.Potions?.SetActive(true);
        Parts?.SkillOffers?.SetActive(false);
        ShowPlace("Img/bg1", "药水商店");
        string price = Discount(TownPrices.PotionPrice).ToString();
        foreach (var label in Parts?.PotionPrices ?? [])
            Display.Text(label, price);
    }
}
