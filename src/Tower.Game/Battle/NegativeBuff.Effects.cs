/*
 * Carries out the three moments of a hero-skill status on the hero or the enemy: Apply makes the
 * starting change, skillHandle makes the change of a tick, and Undo takes back what has to be
 * returned at the end. Each switches on the status's kind, and a kind may have a case in only some
 * of them. Amounts worked out at the start are kept in the status's own fields (add_att, add_def,
 * add_life, edef, _strike), so the end reverses those figures instead of computing them again.
 * AddShare reports the part of a running status that a snapshot must leave out, so its amounts
 * have to agree with the other switches.
 */
using System.Text.Json.Nodes;
using Tower.Game.Core;

namespace Tower.Game.Battle;

/// <summary>What each kind of hero-skill status does when it starts, on each tick and when it ends.</summary>
public sealed partial class NegativeBuff
{
    /// <summary>The follow-up strike this status wrote into the hero's "att_real" (kinds <see cref="NegativeBuffKind.PoisonedBlade"/> and <see cref="NegativeBuffKind.ChanceStrike"/>).</summary>
    JsonObject? _strike;

    /// <summary>v percent of a base, at least 1: x / 100 when x = v × base is above 99, else 1.</summary>
    public static int AtLeastOnePercent(int x) => x > 99 ? x / 100 : 1;

    /// <summary>
    /// Key of this status's entry in the hero's att_real. Two statuses from the same hero skill
    /// share it, so the later one's strike replaces the earlier one's there.
    /// </summary>
    string SlotId => roleskill?.id ?? "";

    /// <summary>The change that starts the status.</summary>
    public void Apply()
    {
        // A status with another roleType, such as the 2 that Mercenary.reNegativeBuff sets,
        // carries a mercenary effect number in its type, so it must branch off before the switch
        // reads that number as a hero kind.
        if (roleType != 1)
        {
            MerApply();
            return;
        }
        var h = Hero;
        var e = Foe;
        int v = att;
        switch (type)
        {
            case NegativeBuffKind.PoisonedBlade: WriteStrike(h, 100, v); break;
            case NegativeBuffKind.BattleSpirit:
            case NegativeBuffKind.HeroicSpirit:
                if (h == null) return;
                // The gains come from the foundation values, not the current ones, so running
                // statuses do not compound. With v 20 and a foundation of 450, 9000 gives 90; with
                // a foundation of 4, 80 is not above 99 and gives 1. Life has no such minimum: 20
                // × 4 / 100 adds 0. The amounts stay in fields because Undo must subtract exactly
                // these.
                add_att = AtLeastOnePercent(v * h.foundation_att);
                add_def = AtLeastOnePercent(v * h.foundation_def);
                add_life = v * h.foundation_life / 100;
                h.att += add_att;
                h.def += add_def;
                h.max_life += add_life;
                h.getAttribute();
                break;
            case NegativeBuffKind.Invulnerable: if (h != null) h.num_9 = 1; break;
            case NegativeBuffKind.ChanceStrike: WriteStrike(h, 15, v); break;
            case NegativeBuffKind.Bloodlust:
                if (h == null) return;
                // the status adds its speed to what the hero has of his own
                h.attSpe += v;
                h.vampire += 100;
                break;
            case NegativeBuffKind.AttackUp:
                if (h == null) return;
                add_att = AtLeastOnePercent(v * h.foundation_att);
                h.att += add_att;
                h.getAttribute();
                break;
            case NegativeBuffKind.DamageReduction:
                if (h == null) return;
                h.percentage_def += v;
                h.getAttribute();
                break;
            case NegativeBuffKind.CounterGuard:
                if (h == null) return;
                add_def = AtLeastOnePercent(v * h.foundation_def);
                h.def += add_def;
                // This 10 is a fixed amount, repeated in Undo; change both together, or each run
                // of the status leaves a remainder on the hero.
                h.counteratt_percentage += 10;
                h.getAttribute();
                break;
            case NegativeBuffKind.LifeUp:
                if (h == null) return;
                add_life = v * h.foundation_life / 100;
                h.max_life += add_life;
                h.getAttribute();
                break;
            case NegativeBuffKind.DefenceAndRecovery:
                if (h == null) return;
                add_def = AtLeastOnePercent(v * h.foundation_def);
                h.def += add_def;
                h.restore_percentage += 5;
                h.getAttribute();
                break;
            case NegativeBuffKind.DodgeUp:
                if (h == null) return;
                h.dodge += v;
                h.getAttribute();
                break;
            case NegativeBuffKind.EnergySurge:
                if (h == null) return;
                h.mana_cd_num += v;
                h.getAttribute();
                break;
            case NegativeBuffKind.GuardSummons: GuardSummons(v); break;
            case NegativeBuffKind.Weaken:
                if (e == null) return;
                // From here att holds the attack taken from the enemy, no longer the percentage,
                // which is why the next line uses v. With v 10 and an enemy at 200 attack and 55
                // defence, att becomes 20 and edef 5, both truncated. Running this twice on one
                // status would treat the 20 as a percentage and lose the first amount.
                att = (int)e.att * v / 100;
                edef = (int)e.def * v / 100;
                e.att -= att;
                e.def -= edef;
                e.Initialize();
                break;
        }
    }

    /// <summary>One tick of the status.</summary>
    public void skillHandle()
    {
        // A tick arriving after the end must change nothing, since no later Undo would take its
        // change back.
        if (_ended) return;
        if (roleType != 1)
        {
            MerTick();
            return;
        }
        var e = Foe;
        int v = att;
        switch (type)
        {
            case NegativeBuffKind.Burn: e?.DealDamage(v, 1, 2); break;
            case NegativeBuffKind.Chill: if (e != null) e.spe_moderate += v; break;
            case NegativeBuffKind.ArmourBreak:
                if (e == null) return;
                e.def_moderate += v;
                def();
                break;
            case NegativeBuffKind.Stun:
                // For a stun the status's number is a time: it goes into the skill record's
                // buff_time, while the enemy only gets a flag.
                if (skill != null) skill["buff_time"] = v;
                if (e != null) e.dizziness = 1;
                break;
            case NegativeBuffKind.BurningSlow:
                if (e == null) return;
                e.DealDamage(v, 1, 1);
                // a blow that killed has moved the climb on: the slow is not put on the next enemy
                if (_ended) return;
                e.spe_moderate += 40;
                break;
            case NegativeBuffKind.Drain:
                if (e == null) return;
                int n = e.DealDamage(v, 1, 2);
                // The hero is healed by what DealDamage returned, which need not equal v.
                Hero?.Treatment(n);
                break;
            case NegativeBuffKind.SapAttack:
                if (e == null) return;
                e.att -= v;
                e.Initialize();
                break;
        }
    }

    /// <summary>The change that ends the status.</summary>
    void Undo()
    {
        // Neither _ended nor roleType is checked here, so the caller must run this once per
        // status, and only for a hero's status.
        var h = Hero;
        var e = Foe;
        int v = att;
        switch (type)
        {
            case NegativeBuffKind.Chill: if (e != null) e.spe_moderate -= v; break;
            case NegativeBuffKind.ArmourBreak:
                if (e == null) return;
                // The floor keeps the reduction from going negative: taking 30 from 20 leaves 0.
                e.def_moderate = Math.Max(0, e.def_moderate - v);
                def();
                break;
            case NegativeBuffKind.PoisonedBlade:
                if (h == null || status != 2) return;
                RemoveStrike(h);
                // the heal that rides on the strikes lasts while any status of this kind runs
                if (!OthersOfMyKind(h)) h.sp_treatment = 0;
                break;
            case NegativeBuffKind.BattleSpirit: case NegativeBuffKind.AttackUp: case NegativeBuffKind.HeroicSpirit: case NegativeBuffKind.LifeUp:
                if (h == null) return;
                // Four kinds share this undo although AttackUp sets only add_att and LifeUp only
                // add_life; it relies on the amounts a kind does not set being 0. Life is capped
                // after the maximum drops: 1150 of 1200 with add_life 200 becomes 1000 of 1000.
                h.att -= add_att;
                h.def -= add_def;
                h.max_life -= add_life;
                h.life = Math.Min(h.life, h.max_life);
                h.getAttribute();
                break;
            case NegativeBuffKind.Invulnerable: if (h != null) h.num_9 = 0; break;
            case NegativeBuffKind.Stun: if (e != null) e.dizziness = 0; break;
            case NegativeBuffKind.ChanceStrike:
                if (h == null) return;
                h.sp_buff_att -= 1;
                RemoveStrike(h);
                break;
            case NegativeBuffKind.Bloodlust:
                if (h == null) return;
                h.vampire -= 100;
                h.attSpe -= v;
                break;
            case NegativeBuffKind.DamageReduction:
                if (h == null) return;
                h.percentage_def -= v;
                h.getAttribute();
                break;
            case NegativeBuffKind.CounterGuard:
                if (h == null) return;
                h.def -= add_def;
                h.counteratt_percentage -= 10;
                h.getAttribute();
                break;
            case NegativeBuffKind.BurningSlow: if (e != null) e.spe_moderate -= 40; break;
            case NegativeBuffKind.ShadowDance:
                if (h == null) return;
                h.spare = 0;
                // The same 30 points are reported by AddShare for this kind, so the two figures
                // must stay equal.
                h.percentage_def -= 30;
                h.getAttribute();
                break;
            case NegativeBuffKind.Frenzy:
                if (h == null) return;
                h.percentage_att -= v;
                h.getAttribute();
                break;
            case NegativeBuffKind.DefenceAndRecovery:
                if (h == null) return;
                h.restore_percentage -= 5;
                h.def -= add_def;
                h.getAttribute();
                break;
            case NegativeBuffKind.DodgeUp:
                if (h == null) return;
                h.dodge -= v;
                h.getAttribute();
                break;
            case NegativeBuffKind.EnergySurge:
                if (h == null) return;
                h.mana_cd_num -= v;
                h.getAttribute();
                break;
            case NegativeBuffKind.GuardSummons: ReleaseSummons(v); break;
            case NegativeBuffKind.Weaken:
                if (e == null) return;
                // Here att is the amount Apply took, not a percentage: an enemy lowered from 200
                // to 180 gets its 20 back.
                e.att += att;
                e.def += edef;
                e.Initialize();
                break;
            case NegativeBuffKind.SapAttack:
                if (e == null) return;
                e.att += v;
                e.Initialize();
                break;
        }
    }

    void WriteStrike(Role? h, int rand, int num)
    {
        if (h == null) return;
        // The object is kept as well as stored, so RemoveStrike can later tell this status's entry
        // from another's under the same key.
        _strike = new JsonObject { ["rand"] = rand, ["num"] = num };
        h.att_real[SlotId] = _strike;
    }

    /// <summary>The follow-up strike goes with its status, unless a later status has written its own since.</summary>
    void RemoveStrike(Role h)
    {
        // Compared by reference because two statuses of one skill can write strikes with equal
        // contents; comparing values would let the older status remove the newer one's strike.
        if (_strike != null && ReferenceEquals(h.att_real[SlotId], _strike)) h.att_real.Remove(SlotId);
        _strike = null;
    }

    bool OthersOfMyKind(Role h)
    {
        // This status may still be among those under the hero's icons, so it skips itself. The
        // roleType test is needed because a mercenary's status can also sit under "RoleBuff", with
        // a type number from a different set.
        foreach (var other in Running(h.Node.Find("RoleBuff")))
            if (other != this && other.type == type && other.roleType == 1) return true;
        return false;
    }

    /// <summary>
    /// What this status adds, while it runs, to the hero's fields that the run snapshot keeps; the
    /// snapshot stores the hero without it, so a restart (which ends every status) never keeps it.
    /// </summary>
    public void AddShare(StatusShares into)
    {
        // An ended status has nothing left to deduct, and reporting it would take its amount off
        // the hero twice.
        if (_ended || roleType != 1) return;
        switch (type)
        {
            case NegativeBuffKind.BattleSpirit: case NegativeBuffKind.AttackUp: case NegativeBuffKind.HeroicSpirit: case NegativeBuffKind.LifeUp: into.max_life += add_life; break;
            case NegativeBuffKind.Bloodlust: into.attSpe += att; break;
            case NegativeBuffKind.DamageReduction: into.percentage_def += att; break;
            case NegativeBuffKind.ShadowDance: into.percentage_def += 30; break;
            case NegativeBuffKind.Frenzy: into.percentage_att += att; break;
            case NegativeBuffKind.DefenceAndRecovery: into.restore_percentage += 5; break;
        }
        // Tested by the field, not by kind, so once RemoveStrike has cleared it no strike is
        // reported.
        if (_strike != null) into.strikes.Add(_strike);
    }
}
