using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Run.Equipment;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Run.Lessons;

/// <summary>
/// The first run teaches, each lesson once per save and never again: when a skill is first ready and
/// the energy pays for it, a ring around it and one line at the skill bar ("点击技能释放"); the first
/// town, the first item found and the first fall each get one line of what to do. A lesson is a
/// bubble that taps pass through: nothing holds the fight, and it goes by itself (or once done).
/// </summary>
public sealed class FirstRunLessons : Component
{
    public Node? Bubble;
    public Node? BubbleText;
    public Node? Ring;
    public Node? SkillBar;
    public Node? Town;
    public Node? BagTab;
    public Node? Bag;
    public Node? Settlement;
    public Node? SettlementCard;
    public Node? Outcome;
    public Node? TownTop;

    public const string Cast = "cast", TownLesson = "town", Item = "item", Death = "death";
    public const string CastText = "点击技能释放";
    public const string TownText = "小镇里可以花金币买技能、药水和装备，点“离开小镇”继续攀登";
    public const string ItemText = "得到了装备！点“背包”查看，再点装备穿上它";
    public const string DeathText = "英雄倒下了。回到家园升级公共技能、强化装备，下次能爬得更高";

    /// <summary>How long a lesson stays at most, in seconds.</summary>
    const float Showing = 8;
    const float LookEvery = 0.25f;

    string _showing = "";
    float _shownFor, _sinceLook = LookEvery;
    HeroSkill? _pointedAt;
    int _itemsAtStart = -1;

    public override void Update(float dt)
    {
        if (_showing.Length > 0)
        {
            _shownFor += dt;
            if (_shownFor >= Showing || Done(_showing)) Hide();
            else if (_pointedAt != null) Point(_pointedAt.Node);
            return;
        }
        _sinceLook += dt;
        if (_sinceLook < LookEvery) return;
        _sinceLook = 0;
        var given = GivenKept();
        bool Given(string lesson) => given != null && given.ContainsKey(lesson);
        int items = ItemsInBag();
        // what the bag holds once the hero is built (the home set, or a continued run's bag) is not found
        if (_itemsAtStart < 0 && Services.Get<GameScreen>() is { FightReady: BattleReady.Ready, HeroReady: BattleReady.Ready }) _itemsAtStart = items;

        if (!Given(Death) && Settlement?.ActiveInHierarchy == true && Outcome?.Label?.Text == "失败")
            Show(Death, DeathText, SettlementCard ?? Settlement, below: true);
        else if (!Given(TownLesson) && Town?.ActiveInHierarchy == true)
            Show(TownLesson, TownText, TownTop ?? Town, below: true);
        else if (!Given(Item) && _itemsAtStart >= 0 && items > _itemsAtStart && BagTab?.ActiveInHierarchy == true)
            Show(Item, ItemText, SkillBar ?? BagTab, below: true, ring: BagTab);
        else if (!Given(Cast) && ReadySkill() is { } skill)
        {
            _pointedAt = skill;
            // under the skill bar, where it covers none of the fight
            Show(Cast, CastText, SkillBar ?? skill.Node, below: true, ring: skill.Node);
        }
    }

    /// <summary>A skill the player could cast now: its cooldown over, its energy there, the fight running.</summary>
    HeroSkill? ReadySkill()
    {
        if (Services.Get<GameScreen>() is not { Clock: BattleClock.Running } || Services.Get<Hero>() is not { Life: > 0 } hero || SkillBar == null) return null;
        var children = SkillBar.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is var child && !child.IsDestroyed && child.ActiveInHierarchy && child.Get<HeroSkill>() is { } skill
                && skill.Fill == 0 && skill.AutoCast == 0 && (hero.Energy >= skill.EnergyCost || skill.NextCastFree != 0))
                return skill;
        return null;
    }

    int ItemsInBag()
    {
        if (Bag == null) return 0;
        int n = 0;
        // by index: a look four times a second makes nothing
        var cells = Bag.Children;
        for (int i = 0; i < cells.Count; i++)
        {
            var items = cells[i].Children;
            for (int j = 0; j < items.Count; j++)
                if (!items[j].IsDestroyed && items[j].Get<RunItem>() != null) n++;
        }
        return n;
    }

    /// <summary>The lessons given, parsed again only when the stored text is no longer the one it was
    /// parsed from; to read, not to change.</summary>
    System.Text.Json.Nodes.JsonObject? GivenKept()
    {
        var text = StoreKeys.LessonsGiven.Text;
        if (!string.Equals(text, _givenText, StringComparison.Ordinal))
            (_given, _givenText) = (StoreKeys.LessonsGiven.TryRead(), text);
        return _given;
    }
    System.Text.Json.Nodes.JsonObject? _given;
    string? _givenText;

    /// <summary>Whether what the lesson asks has been done: the skill cast, the town left, the bag opened, the settlement closed.</summary>
    bool Done(string lesson) => lesson switch
    {
        Cast => _pointedAt == null || _pointedAt.Node.IsDestroyed || _pointedAt.Fill > 0,
        TownLesson => Town?.ActiveInHierarchy != true,
        Item => Bag?.ActiveInHierarchy == true,
        Death => Settlement?.ActiveInHierarchy != true,
        _ => true,
    };

    /// <summary>Shows the lesson's line next to the node (over it, or under it) and the ring around
    /// what to tap; the lesson counts as given from now on.</summary>
    void Show(string lesson, string text, Node near, bool below, Node? ring = null)
    {
        var given = StoreKeys.LessonsGiven.TryRead() ?? new System.Text.Json.Nodes.JsonObject();
        given[lesson] = 1;
        StoreKeys.LessonsGiven.Write(given);
        _showing = lesson;
        _shownFor = 0;
        if (Bubble == null) return;
        Display.Text(BubbleText, text);
        var at = near.WorldRect;
        float h = Bubble.Rect.H, w = Bubble.Rect.W;
        float y = below ? at.Bottom + 16 : at.Y - h - 16;
        y = Math.Clamp(y, 8, GameRuntime.CanvasHeight - h - 8);
        float x = Math.Clamp(at.X + at.W / 2 - w / 2, 8, GameRuntime.CanvasWidth - w - 8);
        Bubble.Rect = new Rect(x, y, w, h);
        Bubble.SetActive(true);
        if (ring != null) Point(ring);
        else Ring?.SetActive(false);
    }

    void Point(Node target)
    {
        if (Ring == null) return;
        var r = target.WorldRect;
        const float margin = 8;
        Ring.Rect = new Rect(r.X - margin, r.Y - margin, r.W + 2 * margin, r.H + 2 * margin);
        Ring.SetActive(true);
    }

    void Hide()
    {
        _showing = "";
        _pointedAt = null;
        Bubble?.SetActive(false);
        Ring?.SetActive(false);
    }
}
