using System.Text.Json.Nodes;
using Tower.Engine.Data;

namespace Tower.Game.Content;

/// <summary>
/// A typed view of an item template as an item's record keeps its copy ("eqjson" in the run's bag and
/// worn set and the home's sets) or as <see cref="ItemTemplateInfo.Record"/> has it. The copy stays the
/// stored JSON object, so what the save holds is its text unchanged. Each member reads as the game
/// always has (a number or numeric text, rounded half to even; absent reads 0 or "").
/// </summary>
public readonly struct ItemTemplateRecord(JsonObject json)
{
    /// <summary>The template itself.</summary>
    public JsonObject Record => json;

    /// <summary>The id, also the number of the item's picture in Img/Equip.</summary>
    public int Id => Json.Int(json[EquipTable.Id]);
    /// <summary>Whether the template names an id (a JSON null names none).</summary>
    public bool HasId => json[EquipTable.Id] is not null;
    public string Name => Json.Str(json[EquipTable.Name]);
    /// <summary>The gold the item's price starts from.</summary>
    public int Price => Json.Int(json[EquipTable.Price]);
    public int MinQuality => Json.Int(json[EquipTable.MinQuality]);
    public int MaxQuality => Json.Int(json[EquipTable.MaxQuality]);
    /// <summary>The diamonds the item costs.</summary>
    public int Diamonds => Json.Int(json[EquipTable.Diamonds]);
    /// <summary>The base lines, each of "type" and "num"; null when they are not a list.</summary>
    public JsonArray? BaseLines => json[EquipTable.BaseLines] as JsonArray;
    /// <summary>The special lines, each of "type" and "num"; null when they are not a list.</summary>
    public JsonArray? SpecialLines => json[EquipTable.SpecialLines] as JsonArray;
    /// <summary>The text a quality-6 item shows; "" when the template has none.</summary>
    public string GodText => Json.Str(json[EquipTable.GodText]);
    /// <summary>Whether the item is unique: one of it at most is held or worn.</summary>
    public bool IsUnique => json.ContainsKey(EquipTable.Unique);
}
