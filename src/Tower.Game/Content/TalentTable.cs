namespace Tower.Game.Content;

/// <summary>The members of the talent table, Talent.json, that the game reads: the heroes' skills and
/// the talent levels that teach them, the mercenaries' skills and the inheritances, and the members of
/// their records. A run's copy of a record (a learned skill, a mercenary's active skill) keeps these names.</summary>
public static class TalentTable
{
    // lists
    /// <summary>The heroes' skills: hero id (or "100" for the scene skills) → skill id → record.</summary>
    public const string Skills = "skill";
    /// <summary>The skills the talent levels teach: hero id → talent level → skill id.</summary>
    public const string SkillsByTalentLevel = "skill_num";
    /// <summary>The highest talent level that still teaches a skill, by hero id.</summary>
    public const string MaxSkillLevel = "max_skill";
    /// <summary>The mercenaries' skills, by skill id.</summary>
    public const string MercenarySkills = "mercenarySkill";
    /// <summary>The inheritances a run can start with, by id.</summary>
    public const string Inheritances = "inherit";

    // records
    /// <summary>A skill's kind: 1 passive, 2 active for a hero's; the numbers of MercenarySkillKind for a mercenary's.</summary>
    public const string Type = "type";
    /// <summary>The shown name of a skill or inheritance.</summary>
    public const string Name = "name";
    /// <summary>The description of a skill or inheritance; a hero skill's holds its effects' "num_name" marks.</summary>
    public const string Describe = "describe";
    /// <summary>The index of a skill's or inheritance's icon.</summary>
    public const string Icon = "ico";
    /// <summary>The highest level a hero skill can reach.</summary>
    public const string MaxLevel = "max_lev";
    /// <summary>A hero skill's price in the town's skill shop.</summary>
    public const string Price = "money";
    /// <summary>The talent level a hero skill opens at; 0 opens from the start.</summary>
    public const string OpensAt = "level";
    /// <summary>A skill's effect list, each element of "type" and "num" (and a hero skill's "num_name").</summary>
    public const string Effects = "num";
    /// <summary>An effect's kind (the numbers of SkillEffect, MercenaryPassiveEffect or MercenarySkillEffect).</summary>
    public const string EffectType = "type";
    /// <summary>An effect's value at the first level; in "lev", what a level adds to it.</summary>
    public const string Value = "num";
    /// <summary>The mark in "describe" that an effect's value at the skill's level replaces.</summary>
    public const string ValueMark = "num_name";
    /// <summary>A hero skill's list of increases a level, one element ("num") per effect.</summary>
    public const string Increases = "lev";
    /// <summary>The energy an active hero skill costs.</summary>
    public const string EnergyCost = "consume";
    /// <summary>An active skill's cooldown, in seconds.</summary>
    public const string Cooldown = "time";
    /// <summary>When an active hero skill may cast by itself (the numbers of AutoCastRule).</summary>
    public const string AutoCast = "acc_type";
    /// <summary>The percent of a life-stealing strike's damage that heals the hero.</summary>
    public const string LifeStealPercent = "vampire";
    /// <summary>The seconds a status made by the skill lasts.</summary>
    public const string StatusSeconds = "buff_time";
    /// <summary>The seconds between the ticks of a status made by the skill.</summary>
    public const string TickSeconds = "att_time";
    /// <summary>1 or more when the town's skill shop may offer the hero skill.</summary>
    public const string Sold = "is_pay";
    /// <summary>Present on an active hero skill that casts twice for a hero who has the double cast.</summary>
    public const string CastsTwice = "spare";
    /// <summary>The id of the skill whose cooldown a refresh passive may end.</summary>
    public const string Refreshes = "refresh";
    /// <summary>A mercenary skill's id.</summary>
    public const string Id = "id";
    /// <summary>The mercenary level a mercenary skill needs (a run's copy takes it from Role.json).</summary>
    public const string Level = "lv";
    /// <summary>A mercenary skill's cooldown clock: the seconds an active one's has run, a last stand's has left.</summary>
    public const string CooldownRun = "spe_time";
    /// <summary>Whose life an active mercenary skill watches (the numbers of MercenaryLifeWatch).</summary>
    public const string LifeWatch = "life_type";
    /// <summary>The life percent at or below which an active mercenary skill fires.</summary>
    public const string LifePercent = "life";
}
