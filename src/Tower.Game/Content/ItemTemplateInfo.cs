using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>An item template of Equip.json. An item's record keeps a copy of its template (<see cref="Copy"/>).</summary>
public sealed class ItemTemplateInfo
{
    /// <summary>The id, also the number of the item's picture in Img/Equip.</summary>
    [JsonInclude, JsonPropertyName(EquipTable.Id)] public int Id { get; internal set; }
    [JsonInclude, JsonPropertyName(EquipTable.Name)] public string Name { get; internal set; } = "";
    /// <summary>The gold the item's price starts from.</summary>
    [JsonInclude, JsonPropertyName(EquipTable.Price)] public int Price { get; internal set; }
    [JsonInclude, JsonPropertyName(EquipTable.MinQuality)] public int MinQuality { get; internal set; }
    [JsonInclude, JsonPropertyName(EquipTable.MaxQuality)] public int MaxQuality { get; internal set; }
    /// <summary>The diamonds the item costs.</summary>
    [JsonInclude, JsonPropertyName(EquipTable.Diamonds)] public int Diamonds { get; internal set; }
    [JsonInclude, JsonPropertyName(EquipTable.BaseLines)] public IReadOnlyList<ItemLineInfo> BaseLines { get; internal set; } = [];
    [JsonInclude, JsonPropertyName(EquipTable.SpecialLines)] public IReadOnlyList<ItemLineInfo> SpecialLines { get; internal set; } = [];
    /// <summary>The text a quality-6 item shows; null when the template has none.</summary>
    [JsonInclude, JsonPropertyName(EquipTable.GodText), JsonConverter(typeof(OptionalText))] public string? GodText { get; internal set; }
    /// <summary>Present on a unique item: one of it at most is held or worn.</summary>
    [JsonInclude, JsonPropertyName(EquipTable.Unique), JsonConverter(typeof(OptionalText))] public string? Unique { get; internal set; }

    /// <summary>The template as the file has it, every member in its order.</summary>
    [JsonIgnore] public JsonObject Record { get; internal set; } = new();

    /// <summary>A fresh copy of the template as the file has it, for an item's record.</summary>
    public JsonObject Copy() => (JsonObject)Record.DeepClone();
}
