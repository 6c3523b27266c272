using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>The equipment table, Equip.json: its three lists of item templates.</summary>
public sealed class EquipData : TableData
{
    /// <summary>The ordinary items enemies drop and the town's gamble offers.</summary>
    [JsonInclude, JsonPropertyName(EquipTable.Ordinary)]
    public IReadOnlyList<ItemTemplateInfo> Ordinary { get; internal set; } = [];
    /// <summary>The rarer items an event boss (or one drop in ten) gives.</summary>
    [JsonInclude, JsonPropertyName(EquipTable.Rare)]
    public IReadOnlyList<ItemTemplateInfo> Rare { get; internal set; } = [];
    /// <summary>The items the heroes' scenes give, by id.</summary>
    [JsonInclude, JsonPropertyName(EquipTable.Scene)]
    public IReadOnlyDictionary<string, ItemTemplateInfo> Scene { get; internal set; } = new Dictionary<string, ItemTemplateInfo>();

    /// <summary>Keeps each template as the file has it, for the copies the items' records keep.</summary>
    internal void Attach(JsonObject raw)
    {
        AttachList(raw[EquipTable.Ordinary] as JsonArray, Ordinary);
        AttachList(raw[EquipTable.Rare] as JsonArray, Rare);
        if (raw[EquipTable.Scene] is JsonObject scene)
            foreach (var (id, t) in Scene)
                if (scene[id] is JsonObject entry) t.Record = entry;
    }

    static void AttachList(JsonArray? raw, IReadOnlyList<ItemTemplateInfo> list)
    {
        if (raw == null) return;
        for (int i = 0; i < list.Count && i < raw.Count; i++)
            if (raw[i] is JsonObject entry) list[i].Record = entry;
    }
}
