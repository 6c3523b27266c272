using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A step of a plot in SceneText.json's "plot".</summary>
public sealed class PlotStepInfo
{
    /// <summary>The kind (the numbers of PlotStepKind).</summary>
    [JsonPropertyName(SceneTextTable.Type)] public int Type { get; init; }
    [JsonPropertyName(SceneTextTable.Text)] public string Text { get; init; } = "";
    /// <summary>A portrait, or the plot's background.</summary>
    [JsonPropertyName(SceneTextTable.Image)] public string Image { get; init; } = "";
    /// <summary>The mercenary the row needs to go on to the next step; null when the step needs none.</summary>
    [JsonPropertyName(SceneTextTable.NeedsMercenary)] public int? NeedsMercenary { get; init; }
    /// <summary>The step to go on after when the row lacks that mercenary.</summary>
    [JsonPropertyName(SceneTextTable.Num)] public int Num { get; init; }
}
