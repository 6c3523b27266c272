using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Statuses;
using Tower.Game.Content;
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
        if (TemplateRecord is not { Skills: var skills }) return;
        var table = Services.Get<GameScreen>()?.TalentTable?.MercenarySkills;
        foreach (var element in skills)
        {
            string sid = element.Id.ToString();
            if (table?.GetValueOrDefault(sid) is not { RunRecord: var record })
            {
                Runtime.Log($"mercenary {Id}: no mercenary skill \"{sid}\" in Talent.json");
                continue;
            }
            new MercenarySkillRecord(record).Level = element.UnlockLevel;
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
        var record = new MercenarySkillRecord(skill);
        if (Level < record.Level) return;
        switch ((MercenarySkillKind)record.Type)
        {
            case MercenarySkillKind.Active:
                var copy = (JsonObject)skill.DeepClone();
                new MercenarySkillRecord(copy).CooldownRun = record.Cooldown;
                (ActiveSkills ??= new JsonArray()).Add(copy);
                break;
            case MercenarySkillKind.Passive:
                if (record.Effects is not { } effects) return;
                var hero = Services.Get<Hero>();
                foreach (var entry in effects)
                {
                    var e = new SkillEffectRecord(entry);
                    int n = e.Value;
                    switch ((MercenaryPassiveEffect)e.Type)
                    {
                        case MercenaryPassiveEffect.BlockChance: BlockChance += n; break;
                        case MercenaryPassiveEffect.DamageBonus: DamageBonusPercent += n; SkillDamageBonusPercent += n; break;
                        case MercenaryPassiveEffect.DamageReduction: DamageReductionPercent += n; SkillDamageReductionPercent += n; break;
                        case MercenaryPassiveEffect.LifeRecovery: LifeRecoveryPercent += n; break;
                        case MercenaryPassiveEffect.Taunt: Taunting = 1; break;
                        case MercenaryPassiveEffect.DodgeChance: DodgeChance += n; break;
                        case MercenaryPassiveEffect.LastStand: LastStandSkill = skill; break;
                        case MercenaryPassiveEffect.DefenceShare:
                            SkillDefencePercent += 20;
                            Defence += MercenaryCombat.Share(hero?.BaseDefence ?? 0, SkillDefencePercent, 0);
                            break;
                    }
                }
                break;
            case MercenarySkillKind.Halo:
                var halo = StoreKeys.MercenaryHalos.TryRead() ?? new JsonObject();
                string key = Id.ToString();
                if (halo[key] is not JsonObject mine) halo[key] = mine = new JsonObject();
                mine[record.Id] = skill.DeepClone();
                StoreKeys.MercenaryHalos.Write(halo);
                Halos.AddToRow(Services.Get<Hero>(), skill);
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
            var stand = new MercenarySkillRecord(LastStandSkill);
            double left = stand.CooldownRun;
            if (left > 0) stand.CooldownRun = Math.Max(0, left - seconds);
        }
        var skills = ActiveSkills;
        if (skills == null) return;
        for (int i = 0; i < skills.Count; i++)
        {
            // a skill that changed the unit's skills (a refresh from its template) ends this round
            if (!ReferenceEquals(skills, ActiveSkills) || !Alive) return;
            if (skills[i] is not JsonObject s) continue;
            var skill = new MercenarySkillRecord(s);
            double a = skill.CooldownRun + seconds;
            if (a < skill.Cooldown)
            {
                skill.CooldownRun = a;
                continue;
            }
            var effect = new SkillEffectRecord(skill.Effects is { Count: > 0 } list ? list[0] : null);
            int d = effect.Value;
            var e = (MercenarySkillEffect)effect.Type;
            if ((MercenaryLifeWatch)skill.LifeWatch == MercenaryLifeWatch.Own)
            {
                if (LifePercent(this) <= skill.LifePercent)
                {
                    switch (e)
                    {
                        case MercenarySkillEffect.Strike: Strike(MercenaryCombat.Percent(Attack, d)); a = 0; break;
                        case MercenarySkillEffect.ShieldWall: StartStatus(s, StatusOf(e), StatusPlace.Unit, null, 1); a = 0; break;
                        case MercenarySkillEffect.Heal: Heal(MercenaryCombat.Percent(MaxLife, d)); a = 0; break;
                        case MercenarySkillEffect.DodgeUp: StartStatus(s, StatusOf(e), StatusPlace.Unit, null, 1); a = 0; break;
                        case MercenarySkillEffect.StunStrike:
                            Strike(MercenaryCombat.Percent(Attack, d));
                            StartStatus(s, StatusOf(e), StatusPlace.Enemy, null, 1);
                            a = 0;
                            break;
                        case MercenarySkillEffect.Taunt: StartStatus(s, StatusOf(e), StatusPlace.Unit, null, 1); a = 0; break;
                        case MercenarySkillEffect.BlockChance: case MercenarySkillEffect.DamageBonus: case MercenarySkillEffect.LifeRecovery: a = 0; break;
                    }
                }
            }
            else if (FirstWounded(skill.LifePercent) is { } target)
            {
                switch (e)
                {
                    case MercenarySkillEffect.HealFellow: target.Heal(MercenaryCombat.Percent(MaxLife, d)); break;
                    case MercenarySkillEffect.HealOverTime: StartStatus(s, StatusOf(e), StatusPlace.Fellow, target, 2); break;
                    case MercenarySkillEffect.Guard: StartStatus(s, StatusOf(e), StatusPlace.Fellow, target, 1); break;
                    case MercenarySkillEffect.HolyShield:
                        target.Heal(MaxLife);
                        StartStatus(s, StatusOf(e), StatusPlace.Fellow, target, 1);
                        break;
                }
                a = 0;
            }
            skill.CooldownRun = a;
        }
    }

    /// <summary>The kind of the status an active skill's effect starts: the effect's own number.</summary>
    static TimedStatusKind StatusOf(MercenarySkillEffect effect) => (TimedStatusKind)(int)effect;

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
    /// its icon at <paramref name="place"/>; the target is <paramref name="unit"/>, or this unit. Its start change is made at once,
    /// and with <paramref name="firstTick"/> 2 its first tick too.
    /// </summary>
    public TimedStatus? StartStatus(JsonObject skill, TimedStatusKind kind, StatusPlace place, Mercenary? unit, int firstTick)
    {
        var target = unit ?? this;
        var template = Runtime.Layouts.Get("Att/Buff");
        Node? parent = place switch
        {
            StatusPlace.Enemy => Services.Get<Enemy>()?.StatusRow,
            StatusPlace.Unit or StatusPlace.Fellow => target.StatusRow,
            StatusPlace.Hero => Services.Get<Hero>()?.StatusRow,
            _ => null,
        };
        if (template == null || parent == null)
        {
            Runtime.Log($"mercenary {Id}: no place for its status {(int)kind}");
            return null;
        }
        var node = Runtime.Instantiate(template, parent, null, "MerBuff" + (int)kind);
        var record = new MercenarySkillRecord(skill);
        SetIcon(node, record.Icon, Icons);
        var buff = node.Get<TimedStatus>() ?? throw new InvalidOperationException("\"Att/Buff\" has no NegativeBuff");
        buff.SkillRecord = skill;
        buff.MadeBy = StatusMaker.MercenarySkill;
        buff.Kind = kind;
        buff.Value = new SkillEffectRecord(record.Effects?[0]).Value;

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
