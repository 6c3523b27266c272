using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A step of a plot in SceneText.json's "plot".</summary>
public sealed class PlotStepInfo
{
    /// <summary>The kind (the numbers of PlotStepKind).</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Type)] public int Type { get; internal set; }
    [JsonInclude, JsonPropertyName(SceneTextTable.Text)] public string Text { get; internal set; } = "";
    /// <summary>A portrait, or the plot's background.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Image)] public string Image { get; internal set; } = "";
    /// <summary>The mercenary the row needs to go on to the next step; null when the step needs none.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.NeedsMercenary)] public int? NeedsMercenary { get; internal set; }
    /// <summary>The step to go on after when the row lacks that mercenary.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Num)] public int Num { get; internal set; }
}
