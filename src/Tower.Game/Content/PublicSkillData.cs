using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>The public-skill table, PublicSkill.json: which tree each skill is in, and the trees.</summary>
public sealed class PublicSkillData : TableData
{
    /// <summary>The tree of each public skill: skill id → tree name.</summary>
    [JsonInclude, JsonPropertyName(PublicSkillTable.TreeOf)]
    public IReadOnlyDictionary<string, string> TreeOf { get; internal set; } = new Dictionary<string, string>();
    /// <summary>The trees: tree name → skill id → record, in the file's order.</summary>
    [JsonInclude, JsonPropertyName(PublicSkillTable.Trees)]
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, PublicSkillInfo>> Trees { get; internal set; } =
        new Dictionary<string, IReadOnlyDictionary<string, PublicSkillInfo>>();

    /// <summary>A public skill by id, through the tree "key" names for it; null when either lacks it.</summary>
    public PublicSkillInfo? Skill(string id) =>
        TreeOf.TryGetValue(id, out var tree) && Trees.TryGetValue(tree, out var skills) ? skills.GetValueOrDefault(id) : null;
}
