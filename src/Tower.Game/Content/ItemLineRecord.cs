using System.Text.Json.Nodes;
using Tower.Engine.Data;

namespace Tower.Game.Content;

/// <summary>
/// A typed view of one line of an item template's "foundation" or "special" list, read as the game
/// always has: an absent line or member reads 0 or "".
/// </summary>
public readonly struct ItemLineRecord(JsonNode? json)
{
    /// <summary>The stat (its number in the item texts).</summary>
    public int Type => Json.Int(json?[EquipTable.Type]);
    /// <summary>The value before quality and level.</summary>
    public int Num => Json.Int(json?[EquipTable.Num]);
    /// <summary>The value as the template writes it ("12", "2.5").</summary>
    public string NumText => Json.Str(json?[EquipTable.Num]);
}
