using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Content;
using Tower.Game.Saving;
using Tower.Game.Screens;

namespace Tower.Game.Battle.Enemies;

/// <summary>The enemy and the hero's mercenaries: whom it strikes, and what a kill gives them.</summary>
public sealed partial class Enemy
{
    /// <summary>The unit the enemy strikes: the first standing one that taunts, else the first standing
    /// one, in row order; none when no unit stands (the hero takes the blow).</summary>
    public Mercenary? Target()
    {
        var hero = Hero ?? Services.Get<Hero>();
        // struck on every blow: an empty row is not gone through
        if (hero?.MercenaryRow is not { Children.Count: > 0 }) return null;
        Mercenary? first = null;
        foreach (var m in hero.Mercenaries())
        {
            if (!m.Alive) continue;
            if (m.Taunting == 1) return m;
            first ??= m;
        }
        return first;
    }

    /// <summary>
    /// A kill heals every standing unit by its own share of its life, and on every tenth floor trains the
    /// hired ones below level 5: a point each, and at the level's threshold a level up (with the skills
    /// the new level unlocks), counting again from 0. The record of owned mercenaries keeps both.
    /// </summary>
    void HealAndTrain()
    {
        var key = StoreKeys.OwnedMercenaries;
        if (!key.Exists || key.Text.Length == 0) return;
        var hero = Hero ?? Services.Get<Hero>();
        if (hero == null) return;
        var roster = key.Read();
        var templates = Services.Get<GameScreen>()?.CharacterTable;
        var skills = Services.Get<GameScreen>()?.TalentTable?.MercenarySkills;
        foreach (var m in hero.Mercenaries().ToList())
        {
            if (!m.Alive) continue;
            if (m.LifeRecoveryPercent > 0) m.Heal(MercenaryCombat.Share(m.MaxLife, m.LifeRecoveryPercent, 0));
            if (!MercenaryLevels.Trains(StoreKeys.Floor.Value, m.Level, m.Kind)) continue;
            string id = m.Id.ToString();
            if (roster[id] is not JsonObject entry) continue;
            var (e, levelUp) = MercenaryLevels.Train(Json.Int(entry["exp"]), m.Level);
            if (levelUp)
            {
                m.Level += 1;
                entry["lv"] = m.Level;
                if (templates?.Mercenary(id) is { } template)
                    foreach (var s in template.Skills)
                    {
                        if (s.UnlockLevel != m.Level) continue;
                        if (skills?.GetValueOrDefault(s.Id.ToString()) is not { RunRecord: var k }) continue;
                        new MercenarySkillRecord(k).Level = m.Level;

                        m.AddSkill(k);
                    }
            }
            entry["exp"] = e;
        }
        key.Write(roster);
    }
}
