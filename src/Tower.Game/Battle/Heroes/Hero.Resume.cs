using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Potions;
using Tower.Game.Run.Floors;
using Tower.Game.Saving;

namespace Tower.Game.Battle.Heroes;

/// <summary>
/// A continued run takes the battle up where it was left: the floor's enemy as worn down as it was,
/// the potions in hand with their refill, every skill's cooldown and the town visit under way. A new
/// run forgets what an earlier run kept of them.
/// </summary>
public sealed partial class Hero
{
    /// <summary>The cooldowns as last written: skill id → cooldown left.</summary>
    JsonObject? _coolDowns;

    /// <summary>A slot's cooldown started, ended or moved on by a second: the kept cooldowns follow.</summary>
    public void KeepCoolDown(string id, float fill)
    {
        var kept = _coolDowns ??= StoreKeys.SkillCooldowns.TryRead() ?? new JsonObject();
        if (fill > 0) kept[id] = fill;
        else if (!kept.Remove(id)) return;
        StoreKeys.SkillCooldowns.Write(kept);
    }

    /// <summary>The continued run's battle, set up once the hero is built from his snapshot and his
    /// skills are back in the bar: nothing is drawn, paid or gained.</summary>
    void ResumeBattle()
    {
        var level = Enemy?.FloorController;
        if (Enemy != null && level != null) level.ResumeFloor(Enemy, this);
        Potion?.Resume();
        ResumeCoolDowns();
        level?.ResumeTown();
    }

    void ResumeCoolDowns()
    {
        var kept = StoreKeys.SkillCooldowns.TryRead();
        _coolDowns = kept ?? new JsonObject();
        if (kept == null) return;
        foreach (var slot in SkillSlots())
        {
            if (kept[slot.Id] is not JsonValue v) continue;
            double fill;
            try { fill = Json.Float(v); }
            catch (FormatException) { continue; }
            if (fill > 0 && fill <= 1) slot.ResumeCoolDown((float)fill);
        }
    }

    /// <summary>A new run: its first enemy is the battle screen's own, on the floor it starts from; no
    /// potion, cooldown or town of an earlier run is kept.</summary>
    void ForgetKeptBattle()
    {
        Enemy?.StoreSetUp(StoreKeys.Floor.Value, Enemy.FloorController?.StrengthFactor ?? 1);
        PotionButton.Forget();
        _coolDowns = new JsonObject();
        StoreKeys.SkillCooldowns.Text = "{}";
        FloorController.EndVisit();
    }
}
