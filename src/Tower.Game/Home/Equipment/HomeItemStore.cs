using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Content;
using Tower.Game.Run.Equipment;
using Tower.Game.Saving;

namespace Tower.Game.Home.Equipment;

/// <summary>
/// What the home equipment panel writes back besides its cells, on the panel's root: every stored
/// record the panel has no cell for (past the 36th of the collection or the 12th of the worn set, or
/// one that cannot be read), kept in stored order after the shown ones so that no item paid for is
/// lost; and the stored texts the cells were last read from or written to, so that a collection
/// changed behind the panel (a log-in's cloud copy) is read again instead of being overwritten.
/// </summary>
public sealed class HomeItemStore : Component
{
    sealed class Kept
    {
        public string Text = "";
        /// <summary>The stored values with no cell, each with whether it is a record a cell could show.</summary>
        public readonly List<(JsonNode? Value, bool Fits)> Rest = new();
    }

    readonly Dictionary<string, Kept> _kept = new(StringComparer.Ordinal);

    /// <summary>The panel's store, made on it when its layout has none.</summary>
    public static HomeItemStore Of(Node panel) => panel.Get<HomeItemStore>() ?? panel.AddComponent<HomeItemStore>();

    Kept Of(JsonKey key)
    {
        if (!_kept.TryGetValue(key.Name, out var k)) _kept[key.Name] = k = new Kept();
        return k;
    }

    /// <summary>
    /// Reads a container for the cells: each record in stored order is offered to
    /// <paramref name="place"/> with the number of the next free cell (1 up to <paramref name="room"/>),
    /// which returns false when the record cannot be shown; what is not shown is kept. A container
    /// whose text is not an object at all is kept whole, as one record that cannot be shown.
    /// </summary>
    public void Read(JsonKey key, int room, Func<JsonNode?, int, bool> place, Action<string> log)
    {
        var k = Of(key);
        k.Rest.Clear();
        k.Text = key.Text;
        var records = key.TryRead();
        if (records == null)
        {
            if (k.Text.Length > 0)
            {
                log($"stored \"{key.Name}\" does not parse; it is kept as it is and shows no item");
                k.Rest.Add((JsonValue.Create(k.Text), false));
            }
            return;
        }
        int next = 1;
        foreach (var (_, value) in records)
        {
            if (next <= room && place(value, next)) { next++; continue; }
            k.Rest.Add((value?.DeepClone(), Fits(value)));
        }
    }

    /// <summary>Writes a container: the shown records in order, then every kept one, as members
    /// "0", "1", ...; remembers the text written.</summary>
    public void Write(JsonKey key, IEnumerable<JsonObject> shown)
    {
        var k = Of(key);
        var o = new JsonObject();
        int n = 0;
        foreach (var record in shown) o[(n++).ToString()] = Json.Text(record);
        foreach (var (value, _) in k.Rest) o[(n++).ToString()] = value?.DeepClone();
        key.Write(o);
        k.Text = key.Text;
    }

    /// <summary>Whether a container was changed by someone else since the cells were read or written.</summary>
    public bool Stale(JsonKey key) => !_kept.TryGetValue(key.Name, out var k) || !string.Equals(k.Text, key.Text, StringComparison.Ordinal);

    /// <summary>Whether a kept record of the container could be shown now.</summary>
    public bool Waiting(JsonKey key) => _kept.TryGetValue(key.Name, out var k) && k.Rest.Any(r => r.Fits);

    /// <summary>How many values of the container have no cell.</summary>
    public int KeptCount(JsonKey key) => _kept.TryGetValue(key.Name, out var k) ? k.Rest.Count : 0;

    /// <summary>The record a member holds, checked as a cell needs it ("eqjson" with its "id", and
    /// numbers for "quality", "level" and "masonry"); throws what <see cref="ItemRecord.Unfit"/> knows.</summary>
    public static JsonObject Check(JsonNode? value)
    {
        var record = ItemRecord.Parse(value);
        var template = new ItemTemplateRecord(ItemRecord.Template(record));
        if (!template.HasId) throw new FormatException("the item's template has no \"id\"");
        _ = template.Id;
        _ = ItemRecord.Quality(record);
        _ = ItemRecord.HomeLevel(record);
        _ = ItemRecord.DiamondsPaid(record);
        return record;

    }

    static bool Fits(JsonNode? value)
    {
        try { Check(value); return true; }
        catch (Exception e) when (ItemRecord.Unfit(e)) { return false; }
    }
}
