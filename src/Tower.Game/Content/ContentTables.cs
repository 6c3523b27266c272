namespace Tower.Game.Content;

/// <summary>The seven data tables of the game, read, for the checks that look across them.</summary>
public sealed record ContentTables(
    RoleData Role,
    TalentData Talent,
    EquipData Equip,
    PublicSkillData PublicSkill,
    StoryData Story,
    IReadOnlyDictionary<string, IReadOnlyList<string>> AutomaticText);
