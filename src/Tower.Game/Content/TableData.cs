using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>What every table's records keep besides: the table as the file has it, every member in its
/// order (what the records of a run copy from, and what a fixture edits to read a changed table).</summary>
public abstract class TableData
{
    [JsonIgnore] public JsonObject Record { get; internal set; } = new();
}
