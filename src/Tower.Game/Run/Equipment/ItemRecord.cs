using System.Text.Json;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Saving;

namespace Tower.Game.Run.Equipment;

/// <summary>
/// The stored record of one item, as every equipment container keeps it (the run bag "gridEquip",
/// the worn set "equip", the home sets "zbEquip" and "PayEquip"): each member of a container holds
/// the JSON text of {"eqjson": template, "quality", "level", "ispay"}. "level" stays 1 in the run's
/// records (sale prices are reckoned with it); the run also writes "lv", the item's own level, so an
/// item keeps its level across a resume.
/// </summary>
public static class ItemRecord
{
    /// <summary>The record held by a container member: the JSON text of an object (or, written by
    /// hand, the object itself). Throws when it is neither.</summary>
    public static JsonObject Parse(JsonNode? value) => value switch
    {
        JsonObject o => o,
        JsonValue v when v.GetValueKind() == JsonValueKind.String =>
            Json.ParseObject(v.GetValue<string>()) ?? throw new FormatException("the record is not the text of a JSON object"),
        _ => throw new FormatException("the record is not the text of a JSON object"),
    };

    /// <summary>The record's equipment template; throws when it has none.</summary>
    public static JsonObject Template(JsonObject record) =>
        record["eqjson"] as JsonObject ?? throw new FormatException("the record has no \"eqjson\" template");

    public static int Quality(JsonObject record) => Json.Int(record["quality"]);

    public static int OwnedAtHome(JsonObject record) => Json.Int(record["ispay"]);

    /// <summary>The item's level at home ("level"); the run's records keep 1 there, which their sale
    /// prices are reckoned with.</summary>
    public static int HomeLevel(JsonObject record) => Json.Int(record["level"]);


    /// <summary>The diamonds paid for a home item ("masonry").</summary>
    public static int DiamondsPaid(JsonObject record) => Json.Int(record["masonry"]);


    /// <summary>The item's own level ("lv"); 0 for a record written before items kept it (the item
    /// then takes the run's current level).</summary>
    public static int Level(JsonObject record) => Json.Int(record["lv"]);

    /// <summary>Whether an exception says that a record, a stored container or a template does not fit
    /// (the item it concerns is left out; anything else is a fault of the game and goes on up).</summary>
    public static bool Unfit(Exception e) =>
        e is FormatException or InvalidOperationException or OverflowException or StoredJsonException;

    /// <summary>A new record of the run's bag.</summary>
    public static JsonObject Make(JsonObject template, int quality, int ownedAtHome, int level) => new()
    {
        ["eqjson"] = template.DeepClone(),
        ["quality"] = quality,
        ["level"] = 1,
        ["ispay"] = ownedAtHome,
        ["lv"] = level,
    };
}
