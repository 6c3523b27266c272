using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>
/// The hero's learning: the run's starting skills, passive skills that change the hero at once,
/// active skills that get a button in the skill bar, an icon in the talent panel for every learned
/// skill and the run's learned-skill record ("skill"). The inheritances chosen at home are given here too.
/// </summary>
public sealed partial class TalentAlgorithm : Component
{
    /// <summary>The talent table.</summary>
    public JsonObject? skill;
    /// <summary>"Att/Skill": an active skill's button.</summary>
    public Template? obj_skill;
    /// <summary>"Att/TalentSkill": a skill's icon in the talent panel.</summary>
    public Template? talent_skill;
    /// <summary>Every picture of "Img/ico", by a skill's icon number.</summary>
    public IReadOnlyList<string> icos = [];
    public Role? role;
    public Enemy? enemy;
    /// <summary>The hero's skill bar, "Bottom/BottomSkill".</summary>
    public Node? tran;

    /// <summary>Gap between the buttons of the skill bar and between the icons of the talent panel.</summary>
    const float Gap = 10;

    Role Hero => role ?? throw new InvalidOperationException("the talent rules have no hero yet");

    /// <summary>Binds the hero and loads the templates, the icon list and the skill bar.</summary>
    public void setRole(Role srole)
    {
        role = srole;
        talent_skill = Runtime.Layouts.Get("Att/TalentSkill");
        obj_skill = Runtime.Layouts.Get("Att/Skill");
        icos = Runtime.Pictures.List("Img/ico");
        tran = srole.Node.Find("Bottom/BottomSkill");
        enemy ??= srole.enemy;
        skill ??= AttData.Instance?.talentSkill;
    }

    /// <summary>
    /// A new run's skills: the record starts empty, then the skills of the hero's list "0" and one
    /// skill for every fifth talent level up to <paramref name="level"/>, never past the hero's cap.
    /// </summary>
    public void initialTalent(JsonObject? userSkill, int level, string role_num, Role initialrole, Enemy? initialenemy)
    {
        enemy = initialenemy;
        StoreKeys.skill.Text = "{}";
        setRole(initialrole);
        skill = AttData.Instance?.talentSkill ?? throw new InvalidOperationException("the talent table is not loaded");
        tran = initialrole.Node.Find("Bottom/BottomSkill");
        int cap = Json.Int(skill["max_skill"]?[role_num]);
        var list = skill["skill_num"]?[role_num] as JsonObject;
        if (list == null) return;
        for (int p = 0; p <= level; p += 5)
        {
            if (p > cap) break;
            if (p == 0)
            {
                if (list["0"] is JsonArray first)
                    foreach (var id in first) LearnById(Json.Str(id));
            }
            else if (list[p.ToString()] is { } at) LearnById(Json.Str(at));
        }
    }

    void LearnById(string id)
    {
        var record = Record(id);
        if (record == null) { Runtime.Log($"skill \"{id}\" is in no talent table; not learned"); return; }
        learn(id, record);
    }

    /// <summary>
    /// Learning one skill at level 1: a passive changes the hero at once and the run snapshot is
    /// written (so a restart keeps it); an active one gets its button; both get their icon and a line
    /// in the learned-skill record. The caller recomputes the hero.
    /// </summary>
    public void learn(string id, JsonObject record)
    {
        if (Json.Int(record["type"]) == 1)
        {
            upPassiveSkill(record, 1, 1);
            RoleSave.Instance?.roleStore(Hero);
        }
        else upSkill(id, 1, record);
        addTalemt(id, 1, record, 1);
        Sounds.Play(Sounds.Learn);
    }

    /// <summary>The skill record of an id: the hero's own table first, then the hero-scene rewards
    /// ("100"), then the other heroes' tables; null when no table has it.</summary>
    public JsonObject? Record(string id)
    {
        var tables = (skill ?? AttData.Instance?.talentSkill)?["skill"] as JsonObject;
        if (tables == null) return null;
        string hero = StoreKeys.@default.Value.ToString();
        if (tables[hero]?[id] is JsonObject own) return own;
        if (tables["100"]?[id] is JsonObject reward) return reward;
        foreach (var (name, table) in tables)
            if (name != hero && name != "100" && table?[id] is JsonObject other) return other;
        return null;
    }

    /// <summary>
    /// An active skill's button in the skill bar: made once, with the skill's icon, level, cost badge
    /// and remembered automatic settings; learning it again raises its level.
    /// </summary>
    public void upSkill(string id, int level, JsonObject skill)
    {
        var bar = tran ?? throw new InvalidOperationException("the hero has no skill bar");
        if (bar.Find("Skill" + id)?.Get<RoleSkill>() is { } existing)
        {
            existing.level += 1;
            return;
        }
        var template = obj_skill ?? throw new InvalidOperationException("no template \"Att/Skill\"");
        int index = SlotCount(bar);
        var node = Runtime.Instantiate(template, bar, null, "Skill" + id);
        Ui.PlaceInRows(node, index, bar.Rect.W, Gap);
        if (node.Image != null) node.Image.Picture = Icon(skill);
        var slot = node.Get<RoleSkill>() ?? throw new InvalidOperationException("\"Att/Skill\" has no RoleSkill");
        slot.skill = skill;
        slot.level = level;
        slot.role = role;
        slot.enemy = enemy ?? role?.enemy;
        slot.id = id;
        int consume = Json.Int(skill["consume"]);
        if (consume > 0)
        {
            node.Find("Num")?.SetActive(true);
            Ui.Text(node.Find("Num/Neng"), consume.ToString());
        }
        if (StoreKeys.talentSystem.Read()[id] is JsonObject settings)
        {
            slot.automatic = Json.Int(settings["automatic"]);
            if (settings.ContainsKey("automatic_num")) slot.automatic_num = Json.Int(settings["automatic_num"]);
        }
        role?.skillneng();
    }

    static int SlotCount(Node bar)
    {
        int n = 0;
        foreach (var c in bar.Children) if (!c.IsDestroyed && c.Get<RoleSkill>() != null) n++;
        return n;
    }

    /// <summary>
    /// A learned skill's icon in the talent panel (passive or active group) and its line in the
    /// learned-skill record; learning it again counts one level more. Type 1 stores the record; type 2
    /// (rebuilding a resumed run) does not.
    /// </summary>
    public void addTalemt(string id, int level, JsonObject dskill, int type)
    {
        var panel = Hero.talentTransform;
        var group = panel?.Find(Json.Int(dskill["type"]) == 1 ? "TaBg/Bd/BdTop" : "TaBg/Bd/ZdTop");
        var learned = StoreKeys.skill.Read();
        var icon = group?.Find("TalentSkill" + id);
        if (icon == null)
        {
            if (group != null && talent_skill != null)
            {
                int index = group.Children.Count(c => !c.IsDestroyed && c.Get<Talent>() != null);
                var node = Runtime.Instantiate(talent_skill, group, null, "TalentSkill" + id);
                Ui.PlaceInRows(node, index, group.Rect.W, Gap);
                if (node.Image != null) node.Image.Picture = Icon(dskill);
                if (node.Get<Talent>() is { } t)
                {
                    t.skill = dskill;
                    t.id = id;
                    t.level = level;
                    t.talentTransform = panel;
                }
            }
            learned[id] = 1;
        }
        else
        {
            learned[id] = Json.Int(learned[id]) + 1;
            if (icon.Get<Talent>() is { } t) t.level += 1;
        }
        if (type == 1) StoreKeys.skill.Write(learned);
    }

    /// <summary>The picture of a skill's icon number; a number outside the list shows a placeholder.</summary>
    string Icon(JsonObject record)
    {
        int ico = Json.Int(record["ico"]);
        if (ico >= 0 && ico < icos.Count) return icos[ico];
        Runtime.Log($"skill icon {ico} is not in Img/ico");
        return "Img/ico/" + Pictures.Refused;
    }

    /// <summary>Takes away every skill button and talent-panel icon, before a resumed run's skills
    /// are rebuilt from the record.</summary>
    public void clearLearned()
    {
        void Clear(Node? n)
        {
            if (n == null) return;
            foreach (var c in n.Children.ToArray())
                if (c.Get<RoleSkill>() != null || c.Get<Talent>() != null) Runtime.Destroy(c);
        }
        Clear(tran);
        Clear(Hero.talentTransform?.Find("TaBg/Bd/BdTop"));
        Clear(Hero.talentTransform?.Find("TaBg/Bd/ZdTop"));
    }
}
