using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Battle;

/// <summary>
/// A unit's skills: passives that raise its numbers once, active skills that fire on their own
/// cooldown while a life condition holds, a last stand, and halos recorded for the run and shown on
/// every unit. Each skill unlocks at a level of the unit.
/// </summary>
public sealed partial class Mercenary
{
    /// <summary>Offers the unit every skill of its template, each with the level that unlocks it.</summary>
    public void skillsaves()
    {
        if (merjson?["skill"] is not JsonArray skills) return;
        var table = AttData.Instance?.talentSkill?["mercenarySkill"] as JsonObject;
        foreach (var element in skills)
        {
            string sid = Json.Str(element?["id"]);
            if (table?[sid] is not JsonObject record)
            {
                Runtime.Log($"mercenary {id}: no mercenary skill \"{sid}\" in Talent.json");
                continue;
            }
            record["lv"] = Json.Int(element?["lv"]);
            skillsave(record);
        }
    }

    /// <summary>
    /// Adds one skill to the unit once its level has reached the skill's: an active skill joins its
    /// skills as a copy of the record, ready at once; a passive changes its numbers; a halo is recorded
    /// for the run and its icon put on every unit standing in the row.
    /// </summary>
    public void skillsave(JsonObject sk)
    {
        if (lv < Json.Int(sk["lv"])) return;
        switch (Json.Int(sk["type"]))
        {
            case 1:
                var copy = (JsonObject)sk.DeepClone();
                copy["spe_time"] = Json.Float(sk["time"]);
                (MerSkill ??= new JsonArray()).Add(copy);
                break;
            case 2:
                if (sk["num"] is not JsonArray effects) return;
                var hero = Role.Instance;
                foreach (var e in effects)
                {
                    int n = Json.Int(e?["num"]);
                    switch (Json.Int(e?["type"]))
                    {
                        case 2: block += n; break;
                        case 3: percentage_att += n; skill_percentage_att += n; break;
                        case 4: percentage_def += n; skill_percentage_def += n; break;
                        case 5: restore_percentage += n; break;
                        case 8: mockery = 1; break;
                        case 13: dodge += n; break;
                        case 15: skill15 = sk; break;
                        case 16:
                            skill_def += 20;
                            def += Share(hero?.foundation_def ?? 0, skill_def, 0);
                            break;
                    }
                }
                break;
            case 3:
                var halo = StoreKeys.halo.TryRead() ?? new JsonObject();
                string key = id.ToString();
                if (halo[key] is not JsonObject mine) halo[key] = mine = new JsonObject();
                mine[Json.Str(sk["id"])] = sk.DeepClone();
                StoreKeys.halo.Write(halo);
                Tool.Instance?.haloAdd(sk);
                break;
        }
    }

    /// <summary>
    /// One frame of the unit's skills (<paramref name="t"/> seconds of battle time): the last stand's
    /// cooldown runs down, and each active skill whose cooldown is over fires as soon as its life
    /// condition holds (its own life, or a fellow unit's for the group skills), starting its cooldown again.
    /// </summary>
    public void MerSkillRun(float t)
    {
        if (skill15 != null)
        {
            double left = Json.Float(skill15["spe_time"]);
            if (left > 0) skill15["spe_time"] = Math.Max(0, left - t);
        }
        var skills = MerSkill;
        if (skills == null) return;
        for (int i = 0; i < skills.Count; i++)
        {
            // a skill that changed the unit's skills (a refresh from its template) ends this round
            if (!ReferenceEquals(skills, MerSkill) || !Alive) return;
            if (skills[i] is not JsonObject s) continue;
            double a = Json.Float(s["spe_time"]) + t;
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
                        case 1: attAlgorithm(Percent(att, d)); a = 0; break;
                        case 4: reNegativeBuff(s, 4, 2, null, 1); a = 0; break;
                        case 6: Treatment(Percent(max_life, d)); a = 0; break;
                        case 7: reNegativeBuff(s, 7, 2, null, 1); a = 0; break;
                        case 12:
                            attAlgorithm(Percent(att, d));
                            reNegativeBuff(s, 12, 1, null, 1);
                            a = 0;
                            break;
                        case 14: reNegativeBuff(s, 14, 2, null, 1); a = 0; break;
                        case 2: case 3: case 5: a = 0; break;
                    }
                }
            }
            else if (FirstWounded(Json.Int(s["life"])) is { } target)
            {
                switch (e)
                {
                    case 8: target.Treatment(Percent(max_life, d)); break;
                    case 9: reNegativeBuff(s, 9, 4, target, 2); break;
                    case 10: reNegativeBuff(s, 10, 4, target, 1); break;
                    case 11:
                        target.Treatment(max_life);
                        reNegativeBuff(s, 11, 4, target, 1);
                        break;
                }
                a = 0;
            }
            s["spe_time"] = a;
        }
    }

    /// <summary>Life in whole percent of the maximum; a maximum of 0 or less counts as no life.</summary>
    static int LifePercent(Mercenary m) => m.max_life <= 0 ? 0 : (int)((long)m.life * 100 / m.max_life);

    /// <summary>The first standing unit of the row, in row order, at or below the life percentage.</summary>
    Mercenary? FirstWounded(int percent)
    {
        foreach (var m in InRow(Node.Parent))
            if (m.Alive && LifePercent(m) <= percent) return m;
        return null;
    }

    /// <summary>
    /// Starts a status of a mercenary skill (<paramref name="skill"/>) of kind <paramref name="type"/>:
    /// its icon under the enemy (<paramref name="status"/> 1), under the target unit (2, 4) or under the
    /// hero (3); the target is <paramref name="trans"/>, or this unit. Its start change is made at once,
    /// and with <paramref name="skillHandle"/> 2 its first tick too.
    /// </summary>
    public NegativeBuff? reNegativeBuff(JsonObject skill, int type, int status, Mercenary? trans, int skillHandle)
    {
        var target = trans ?? this;
        var template = Runtime.Layouts.Get("Att/Buff");
        Node? parent = status switch
        {
            1 => Enemy.Instance?.Node.Find("NegativeBuff"),
            2 or 4 => target.Node.Find("MerBuff"),
            3 => Role.Instance?.Node.Find("RoleBuff"),
            _ => null,
        };
        if (template == null || parent == null)
        {
            Runtime.Log($"mercenary {id}: no place for its status {type}");
            return null;
        }
        var node = Runtime.Instantiate(template, parent, null, "MerBuff" + type);
        SetIcon(node, Json.Int(skill["ico"]), icos);
        var buff = node.Get<NegativeBuff>() ?? throw new InvalidOperationException("\"Att/Buff\" has no NegativeBuff");
        buff.skill = skill;
        buff.roleType = 2;
        buff.type = type;
        buff.att = Json.Int((skill["num"] as JsonArray)?[0]?["num"]);
        buff.mercenary = target;
        NegativeBuff.Arrange(parent);
        buff.Apply();
        if (skillHandle == 2) buff.skillHandle();
        return buff;
    }

    /// <summary>Shows icon number <paramref name="ico"/> of "Img/ico" on the node; an unknown number shows a placeholder.</summary>
    public static void SetIcon(Node node, int ico, IReadOnlyList<string> icos)
    {
        if (node.Image == null) return;
        node.Image.Picture = ico >= 0 && ico < icos.Count ? icos[ico] : "Img/ico/" + Pictures.Refused;
    }
}
