using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Game.Content;
using Tower.Game.Home.PublicSkills;
using Tower.Game.Run.Menu;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Ui;
using Tower.Game.Run;

namespace Tower.Game.Battle.Heroes;

/// <summary>The start of a run on the battle screen: the hero built fresh for a new run, or from the
/// stored snapshot for a resumed one, with his skills and inheritances.</summary>
public sealed partial class Hero
{
    /// <summary>Builds the hero once the tables are in: a resumed run from the snapshot, a new run from
    /// the hero table and the home progress. The new-run part runs at most once per screen.</summary>
    void StartOfRun(GameScreen data)
    {
        if (data.CharacterTable == null || data.PublicSkillTable == null || data.TalentTable == null) return;
        string id = StoreKeys.HeroId.Value.ToString();
        var entry = data.CharacterTable.Hero(id) ?? throw new InvalidOperationException($"no hero \"{id}\" in Role.json");

        if (StoreKeys.RunState.Value == 1)
        {
            (Services.Get<HeroSnapshot>() ?? throw new InvalidOperationException("no RoleSave on this screen")).Restore(this, SkillLearning);
            StartSequence(PutBackEquipment());
            SetPicture(entry);
            _resumedDead = Life <= 0;
            // the mercenary skills of home are not in the snapshot: they count again, and the hired
            // mercenaries step into the row again as a new run's do
            PublicSkillBonuses.ApplyToResumedHero(StoreKeys.PublicSkillLevels.TryRead() ?? new JsonObject(), data.PublicSkillTable, this);
            JoinMercenaries();
            ResumeBattle();
        }
        else if (!_newRunDone)
        {
            _newRunDone = true;
            StoreKeys.PassiveRecordOf(id).Text = id == "4" ? "{\"1009\":1}" : "{}";
            ApplyTableEntry(entry);
            PublicSkillBonuses.ApplyToNewHero(StoreKeys.PublicSkillLevels.Read(), data.PublicSkillTable, this);
            var rules = SkillLearning ?? throw new InvalidOperationException("the hero has no talent rules");
            rules.LearnStartingSkills(StoreKeys.LearnedSkills.TryRead(), StoreKeys.TalentLevel.Value, id, this, Enemy);
            JoinMercenaries();
            // the public skills' extra wear slots join the run's stored slots, which a resumed run
            // reads back, so the hero's own count starts again from 0 and nothing counts twice
            StoreKeys.ExtraWornSlots.Value += ExtraWornSlots;
            ExtraWornSlots = 0;
            StoreKeys.HandOverPending.Value = 1;
            ForgetKeptBattle();
            RunProgress.Begin();
            Services.Get<HeroSnapshot>()?.Write(this);
            StartSequence(HandOverHomeEquipment());
        }

        Display.Text(LifeText, LifeShown);
        data.HeroBuilt();
        RefreshStats();
        ShowSpeed();
        // a run closed between a fatal hit and its outcome takes up the death check where it stopped
        if (_resumedDead) { _resumedDead = false; DeathCheck(); }
    }

    /// <summary>The hired mercenaries step into the row. A record of them that cannot be used costs the
    /// run its mercenaries, never its start.</summary>
    void JoinMercenaries()
    {
        try { AddHiredMercenaries(); }
        catch (Exception e) when (e is StoredJsonException or FormatException or InvalidOperationException or OverflowException)
        {
            Runtime.Log($"the hired mercenaries could not join: {e.Message}");
        }
    }

    /// <summary>The speed button reads "X" and the multiplier, or "暂停" when paused.</summary>
    public void ShowSpeed()
    {
        Display.Text(SpeedText, RunMenuControl.SpeedName(Data.BattleSpeed));
    }

    /// <summary>A new run's base numbers and picture from the hero's table entry.</summary>
    public void ApplyTableEntry(HeroInfo entry)
    {
        BaseAttack = Attack = entry.Attack;
        BaseDefence = Defence = entry.Defence;
        MaxLife = BaseMaxLife = Life = entry.Life;
        SetPicture(entry);
    }

    void SetPicture(HeroInfo entry)
    {
        if (HeroImage?.Image == null) return;
        HeroImage.Image.Picture = Pictures.Safe(Runtime, "Img/Role", entry.Image);
    }
}
