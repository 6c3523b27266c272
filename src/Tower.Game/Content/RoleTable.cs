namespace Tower.Game.Content;

/// <summary>The members of the character table, Role.json, that the game reads: its lists (heroes,
/// mercenaries and the enemies of each kind, all keyed by id) and the members of their records.</summary>
public static class RoleTable
{
    // lists
    /// <summary>The heroes a run can start with, by hero id.</summary>
    public const string Heroes = "role";
    /// <summary>The mercenaries, by mercenary id.</summary>
    public const string Mercenaries = "mercenary";
    /// <summary>The ordinary enemies, by enemy key 1-10 (or a scene's chosen key).</summary>
    public const string Enemies = "enemy";
    /// <summary>The boss of an ordinary boss fight, under "1".</summary>
    public const string Bosses = "enemy_boss";
    /// <summary>The bosses ending every fifth stage and every 500th endless floor, by number.</summary>
    public const string StageBosses = "level_boss";
    /// <summary>The bosses of the heroes' scenes, by hero id (or the scene's chosen boss).</summary>
    public const string SceneBosses = "zhiye_boss";

    // records
    /// <summary>The shown name of a hero, mercenary or enemy.</summary>
    public const string Name = "name";
    /// <summary>A hero's short name, put in for "[NAME1]" in story texts.</summary>
    public const string ShortName = "name1";
    /// <summary>A hero's or mercenary's career, shown under the name.</summary>
    public const string Career = "career";
    /// <summary>The picture of a hero or mercenary in Img/Role.</summary>
    public const string Image = "img";
    /// <summary>The portrait of a hero or mercenary in Img/Role.</summary>
    public const string Portrait = "detail_img";
    /// <summary>An enemy's picture in Img/Enemy.</summary>
    public const string Icon = "ico";
    /// <summary>Attack: a hero's or enemy's own, a mercenary's share of the hero's.</summary>
    public const string Attack = "att";
    /// <summary>Defence: a hero's or enemy's own, a mercenary's share of the hero's.</summary>
    public const string Defence = "def";
    /// <summary>Life: a hero's or enemy's own, a mercenary's share of the hero's.</summary>
    public const string Life = "life";
    /// <summary>The stage a hero opens after; heroes without it are open from the start.</summary>
    public const string OpensAfter = "level";
    /// <summary>A mercenary's id, also the id of an element of its skill list.</summary>
    public const string Id = "id";
    /// <summary>A mercenary's kind (the numbers of MercenaryKind).</summary>
    public const string Type = "type";
    /// <summary>A mercenary's description in its panel.</summary>
    public const string Describe = "describe";
    /// <summary>A mercenary's damage bonus, in percent.</summary>
    public const string DamageBonusPercent = "percentage_att";
    /// <summary>A mercenary's damage reduction, in percent.</summary>
    public const string DamageReductionPercent = "percentage_def";
    /// <summary>A mercenary's chance to block, in percent.</summary>
    public const string Block = "block";
    /// <summary>A mercenary's chance to dodge, in percent.</summary>
    public const string Dodge = "dodge";
    /// <summary>The life a mercenary recovers on a kill, in percent.</summary>
    public const string LifeRecoveryPercent = "restore_percentage";
    /// <summary>A mercenary's seconds between attacks.</summary>
    public const string AttackInterval = "spe";
    /// <summary>A mercenary's revival delay, or a summon's lifetime, in seconds.</summary>
    public const string RevivalDelayOrLifetime = "time_all";
    /// <summary>A mercenary's skill list: elements of "id" (in Talent.json's "mercenarySkill") and "lv".</summary>
    public const string Skills = "skill";
    /// <summary>The mercenary level at which an element of the skill list unlocks.</summary>
    public const string UnlockLevel = "lv";
}
