using Tower.Engine.Motion;
using Tower.Engine.Nodes;
using Tower.Game.Battle.CombatText;
using Tower.Game.Battle.Heroes;

namespace Tower.Game.Battle.Motion;

/// <summary>The battle's bigger moments: kills, rewards, floors, bosses, levels, items, heals, revival.</summary>
public sealed partial class BattleMotion
{
    static readonly Colour GhostTint = new(1, 0.55f, 0.5f, 1);
    static readonly Colour BurstGold = new(1, 0.86f, 0.36f, 0.75f);
    static readonly Colour HealGlow = new(0.55f, 1, 0.55f, 1);
    static readonly Colour BannerRed = new(1, 0.36f, 0.28f, 1);

    /// <summary>Coins a kill sends to the gold counter.</summary>
    public const int CoinsPerKill = 5;

    /// <summary>The fallen enemy's picture sinks and fades where it stood, while the next one steps in.</summary>
    public void EnemyFalls()
    {
        if (this is not { EnemyImage: { Image: { } image } picture } m) return;
        var ghost = m.Make("Fallen", picture.WorldRect);
        ghost.Image = image.Clone();
        ghost.Image.Colour = GhostTint;
        m.Tweens.Start(ghost, TweenProperty.Alpha, 1, 0, 0.55f, Ease.InQuad, destroyWhenDone: true);
        m.Tweens.Start(ghost, TweenProperty.OffsetY, 0, 46, 0.55f, Ease.InQuad);
        m.Tweens.Start(ghost, TweenProperty.Scale, 1, 0.82f, 0.55f, Ease.OutQuad);
    }

    /// <summary>The kill's gold: coins fly from the enemy to the gold counter, which pops as they land.</summary>
    public void GoldFlies()
    {
        if (this is not { GoldIcon: { } icon } m || m.EnemyImage is not { } from) return;
        var (cx, cy) = Centre(from);
        for (int i = 0; i < CoinsPerKill; i++)
        {
            // spread round the enemy's middle, each a little later
            float dx = (i - 2) * 22, dy = (i % 2 == 0 ? -1 : 1) * 14;
            var coin = m.Make("Coin", new Rect(cx + dx - 16, cy + dy - 16, 32, 32));
            coin.Image = new ImagePart { Picture = "Img/gold" };
            m.Fly(coin, icon, 0.5f, i * 0.05f);
        }
        m.Pop(icon, 0.5f);
    }

    /// <summary>A diamond flies from the enemy to the diamond counter.</summary>
    public void DiamondFlies()
    {
        if (this is not { DiamondIcon: { } icon } m || m.EnemyImage is not { } from) return;
        var (cx, cy) = Centre(from);
        var gem = m.Make("Diamond", new Rect(cx - 22, cy - 22, 44, 44));
        gem.Image = new ImagePart { Picture = "Img/diamond" };
        m.Tweens.Start(gem, TweenProperty.Rotation, 0, 360, 0.65f, Ease.Linear);
        m.Fly(gem, icon, 0.65f, 0.1f);
        m.Pop(icon, 0.75f, 1.45f);
    }

    /// <summary>The next floor: its enemy grows in from small, the floor's number pops, and a boss
    /// comes with its banner.</summary>
    public void FloorArrives(bool boss)
    {
        if (this is not { } m) return;
        if (m.EnemyImage is { } picture)
        {
            m.Tweens.Finish(picture);
            m.Tweens.Start(picture, TweenProperty.Scale, 0.55f, 1, 0.35f, Ease.OutBack, 0.12f);
            picture.Scale = 0.55f;
            m.Tweens.Start(picture, TweenProperty.Alpha, 0, 1, 0.25f, Ease.OutQuad, 0.12f);
            picture.Alpha = 0;
        }
        m.Pop(m.FloorText, 0, 1.25f);
        if (boss) m.Banner();
    }

    /// <summary>"首领来袭" across the fight, between the enemy and the hero, for a moment.</summary>
    void Banner()
    {
        var band = Make("BossBanner", new Rect(0, 500, 720, 110));
        band.Image = new ImagePart { Colour = new Colour(0.12f, 0.03f, 0.02f, 0.94f), Roundness = 0 };
        var text = band.CreateChild("Text");
        text.Rect = new Rect(0, 0, 720, 110);
        text.Label = new LabelPart { Text = "首领来袭", Size = 72, Colour = BannerRed, Outline = true, Wrap = false };
        Tweens.Start(band, TweenProperty.Scale, 1.6f, 1, 0.3f, Ease.OutBack);
        Tweens.Start(band, TweenProperty.Alpha, 0, 1, 0.2f, Ease.OutQuad);
        Tweens.Start(band, TweenProperty.Alpha, 1, 0, 0.4f, Ease.InQuad, 1.8f, destroyWhenDone: true);
    }

    /// <summary>A golden burst on the hero, its word ("升级", "新技能") rising in his lane of numbers,
    /// the hero and the level line pulsing.</summary>
    public void HeroBurst(string word)
    {
        if (this is not { HeroImage: { } picture } m) return;
        var (cx, cy) = Centre(picture);
        var burst = m.Make("Burst", new Rect(cx - 110, cy - 110, 220, 220));
        burst.Image = new ImagePart { Colour = BurstGold, Roundness = 1 };
        m.Tweens.Start(burst, TweenProperty.Scale, 0.5f, 1.5f, 0.8f, Ease.OutCubic);
        m.Tweens.Start(burst, TweenProperty.Alpha, 1, 0, 0.8f, Ease.InQuad, destroyWhenDone: true);
        if (Services.Get<Hero>() is { } hero)
            FloatingText.Look(FloatingText.Spawn(hero.FloatingNumberTemplate, hero.Node, hero.FloatingNumberAnchor, 5, 0), NumberLook.Progress, word, hero.Node);
        m.Pop(picture, 0, 1.12f);
        m.Pop(m.LevelLine, 0, 1.15f);
    }

    /// <summary>A found item's card, framed in its quality's colour, flies from the enemy to the bag tab.</summary>
    public void ItemFlies(Colour frame)
    {
        if (this is not { BagTab: { } tab } m || m.EnemyImage is not { } from) return;
        var (cx, cy) = Centre(from);
        var card = m.Make("Found", new Rect(cx - 30, cy - 30, 60, 60));
        card.Image = new ImagePart { Colour = new Colour(0.16f, 0.11f, 0.08f, 0.95f), Roundness = 0.25f, Border = 4, BorderColour = frame };
        m.Tweens.Start(card, TweenProperty.Rotation, 0, 20, 0.7f, Ease.OutQuad);
        m.Fly(card, tab, 0.7f, 0.15f);
        m.Pop(tab, 0.85f, 1.2f);
    }

    /// <summary>The hero's life bar glows green for a moment and settles to its own colour.</summary>
    public void LifeGlows()
    {
        if (this is not { HeroLifeFill: { Image: { } fill } bar } m) return;
        if (!m.Tweens.Runs(bar, TweenProperty.ImageColour)) m._lifeColour = fill.Colour;
        m.Tweens.Finish(bar, TweenProperty.ImageColour);
        m.Tweens.StartColour(bar, TweenProperty.ImageColour, HealGlow, m._lifeColour, 0.45f, Ease.OutQuad);
    }

    Colour _lifeColour;

    /// <summary>The revived hero rises back into sight, bigger for a moment.</summary>
    public void HeroRevives()
    {
        if (this is not { HeroImage: { } hero } m) return;
        m.Tweens.Finish(hero);
        m.Tweens.Start(hero, TweenProperty.Scale, 0.4f, 1, 0.5f, Ease.OutBack);
        m.Tweens.Start(hero, TweenProperty.Alpha, 0.2f, 1, 0.4f, Ease.OutQuad);
    }
}
