using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;

namespace Tower.Game.Run;

/// <summary>
/// A control of the town, by <see cref="type"/>, one of <see cref="ShopKind"/>; any other kind does nothing.
/// </summary>
public sealed partial class Shop : Component
{
    /// <summary>What a tap does: one of <see cref="ShopKind"/>.</summary>
    public int type = ShopKind.LeaveTown;
    /// <summary>The town screen; on a skill offer's buy button, the offer's own card.</summary>
    public Node? shop;
    /// <summary>The hero's node.</summary>
    public Node? roleTransform;
    /// <summary>Where this control's messages show; the screen's default toast when none.</summary>
    public Node? Prompt;
    public Role? role;
    /// <summary>On a skill offer: the offered skill's record.</summary>
    public JsonObject? skill;
    public Node? enemy;
    /// <summary>On a skill offer: the skill id.</summary>
    public string id = "";
    /// <summary>Made on first use, so the town's many controls leave the other draws of a seeded game as they are.</summary>
    public Random? random;

    Random Rng => random ??= NewRandom();

    public override void Awake()
    {
        if (roleTransform?.Get<Role>() is { } r) role = r;
    }

    Role? Hero => role is { } r && !r.Node.IsDestroyed ? r : role = Role.Instance;

    /// <summary>The town screen this control belongs to.</summary>
    Node? Town => Level.Instance?.shop ?? TownOf(Node) ?? shop;

    static Node? TownOf(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p.Get<ShopTransform>() != null) return p;
        return null;
    }

    Node? TownPart(string path) => Town?.Find(path);

    void Say(string text) => Tool.Instance?.noText(text, Prompt);

    public override void OnTap()
    {
        switch (type)
        {
            case ShopKind.LeaveTown: close2(); break;
            case ShopKind.AttackPotion: BuyPotion(1, 5); break;
            case ShopKind.DefencePotion: BuyPotion(2, 5); break;
            case ShopKind.LifePotion: BuyPotion(3, 25); break;
            case ShopKind.SkillShop: shopClose(); Level.Instance?.shopHsGo(1); break;
            // the potion shop's entrance leads to the potion shop
            case ShopKind.PotionShop: shopClose(); Level.Instance?.shopHsGo(4); break;
            case ShopKind.BuySkill: paySkill(); break;
            case ShopKind.BackToTown: close(); break;
            case ShopKind.Camp:
                shopClose();
                Town?.SetActive(false);
                Camp();
                break;
            case ShopKind.Gamble: shopClose(); createEquip(); break;
        }
    }

    /// <summary>Hides every shop and the town view.</summary>
    public void shopClose()
    {
        foreach (var part in new[] { "Bg/Drugs", "Bg/Talents", "Bg/HomeClick", "Bg/Mers", "Bg/Gambling" })
            TownPart(part)?.SetActive(false);
    }

    /// <summary>Back from a shop to the town view.</summary>
    public void close()
    {
        TownPart("Bg/Close")?.SetActive(false);
        shopClose();
        TownPart("Bg/HomeClick")?.SetActive(true);
        TownPart("Bg/Close2")?.SetActive(true);
        Level.Instance?.ShowPlace("Img/bg2", "小镇");
    }

    /// <summary>
    /// Leaving the town: the offers of this visit are taken away whole (the next town builds its own),
    /// the hired mercenaries step into the row again as chosen in the camp, and the town lets the
    /// battle go; it runs again once no other overlay holds it.
    /// </summary>
    public void close2()
    {
        var town = Town;
        town?.SetActive(false);
        foreach (var part in new[] { "Bg/Talents", "Bg/Mers", "Bg/Gambling" })
            if (TownPart(part) is { } list)
                foreach (var c in list.Children.ToArray())
                    if (!c.IsDestroyed && (c.Find("Pay") != null || c.Get<ShopMercenary>() != null)) Runtime.Destroy(c);
        if (Hero is { } hero)
        {
            foreach (var m in hero.Mercenaries().ToArray())
                if (m.type == 1) Runtime.Destroy(m.Node);
            hero.mercenary_money = 0;
            hero.addMer();
            Mercenary.ArrangeRow(hero.MercenaryRow);
        }
        Level.EndVisit();
        AttData.Instance?.Release(AttData.Overlay.Town);
    }

    /// <summary>The camp's plot step: the story's fifth plot waits for the first visit, and the sixth
    /// moves on once a stage from the third is climbed past floor 50.</summary>
    void Camp()
    {
        var plot = Tower.Game.Core.Saved.StoreKeys.plot;
        if (plot.Value == 5)
        {
            plot.Value = 6;
            // the camp's story is told first; its last step opens the camp
            if (SceneText.Instance is { } story)
            {
                story.plotStart(5);
                return;
            }
            createMer();
            return;
        }
        if (plot.Value == 6 && Tower.Game.Core.Saved.StoreKeys.level.Value >= 3 && Tower.Game.Core.Saved.StoreKeys.level_num.Value >= 50)
            plot.Value = 7;
        createMer();
    }
}
