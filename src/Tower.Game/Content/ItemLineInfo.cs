using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A line of an item template: a stat (its number in the item texts) and its value before
/// quality and level.</summary>
public sealed class ItemLineInfo
{
    [JsonInclude, JsonPropertyName(EquipTable.Type)] public int Type { get; internal set; }
    [JsonInclude, JsonPropertyName(EquipTable.Num)] public int Num { get; internal set; }
}
