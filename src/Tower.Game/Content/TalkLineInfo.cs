using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A line of a mercenaries' talk: who says it, and what.</summary>
public sealed class TalkLineInfo
{
    /// <summary>The mercenary who says the line.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Id)] public string Id { get; internal set; } = "";
    [JsonInclude, JsonPropertyName(SceneTextTable.Text)] public string Text { get; internal set; } = "";
}
