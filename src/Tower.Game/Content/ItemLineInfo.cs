using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A line of an item template: a stat (its number in the item texts) and its value before
/// quality and level.</summary>
public sealed class ItemLineInfo
{
    [JsonPropertyName(EquipTable.Type)] public int Type { get; init; }
    [JsonPropertyName(EquipTable.Num)] public int Num { get; init; }
}
