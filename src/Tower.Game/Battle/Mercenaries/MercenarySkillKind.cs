
namespace Tower.Game.Battle.Mercenaries;

/// <summary>The kinds of a mercenary skill, by its record's "type" in Talent.json "mercenarySkill".</summary>
public enum MercenarySkillKind
{
    /// <summary>Fires on its own cooldown while its life condition holds (<see cref="MercenarySkillEffect"/>).</summary>
    Active = 1,

    /// <summary>Raises the unit's numbers once (<see cref="MercenaryPassiveEffect"/>).</summary>
    Passive = 2,

    /// <summary>A halo: recorded for the run, its icon shown on every unit of the row.</summary>
    Halo = 3,
}
