using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.Heroes;
using Tower.Game.Content;
using Tower.Game.Saving;

namespace Tower.Game.Battle.Mercenaries;

/// <summary>A unit's numbers: a share of the hero's, growing with its level and the hero's passives.</summary>
public sealed partial class Mercenary
{
    /// <summary>
    /// A share of one of the hero's numbers: <paramref name="value"/> × (<paramref name="percent"/>
    /// + k) ÷ 100, truncated, computed wide enough that a late climb's numbers never wrap around.
    /// </summary>
    public static int Share(int value, int percent, int extraPoints) =>
        (int)Math.Clamp((long)value * (percent + extraPoints) / 100, int.MinValue, int.MaxValue);

    /// <summary>The level's extra percentage points: 5 a level above the first, plus the caller's extra.</summary>
    public static int LevelPoints(int level, int extraPoints) => extraPoints + 5 * level - 5;

    /// <summary>The hero's passive record ("role" + hero id), read afresh; an unreadable one counts as empty.</summary>
    public static JsonObject Passives() => StoreKeys.PassiveRecordOf(StoreKeys.HeroId.Value.ToString()).TryRead() ?? new JsonObject();

    /// <summary>
    /// Recomputes the unit from template <paramref name="template"/> at level <paramref name="level"/> with
    /// <paramref name="extraPoints"/> extra points: attack, defence (with its skills' extra defence) and maximum
    /// life from the hero's, and the damage bonus and reduction with the hero's passives for summons.
    /// <paramref name="remake"/> 2 also makes it the template's unit anew (name, picture, chances,
    /// timers, skills); otherwise what its skills and statuses add stays. Its life is kept, never above
    /// the new maximum.
    /// </summary>
    public void RefreshFromTemplate(MercenaryInfo template, int level, int remake, int extraPoints)
    {
        TemplateRecord = template;
        Level = level;
        var hero = Services.Get<Hero>();
        int k = LevelPoints(Level, extraPoints);
        if (hero != null)
        {
            Attack = Share(hero.BaseAttack, template.Attack, k);
            MaxLife = Share(hero.BaseMaxLife, template.Life, k);
            Defence = Share(hero.BaseDefence, template.Defence, k + SkillDefencePercent);
        }
        Life = Math.Min(Life, MaxLife);
        int d = 0, e = 0;
        if (Kind == MercenaryKind.Summoned)
        {
            var passives = Passives();
            d = Json.Int(passives["1012"]);
            e = Json.Int(passives["1010"]);
        }
        if (remake == 2)
        {
            Id = template.Id;
            BlockChance = template.Block;
            DodgeChance = template.Dodge;
            LifeRecoveryPercent = template.LifeRecoveryPercent;
            AttackInterval = template.AttackInterval;
            RevivalDelayOrLifetime = template.RevivalDelayOrLifetime;
            Kind = (MercenaryKind)template.Type;
            Node.Name = "mercenary" + Id;
            DamageBonusPercent = e + template.DamageBonusPercent;
            DamageReductionPercent = d + template.DamageReductionPercent;
            RefreshPicture();
            ActiveSkills = new JsonArray();
            OfferSkills();
            ShowName();
        }
        else
        {
            DamageBonusPercent = e + template.DamageBonusPercent + SkillDamageBonusPercent;
            DamageReductionPercent = d + template.DamageReductionPercent + SkillDamageReductionPercent;
        }
        ShowLife();
    }
}
