namespace Tower.Game.Content;

/// <summary>The members of the public-skill table, PublicSkill.json, that the game reads: which tree
/// each skill is in, the trees' skills, and the members of a skill's record.</summary>
public static class PublicSkillTable
{
    // lists
    /// <summary>The tree of each public skill: skill id → tree name.</summary>
    public const string TreeOf = "key";
    /// <summary>The trees: tree name → skill id → record.</summary>
    public const string Trees = "val";

    // records
    /// <summary>The shown name of a public skill.</summary>
    public const string Name = "name";
    /// <summary>The description of a public skill.</summary>
    public const string Describe = "describe";
    /// <summary>The index of a public skill's icon.</summary>
    public const string Icon = "ico";
    /// <summary>The highest level a public skill can reach.</summary>
    public const string MaxLevel = "max_lev";
    /// <summary>The diamonds a public skill's first level costs.</summary>
    public const string FirstPrice = "money";
    /// <summary>The public-skill levels that must be bought before the skill opens.</summary>
    public const string LevelsRequired = "must";
    /// <summary>What a level of the public skill adds.</summary>
    public const string AmountPerLevel = "num";
}
