using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Content;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Sound;
using Tower.Game.Ui;

namespace Tower.Game.Run.Talents;

/// <summary>
/// The hero's learning: the run's starting skills, passive skills that change the hero at once,
/// active skills that get a button in the skill bar, an icon in the talent panel for every learned
/// skill and the run's learned-skill record ("skill"). The inheritances chosen at home are given here too.
/// </summary>
public sealed partial class SkillLearning : Component
{
    /// <summary>The talent table.</summary>
    public TalentData? Talents;
    /// <summary>"Att/Skill": an active skill's button.</summary>
    public Template? SkillButtonTemplate;
    /// <summary>"Att/TalentSkill": a skill's icon in the talent panel.</summary>
    public Template? SkillIconTemplate;
    /// <summary>Every picture of "Img/ico", by a skill's icon number.</summary>
    public IReadOnlyList<string> SkillIcons = [];
    public Hero? Hero;
    public Enemy? Enemy;
    /// <summary>The hero's skill bar, "Bottom/BottomSkill".</summary>
    public Node? SkillBar;

    /// <summary>Gap between the buttons of the skill bar and between the icons of the talent panel.</summary>
    const float Gap = 10;

    Hero CurrentHero => Hero ?? throw new InvalidOperationException("the talent rules have no hero yet");

    /// <summary>Binds the hero and loads the templates, the icon list and the skill bar.</summary>
    public void Bind(Hero hero)
    {
        Hero = hero;
        SkillIconTemplate = Runtime.Layouts.Get("Att/TalentSkill");
        SkillButtonTemplate = Runtime.Layouts.Get("Att/Skill");
        SkillIcons = Runtime.Pictures.List("Img/ico");
        SkillBar = hero.SkillBar;
        Enemy ??= hero.Enemy;
        Talents ??= Services.Get<GameScreen>()?.TalentTable;
    }

    /// <summary>
    /// A new run's skills: the record starts empty, then the skills of the hero's list "0" and one
    /// skill for every fifth talent level up to <paramref name="talentLevel"/>, never past the hero's cap.
    /// </summary>
    public void LearnStartingSkills(JsonObject? storedSkills, int talentLevel, string heroId, Hero hero, Enemy? enemy)
    {
        Enemy = enemy;
        StoreKeys.LearnedSkills.Text = "{}";
        Bind(hero);
        Talents = Services.Get<GameScreen>()?.TalentTable ?? throw new InvalidOperationException("the talent table is not loaded");
        SkillBar = hero.SkillBar;
        int cap = Talents.MaxSkillLevelOf(heroId);
        if (!Talents.SkillsByTalentLevel.TryGetValue(heroId, out var plan)) return;
        for (int p = 0; p <= talentLevel; p += 5)
        {
            if (p > cap) break;
            if (p == 0)
            {
                foreach (var id in plan.First) LearnById(id);
            }
            else if (plan.Levels.TryGetValue(p.ToString(), out var at)) LearnById(at);
        }
    }

    void LearnById(string id)
    {
        var record = Record(id);
        if (record == null) { Runtime.Log($"skill \"{id}\" is in no talent table; not learned"); return; }
        Learn(id, record);
    }

    /// <summary>
    /// Learning one skill at level 1: a passive changes the hero at once and the run snapshot is
    /// written (so a restart keeps it); an active one gets its button; both get their icon and a line
    /// in the learned-skill record. The caller recomputes the hero.
    /// </summary>
    public void Learn(string id, JsonObject record)
    {
        if (new HeroSkillRecord(record).Type == 1)
        {
            ApplyPassive(record, 1, 1);
            Services.Get<HeroSnapshot>()?.Write(CurrentHero);
        }
        else AddActiveSkill(id, 1, record);
        AddSkillIcon(id, 1, record, 1);
        Sounds.Play(Sounds.Learn);
    }

    /// <summary>The skill record of an id: the hero's own table first, then the hero-scene rewards
    /// ("100"), then the other heroes' tables; null when no table has it.</summary>
    public JsonObject? Record(string id)
    {
        var tables = (Talents ?? Services.Get<GameScreen>()?.TalentTable)?.Skills;
        if (tables == null) return null;
        string hero = StoreKeys.HeroId.Value.ToString();
        if (tables.GetValueOrDefault(hero)?.GetValueOrDefault(id) is { } own) return own.Record;
        if (tables.GetValueOrDefault("100")?.GetValueOrDefault(id) is { } reward) return reward.Record;
        foreach (var (name, table) in tables)
            if (name != hero && name != "100" && table.GetValueOrDefault(id) is { } other) return other.Record;
        return null;
    }

    /// <summary>
    /// An active skill's button in the skill bar: made once, with the skill's icon, level, cost badge
    /// and remembered automatic settings; learning it again raises its level.
    /// </summary>
    public void AddActiveSkill(string id, int level, JsonObject skill)
    {
        var bar = SkillBar ?? throw new InvalidOperationException("the hero has no skill bar");
        if (bar.Find("Skill" + id)?.Get<HeroSkill>() is { } existing)
        {
            existing.Level += 1;
            return;
        }
        var template = SkillButtonTemplate ?? throw new InvalidOperationException("no template \"Att/Skill\"");
        int index = SlotCount(bar);
        var node = Runtime.Instantiate(template, bar, null, "Skill" + id);
        Display.PlaceInRows(node, index, bar.Rect.W, Gap);
        if (node.Image != null) node.Image.Picture = Icon(skill);
        var slot = node.Get<HeroSkill>() ?? throw new InvalidOperationException("\"Att/Skill\" has no RoleSkill");
        slot.SkillRecord = skill;
        slot.Level = level;
        slot.Hero = Hero;
        slot.Enemy = Enemy ?? Hero?.Enemy;
        slot.Id = id;
        int consume = new HeroSkillRecord(skill).EnergyCost;
        if (consume > 0)
        {
            slot.CostBadge?.SetActive(true);
            Display.Text(slot.CostText, consume.ToString());
        }
        if (StoreKeys.AutomaticCasting.Read()[id] is JsonObject settings)
        {
            slot.AutoCast = Json.Int(settings["automatic"]);
            if (settings.ContainsKey("automatic_num")) slot.AutoCastThresholdChoice = Json.Int(settings["automatic_num"]);
        }
        Hero?.RecolourSkillCosts();
    }

    static int SlotCount(Node bar)
    {
        int n = 0;
        foreach (var c in bar.Children) if (!c.IsDestroyed && c.Get<HeroSkill>() != null) n++;
        return n;
    }

    /// <summary>
    /// A learned skill's icon in the talent panel (passive or active group) and its line in the
    /// learned-skill record; learning it again counts one level more. Type 1 stores the record; type 2
    /// (rebuilding a resumed run) does not.
    /// </summary>
    public void AddSkillIcon(string id, int level, JsonObject record, int saveRecord)
    {
        var panel = CurrentHero.TalentPanel;
        var view = TalentPanelView.Of(panel);
        var group = new HeroSkillRecord(record).Type == 1 ? view?.PassiveIcons : view?.ActiveIcons;
        var learned = StoreKeys.LearnedSkills.Read();
        var icon = group?.Find("TalentSkill" + id);
        if (icon == null)
        {
            if (group != null && SkillIconTemplate != null)
            {
                int index = group.Children.Count(c => !c.IsDestroyed && c.Get<TalentControl>() != null);
                var node = Runtime.Instantiate(SkillIconTemplate, group, null, "TalentSkill" + id);
                Display.PlaceInRows(node, index, group.Rect.W, Gap);
                if (node.Image != null) node.Image.Picture = Icon(record);
                if (node.Get<TalentControl>() is { } t)
                {
                    t.SkillRecord = record;
                    t.SkillId = id;
                    t.SkillLevel = level;
                    t.TalentPanel = panel;
                }
            }
            learned[id] = 1;
        }
        else
        {
            learned[id] = Json.Int(learned[id]) + 1;
            if (icon.Get<TalentControl>() is { } t) t.SkillLevel += 1;
        }
        if (saveRecord == 1) StoreKeys.LearnedSkills.Write(learned);
    }

    /// <summary>The picture of a skill's icon number; a number outside the list shows a placeholder.</summary>
    string Icon(JsonObject record)
    {
        int ico = new HeroSkillRecord(record).Icon;

        if (ico >= 0 && ico < SkillIcons.Count) return SkillIcons[ico];
        Runtime.Log($"skill icon {ico} is not in Img/ico");
        return "Img/ico/" + Pictures.Refused;
    }

    /// <summary>Takes away every skill button and talent-panel icon, before a resumed run's skills
    /// are rebuilt from the record.</summary>
    public void ClearLearned()
    {
        void Clear(Node? n)
        {
            if (n == null) return;
            foreach (var c in n.Children.ToArray())
                if (c.Get<HeroSkill>() != null || c.Get<TalentControl>() != null) Runtime.Destroy(c);
        }
        Clear(SkillBar);
        var view = TalentPanelView.Of(CurrentHero.TalentPanel);
        Clear(view?.PassiveIcons);
        Clear(view?.ActiveIcons);
    }
}
