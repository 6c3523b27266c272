using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Run.Events;
using Tower.Game.Run.Floors;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Town;

/// <summary>
/// A control of the town, by <see cref="Kind"/>, one of <see cref="TownControlKind"/>; any other kind does nothing.
/// </summary>
public sealed partial class TownControl : Component
{
    /// <summary>What a tap does: one of <see cref="TownControlKind"/>.</summary>
    public TownControlKind Kind = TownControlKind.LeaveTown;
    /// <summary>The town screen; on a skill offer's buy button, the offer's own card.</summary>
    public Node? OfferCard;
    /// <summary>The hero's node.</summary>
    public Node? HeroNode;
    /// <summary>Where this control's messages show; the screen's default toast when none.</summary>
    public Node? Prompt;
    public Hero? Hero;
    /// <summary>On a skill offer: the offered skill's record.</summary>
    public JsonObject? SkillRecord;
    public Node? EnemyNode;
    /// <summary>On a skill offer: the skill id.</summary>
    public string SkillId = "";
    /// <summary>Made on first use, so the town's many controls leave the other draws of a seeded game as they are.</summary>
    public Random? Random;

    Random Rng => Random ??= NewRandom();

    public override void Awake()
    {
        if (HeroNode?.Get<Hero>() is { } r) Hero = r;
    }

    Hero? CurrentHero => Hero is { } r && !r.Node.IsDestroyed ? r : Hero = Services.Get<Hero>();

    /// <summary>The town screen this control belongs to.</summary>
    Node? Town => Services.Get<FloorController>()?.Town ?? TownOf(Node) ?? OfferCard;

    static Node? TownOf(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p.Get<TownScreen>() != null) return p;
        return null;
    }

    TownScreen? Parts => TownScreen.Of(Town);

    void Say(string text) => Services.Get<Toasts>()?.Show(text, Prompt);

    public override void OnTap()
    {
        switch (Kind)
        {
            case TownControlKind.LeaveTown: LeaveTown(); break;
            case TownControlKind.AttackPotion: BuyPotion(HeroStat.Attack, 5); break;
            case TownControlKind.DefencePotion: BuyPotion(HeroStat.Defence, 5); break;
            case TownControlKind.LifePotion: BuyPotion(HeroStat.MaxLife, 25); break;
            case TownControlKind.SkillShop: HideShops(); Services.Get<FloorController>()?.OpenShop(1); break;
            // the potion shop's entrance leads to the potion shop
            case TownControlKind.PotionShop: HideShops(); Services.Get<FloorController>()?.OpenShop(4); break;
            case TownControlKind.BuySkill: BuySkill(); break;
            case TownControlKind.BackToTown: BackToTown(); break;
            case TownControlKind.Camp:
                HideShops();
                Town?.SetActive(false);
                Camp();
                break;
            case TownControlKind.Gamble: HideShops(); OpenGamble(); break;
        }
    }

    /// <summary>Hides every shop and the town view.</summary>
    public void HideShops()
    {
        var t = Parts;
        foreach (var part in new[] { t?.Potions, t?.SkillOffers, t?.Entrances, t?.Camp, t?.Gambling })
            part?.SetActive(false);
    }

    /// <summary>Back from a shop to the town view.</summary>
    public void BackToTown()
    {
        Parts?.BackToTown?.Node.SetActive(false);
        HideShops();
        Parts?.Entrances?.SetActive(true);
        Parts?.WayOut?.SetActive(true);
        Services.Get<FloorController>()?.ShowPlace("Img/bg2", "小镇");
    }

    /// <summary>
    /// Leaving the town: the offers of this visit are taken away whole (the next town builds its own),
    /// the hired mercenaries step into the row again as chosen in the camp, and the town lets the
    /// battle go; it runs again once no other overlay holds it.
    /// </summary>
    public void LeaveTown()
    {
        var town = Town;
        town?.SetActive(false);
        var t = Parts;
        foreach (var part in new[] { t?.SkillOffers, t?.Camp, t?.Gambling })
            if (part is { } list)
                foreach (var c in list.Children.ToArray())
                    if (!c.IsDestroyed && (c.Get<OfferCardView>() != null || c.Get<CampCard>() != null)) Runtime.Destroy(c);
        if (CurrentHero is { } hero)
        {
            foreach (var m in hero.Mercenaries().ToArray())
                if (m.Kind == MercenaryKind.Hired) Runtime.Destroy(m.Node);
            hero.MercenaryUpkeepPercent = 0;
            hero.AddHiredMercenaries();
            Mercenary.ArrangeRow(hero.MercenaryRow);
        }
        FloorController.EndVisit();
        Services.Get<GameScreen>()?.Release(GameScreen.Overlay.Town);
    }

    /// <summary>The camp's plot step: the story's fifth plot waits for the first visit, and the sixth
    /// moves on once a stage from the third is climbed past floor 50.</summary>
    void Camp()
    {
        var plot = StoreKeys.StoryProgress;
        if (plot.Value == 5)
        {
            plot.Value = 6;
            // the camp's story is told first; its last step opens the camp
            if (Services.Get<FloorEvents>() is { } story)
            {
                story.StartPlot(5);
                return;
            }
            OpenCamp();
            return;
        }
        if (plot.Value == 6 && StoreKeys.Stage.Value >= 3 && StoreKeys.Floor.Value >= 50)
            plot.Value = 7;
        OpenCamp();
    }
}
