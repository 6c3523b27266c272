using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Battle;

/// <summary>The start of a run on the battle screen: the hero built fresh for a new run, or from the
/// stored snapshot for a resumed one, with his skills and inheritances.</summary>
public sealed partial class Role
{
    /// <summary>Builds the hero once the tables are in: a resumed run from the snapshot, a new run from
    /// the hero table and the home progress. The new-run part runs at most once per screen.</summary>
    void StartOfRun(AttData data)
    {
        if (data.role == null || data.publicSkill == null || data.talentSkill == null) return;
        string id = StoreKeys.@default.Value.ToString();
        var entry = data.role["role"]?[id] as JsonObject ?? throw new InvalidOperationException($"no hero \"{id}\" in Role.json");

        if (StoreKeys.ispay.Value == 1)
        {
            (RoleSave.Instance ?? throw new InvalidOperationException("no RoleSave on this screen")).roleSetAttrbute(this, talent);
            StartSequence(getGridEquip());
            SetPicture(entry);
            _resumedDead = life <= 0;
            // the mercenary skills of home are not in the snapshot: they count again, and the hired
            // mercenaries step into the row again as a new run's do
            AlgorithmSkill.ResumePublicSkill(StoreKeys.publicSkill.TryRead() ?? new JsonObject(), data.publicSkill, this);
            JoinMercenaries();
            ResumeBattle();
        }
        else if (!_newRunDone)
        {
            _newRunDone = true;
            StoreKeys.RoleOf(id).Text = id == "4" ? "{\"1009\":1}" : "{}";
            SaveAttribute(entry);
            AlgorithmSkill.SavePublicSkill(StoreKeys.publicSkill.Read(), data.publicSkill, this);
            var rules = talent ?? throw new InvalidOperationException("the hero has no talent rules");
            rules.initialTalent(StoreKeys.skill.TryRead(), StoreKeys.talent_level.Value, id, this, enemy);
            JoinMercenaries();
            // the public skills' extra wear slots join the run's stored slots, which a resumed run
            // reads back, so the hero's own count starts again from 0 and nothing counts twice
            StoreKeys.role_equip.Value += role_equip;
            role_equip = 0;
            StoreKeys.inherit_pending.Value = 1;
            ForgetKeptBattle();
            StoreKeys.ispay.Value = 1;
            RoleSave.Instance?.roleStore(this);
            StartSequence(getHomeGridEquip());
        }

        Ui.Text(lifeText, LifeShown);
        data.roleover = BattleReady.Ready;
        getAttribute();
        SpeedLabel();
        // a run closed between a fatal hit and its outcome takes up the death check where it stopped
        if (_resumedDead) { _resumedDead = false; DeathCheck(); }
    }

    /// <summary>The hired mercenaries step into the row. A record of them that cannot be used costs the
    /// run its mercenaries, never its start.</summary>
    void JoinMercenaries()
    {
        try { addMer(); }
        catch (Exception e) when (e is StoredJsonException or FormatException or InvalidOperationException or OverflowException)
        {
            Runtime.Log($"the hired mercenaries could not join: {e.Message}");
        }
    }

    /// <summary>The speed button reads "X" and the multiplier, or "暂停" when paused.</summary>
    public void SpeedLabel()
    {
        Ui.Text(speedText, Run.Menu.SpeedName(Data.quicken));
    }

    /// <summary>A new run's base numbers and picture from the hero's table entry.</summary>
    public void SaveAttribute(JsonObject role)
    {
        foundation_att = att = Json.Int(role["att"]);
        foundation_def = def = Json.Int(role["def"]);
        max_life = foundation_life = life = Json.Int(role["life"]);
        SetPicture(role);
    }

    void SetPicture(JsonObject entry)
    {
        if (roleImage?.Image == null) return;
        roleImage.Image.Picture = Pictures.Safe(Runtime, "Img/Role", Json.Str(entry["img"]));
    }
}
