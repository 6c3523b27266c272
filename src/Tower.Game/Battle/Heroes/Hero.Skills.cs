using Tower.Engine.Nodes;
using Tower.Game.Battle.CombatText;
using Tower.Game.Battle.Skills;
using Tower.Game.Battle.Statuses;

namespace Tower.Game.Battle.Heroes;

/// <summary>The hero's skill bar and his statuses: cost colours, refreshes, and what the running
/// statuses add for the moment.</summary>
public sealed partial class Hero
{
    /// <summary>Recolours the energy cost of each active-skill slot: white when it can be paid (or the
    /// next cast is free), red when the energy is short.</summary>
    public void RecolourSkillCosts()
    {
        var bar = SkillBar;
        if (bar == null) return;
        var slots = bar.Children;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].IsDestroyed || slots[i].Get<HeroSkill>() is not { CostLabel: { } label } slot) continue;
            label.Colour = Energy >= slot.EnergyCost || slot.NextCastFree != 0 ? FloatingText.White : FloatingText.Red;
        }
    }

    /// <summary>The skill bar's slot of skill <paramref name="id"/> ("Skill" + id), if the skill has one.</summary>
    public HeroSkill? SkillSlot(string id) => SkillBar?.Find("Skill" + id)?.Get<HeroSkill>();

    /// <summary>The active-skill slots of the skill bar, in bar order.</summary>
    public IEnumerable<HeroSkill> SkillSlots()
    {
        var bar = SkillBar;
        if (bar == null) yield break;
        foreach (var c in bar.Children.ToArray())
            if (!c.IsDestroyed && c.Get<HeroSkill>() is { } slot) yield return slot;
    }

    /// <summary>Ends the cooldown of the active-skill slot at once; with <paramref name="nextCastFree"/> 1 its
    /// next cast is free and its cost reads "0".</summary>
    public void SkillRefresh(string id, int nextCastFree)
    {
        var slot = SkillSlot(id);
        if (slot == null) return;
        slot.EndCooldown();
        slot.NextCastFree = nextCastFree;
        if (nextCastFree == 1 && slot.CostLabel != null) slot.CostLabel.Text = "0";
        RecolourSkillCosts();
    }

    /// <summary>The hero's running statuses, in the order they started.</summary>
    public IEnumerable<TimedStatus> Statuses() => TimedStatus.Running(StatusRow);

    public override StatusShares RunningStatusShares()
    {
        var shares = new StatusShares();
        foreach (var s in Statuses()) s.AddShare(shares);
        return shares;
    }
}
