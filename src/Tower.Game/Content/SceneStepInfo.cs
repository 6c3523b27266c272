using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A step of a hero's scene in SceneText.json's "role".</summary>
public sealed class SceneStepInfo
{
    /// <summary>The kind (the numbers of SceneStepKind).</summary>
    [JsonPropertyName(SceneTextTable.Type)] public int Type { get; init; }
    [JsonPropertyName(SceneTextTable.Text)] public string Text { get; init; } = "";
    /// <summary>The portrait the step shows.</summary>
    [JsonPropertyName(SceneTextTable.Image)] public string Image { get; init; } = "";
    /// <summary>A tally's next steps, one a path.</summary>
    [JsonPropertyName(SceneTextTable.Num)] public IReadOnlyList<int> Num { get; init; } = [];
    /// <summary>A fight's enemy key in Role.json's "enemy"; 0 for the floor's own draw.</summary>
    [JsonPropertyName(SceneTextTable.Enemy)] public int Enemy { get; init; }
    /// <summary>A boss step's key in Role.json's "zhiye_boss"; null for the hero's id.</summary>
    [JsonPropertyName(SceneTextTable.Boss), JsonConverter(typeof(OptionalText))] public string? Boss { get; init; }
    /// <summary>The step the scene goes on at after its boss is beaten.</summary>
    [JsonPropertyName(SceneTextTable.StepAfterWin)] public int StepAfterWin { get; init; }
    /// <summary>The step the scene goes on at after the hero falls to its boss.</summary>
    [JsonPropertyName(SceneTextTable.StepAfterFall)] public int StepAfterFall { get; init; }
    /// <summary>A reward's skill id in Talent.json's scene skills; null when the reward has none.</summary>
    [JsonPropertyName(SceneTextTable.Skill), JsonConverter(typeof(OptionalText))] public string? Skill { get; init; }
    /// <summary>A reward's item id in Equip.json's scene list; null when the reward has none.</summary>
    [JsonPropertyName(SceneTextTable.Equip), JsonConverter(typeof(OptionalText))] public string? Equip { get; init; }
    /// <summary>A reward's inheritance id; null when the reward has none.</summary>
    [JsonPropertyName(SceneTextTable.Inherit), JsonConverter(typeof(OptionalText))] public string? Inherit { get; init; }
}
