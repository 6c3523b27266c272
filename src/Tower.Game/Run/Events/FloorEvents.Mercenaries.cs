using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Content;

namespace Tower.Game.Run.Events;

/// <summary>Mercenaries stepping into the hero's row, from the plots, the camp, the run's start and the summons.</summary>
public sealed partial class FloorEvents
{
    /// <summary>
    /// Makes a unit of template <paramref name="record"/> at level <paramref name="level"/> in the hero's row,
    /// named "mercenary" + its id, with <paramref name="extraShare"/> extra percentage points on its share of
    /// the hero's numbers; summons take the hero's passives on their damage bonus and reduction. It
    /// stands at full life with the skills its level has unlocked.
    /// </summary>
    public Mercenary? CreateMercenary(MercenaryInfo record, int level, int extraShare)
    {
        var hero = Hero ?? Services.Get<Hero>();
        var row = hero?.MercenaryRow;
        var template = Runtime.Layouts.Get("Att/Mercenary");
        if (hero == null || row == null || template == null)
        {
            Runtime.Log("a mercenary cannot join: the hero has no row for it");
            return null;
        }
        var node = Runtime.Instantiate(template, row, null, "mercenary" + record.Id);
        var mer = node.Get<Mercenary>() ?? throw new InvalidOperationException("\"Att/Mercenary\" has no Mercenary");
        mer.TemplateRecord = record;
        mer.Id = record.Id;
        mer.BlockChance = record.Block;
        mer.DodgeChance = record.Dodge;
        mer.LifeRecoveryPercent = record.LifeRecoveryPercent;
        if (record.Type == 2)
        {
            var passives = Mercenary.Passives();
            mer.DamageBonusPercent = record.DamageBonusPercent + Json.Int(passives["1010"]);
            mer.DamageReductionPercent = record.DamageReductionPercent + Json.Int(passives["1012"]);
        }
        else
        {
            mer.DamageBonusPercent = record.DamageBonusPercent;
            mer.DamageReductionPercent = record.DamageReductionPercent;
        }
        mer.AttackInterval = record.AttackInterval;
        mer.RevivalDelayOrLifetime = record.RevivalDelayOrLifetime;
        mer.Kind = (MercenaryKind)record.Type;
        mer.Level = level;
        mer.RefreshPicture();
        mer.ShowName();
        SetMercenaryStats(mer, hero, extraShare);
        mer.Life = mer.MaxLife;
        mer.OfferSkills();
        mer.ShowLife();
        Mercenary.ArrangeRow(row);
        return mer;
    }

    /// <summary>A new unit's attack, defence and maximum life: its template's shares of the hero's,
    /// 5 points more a level above the first, plus <paramref name="extraShare"/>.</summary>
    public static void SetMercenaryStats(Mercenary mercenary, Hero hero, int extraShare)
    {
        var json = mercenary.TemplateRecord;
        int k = Mercenary.LevelPoints(mercenary.Level, extraShare);
        mercenary.Attack = Mercenary.Share(hero.BaseAttack, json?.Attack ?? 0, k);
        mercenary.MaxLife = Mercenary.Share(hero.BaseMaxLife, json?.Life ?? 0, k);
        mercenary.Defence = Mercenary.Share(hero.BaseDefence, json?.Defence ?? 0, k);
    }
}
