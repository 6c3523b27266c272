using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Statuses;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;

namespace Tower.Game.Battle.Mercenaries;

/// <summary>
/// A unit's skills: passives that raise its numbers once, active skills that fire on their own
/// cooldown while a life condition holds, a last stand, and halos recorded for the run and shown on
/// every unit. Each skill unlocks at a level of the unit.
/// </summary>
public sealed partial class Mercenary
{
    /// <summary>Offers the unit every skill of its template, each with the level that unlocks it.</summary>
    public void OfferSkills()
    {
        if (TemplateRecord?["skill"] is not JsonArray skills) return;
        var table = GameScreen.Instance?.TalentTable?["mercenarySkill"] as JsonObject;
        foreach (var element in skills)
        {
            string sid = Json.Str(element?["id"]);
            if (table?[sid] is not JsonObject record)
            {
                Runtime.Log($"mercenary {Id}: no mercenary skill \"{sid}\" in Talent.json");
                continue;
            }
            record["lv"] = Json.Int(element?["lv"]);
            AddSkill(record);
        }
    }

    /// <summary>
    /// Adds one skill to the unit once its level has reached the skill's: an active skill joins its
    /// skills as a copy of the record, ready at once; a passive changes its numbers; a halo is recorded
    /// for the run and its icon put on every unit standing in the row.
    /// </summary>
    public void AddSkill(JsonObject skill)
    {
        if (Level < Json.Int(skill["lv"])) return;
        switch (Json.Int(skill["type"]))
        {
            case 1:
                var copy = (JsonObject)skill.DeepClone();
                copy["spe_time"] = Json.Float(skill["time"]);
                (ActiveSkills ??= new JsonArray()).Add(copy);
                break;
            case 2:
                if (skill["num"] is not JsonArray effects) return;
                var hero = Hero.Instance;
                foreach (var e in effects)
                {
                    int n = Json.Int(e?["num"]);
                    switch (Json.Int(e?["type"]))
                    {
                        case 2: BlockChance += n; break;
                        case 3: DamageBonusPercent += n; SkillDamageBonusPercent += n; break;
                        case 4: DamageReductionPercent += n; SkillDamageReductionPercent += n; break;
                        case 5: LifeRecoveryPercent += n; break;
                        case 8: Taunting = 1; break;
                        case 13: DodgeChance += n; break;
                        case 15: LastStandSkill = skill; break;
                        case 16:
                            SkillDefencePercent += 20;
                            Defence += Share(hero?.BaseDefence ?? 0, SkillDefencePercent, 0);
                            break;
                    }
                }
                break;
            case 3:
                var halo = StoreKeys.MercenaryHalos.TryRead() ?? new JsonObject();
                string key = Id.ToString();
                if (halo[key] is not JsonObject mine) halo[key] = mine = new JsonObject();
                mine[Json.Str(skill["id"])] = skill.DeepClone();
                StoreKeys.MercenaryHalos.Write(halo);
                Halos.AddToRow(skill);
                break;
        }
    }

    /// <summary>
    /// One frame of the unit's skills (<paramref name="seconds"/> seconds of battle time): the last stand's
    /// cooldown runs down, and each active skill whose cooldown is over fires as soon as its life
    /// condition holds (its own life, or a fellow unit's for the group skills), starting its cooldown again.
    /// </summary>
    public void RunSkills(float seconds)
    {
        if (LastStandSkill != null)
        {
            double left = Json.Float(LastStandSkill["spe_time"]);
            if (left > 0) LastStandSkill["spe_time"] = Math.Max(0, left - seconds);
        }
        var skills = ActiveSkills;
        if (skills == null) return;
        for (int i = 0; i < skills.Count; i++)
        {
            // a skill that changed the unit's skills (a refresh from its template) ends this round
            if (!ReferenceEquals(skills, ActiveSkills) || !Alive) return;
            if (skills[i] is not JsonObject s) continue;
            double a = Json.Float(s["spe_time"]) + seconds;
            if (a < Json.Float(s["time"]))
            {
                s["spe_time"] = a;
                continue;
            }
            var effect = s["num"] is JsonArray { Count: > 0 } list ? list[0] : null;
            int d = Json.Int(effect?["num"]);
            int e = Json.Int(effect?["type"]);
            if (Json.Int(s["life_type"]) == 1)
            {
                if (LifePercent(this) <= Json.Int(s["life"]))
                {
                    switch (e)
                    {
                        case 1: Strike(Percent(Attack, d)); a = 0; break;
                        case 4: StartStatus(s, 4, 2, null, 1); a = 0; break;
                        case 6: Heal(Percent(MaxLife, d)); a = 0; break;
                        case 7: StartStatus(s, 7, 2, null, 1); a = 0; break;
                        case 12:
                            Strike(Percent(Attack, d));
                            StartStatus(s, 12, 1, null, 1);
                            a = 0;
                            break;
                        case 14: StartStatus(s, 14, 2, null, 1); a = 0; break;
                        case 2: case 3: case 5: a = 0; break;
                    }
                }
            }
            else if (FirstWounded(Json.Int(s["life"])) is { } target)
            {
                switch (e)
                {
                    case 8: target.Heal(Percent(MaxLife, d)); break;
                    case 9: StartStatus(s, 9, 4, target, 2); break;
                    case 10: StartStatus(s, 10, 4, target, 1); break;
                    case 11:
                        target.Heal(MaxLife);
                        StartStatus(s, 11, 4, target, 1);
                        break;
                }
                a = 0;
            }
            s["spe_time"] = a;
        }
    }

    /// <summary>Life in whole percent of the maximum; a maximum of 0 or less counts as no life.</summary>
    static int LifePercent(Mercenary m) => m.MaxLife <= 0 ? 0 : (int)((long)m.Life * 100 / m.MaxLife);

    /// <summary>The first standing unit of the row, in row order, at or below the life percentage.</summary>
    Mercenary? FirstWounded(int percent)
    {
        foreach (var m in InRow(Node.Parent))
            if (m.Alive && LifePercent(m) <= percent) return m;
        return null;
    }

    /// <summary>
    /// Starts a status of a mercenary skill (<paramref name="skill"/>) of kind <paramref name="kind"/>:
    /// its icon under the enemy (<paramref name="place"/> 1), under the target unit (2, 4) or under the
    /// hero (3); the target is <paramref name="unit"/>, or this unit. Its start change is made at once,
    /// and with <paramref name="firstTick"/> 2 its first tick too.
    /// </summary>
    public TimedStatus? StartStatus(JsonObject skill, int kind, int place, Mercenary? unit, int firstTick)
    {
        var target = unit ?? this;
        var template = Runtime.Layouts.Get("Att/Buff");
        Node? parent = place switch
        {
            1 => Enemy.Instance?.Node.Find("NegativeBuff"),
            2 or 4 => target.Node.Find("MerBuff"),
            3 => Hero.Instance?.Node.Find("RoleBuff"),
            _ => null,
        };
        if (template == null || parent == null)
        {
            Runtime.Log($"mercenary {Id}: no place for its status {kind}");
            return null;
        }
        var node = Runtime.Instantiate(template, parent, null, "MerBuff" + kind);
        SetIcon(node, Json.Int(skill["ico"]), Icons);
        var buff = node.Get<TimedStatus>() ?? throw new InvalidOperationException("\"Att/Buff\" has no NegativeBuff");
        buff.SkillRecord = skill;
        buff.MadeBy = 2;
        buff.Kind = kind;
        buff.Value = Json.Int((skill["num"] as JsonArray)?[0]?["num"]);
        buff.Unit = target;
        TimedStatus.Arrange(parent);
        buff.Apply();
        if (firstTick == 2) buff.Tick();
        return buff;
    }

    /// <summary>Shows icon number <paramref name="icon"/> of "Img/ico" on the node; an unknown number shows a placeholder.</summary>
    public static void SetIcon(Node node, int icon, IReadOnlyList<string> icons)
    {
        if (node.Image == null) return;
        node.Image.Picture = icon >= 0 && icon < icons.Count ? icons[icon] : "Img/ico/" + Pictures.Refused;
    }
}
