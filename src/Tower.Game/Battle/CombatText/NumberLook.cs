namespace Tower.Game.Battle.CombatText;

/// <summary>What a floating number says, each with its own colour, size and motion
/// (<see cref="FloatingText.Look"/>).</summary>
public enum NumberLook
{
    /// <summary>Life lost to an ordinary blow.</summary>
    Damage,
    /// <summary>Life lost to a critical blow: bigger, gold, with a pop.</summary>
    Critical,
    /// <summary>Life given back.</summary>
    Heal,
    /// <summary>A blow blocked ("格挡").</summary>
    Block,
    /// <summary>A blow dodged ("闪避"): drifts aside.</summary>
    Dodge,
    /// <summary>A blow that could not hurt ("免疫").</summary>
    Immune,
    /// <summary>Life the shield took instead of the hero.</summary>
    Shielded,
    /// <summary>A word of the hero's progress ("升级", "新技能"), in his lane.</summary>
    Progress,
}
