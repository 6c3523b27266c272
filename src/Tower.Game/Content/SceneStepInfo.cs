using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A step of a hero's scene in SceneText.json's "role".</summary>
public sealed class SceneStepInfo
{
    /// <summary>The kind (the numbers of SceneStepKind).</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Type)] public int Type { get; internal set; }
    [JsonInclude, JsonPropertyName(SceneTextTable.Text)] public string Text { get; internal set; } = "";
    /// <summary>The portrait the step shows.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Image)] public string Image { get; internal set; } = "";
    /// <summary>A tally's next steps, one a path.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Num)] public IReadOnlyList<int> Num { get; internal set; } = [];
    /// <summary>A fight's enemy key in Role.json's "enemy"; 0 for the floor's own draw.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Enemy)] public int Enemy { get; internal set; }
    /// <summary>A boss step's key in Role.json's "zhiye_boss"; null for the hero's id.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Boss), JsonConverter(typeof(OptionalText))] public string? Boss { get; internal set; }
    /// <summary>The step the scene goes on at after its boss is beaten.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.StepAfterWin)] public int StepAfterWin { get; internal set; }
    /// <summary>The step the scene goes on at after the hero falls to its boss.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.StepAfterFall)] public int StepAfterFall { get; internal set; }
    /// <summary>A reward's skill id in Talent.json's scene skills; null when the reward has none.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Skill), JsonConverter(typeof(OptionalText))] public string? Skill { get; internal set; }
    /// <summary>A reward's item id in Equip.json's scene list; null when the reward has none.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Equip), JsonConverter(typeof(OptionalText))] public string? Equip { get; internal set; }
    /// <summary>A reward's inheritance id; null when the reward has none.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Inherit), JsonConverter(typeof(OptionalText))] public string? Inherit { get; internal set; }
}
