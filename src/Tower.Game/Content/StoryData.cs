using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>The story table, SceneText.json: the heroes' scenes, the plots, the mercenaries' talks and
/// the loading tips.</summary>
public sealed class StoryData : TableData
{
    /// <summary>The heroes' scenes: hero id → steps.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Scenes)]
    public IReadOnlyDictionary<string, IReadOnlyList<SceneStepInfo>> Scenes { get; internal set; } =
        new Dictionary<string, IReadOnlyList<SceneStepInfo>>();
    /// <summary>The plots: plot number → steps.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Plots)]
    public IReadOnlyDictionary<string, IReadOnlyList<PlotStepInfo>> Plots { get; internal set; } =
        new Dictionary<string, IReadOnlyList<PlotStepInfo>>();
    /// <summary>The mercenaries' talks: pair of mercenary ids ("1001_1002", or one id) → talks, each a list of lines.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Talks)]
    public IReadOnlyDictionary<string, IReadOnlyList<IReadOnlyList<TalkLineInfo>>> Talks { get; internal set; } =
        new Dictionary<string, IReadOnlyList<IReadOnlyList<TalkLineInfo>>>();
    /// <summary>The tips a loading cover shows.</summary>
    [JsonInclude, JsonPropertyName(SceneTextTable.Tips)]
    public IReadOnlyList<string> Tips { get; internal set; } = [];
}
