using System.Text;
using System.Text.Json;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.FindSymbols;

namespace Tower.Rename;

/// <summary>
/// The layouts name component classes ("class": "Level") and their fields ("fields": { "boss": 1 }):
/// renamed classes and fields are rewritten in place, byte for byte everywhere else, so a layout keeps
/// its formatting and its blank lines.
/// </summary>
sealed class LayoutRenames
{
    readonly Dictionary<string, string> _classes = new(StringComparer.Ordinal);
    // class (old simple name) -> field (old) -> field (new); a field of a base class is listed under every class derived from it
    readonly Dictionary<string, Dictionary<string, string>> _fields = new(StringComparer.Ordinal);

    public async Task Note(RenameRow row, ISymbol symbol, Solution solution)
    {
        if (row.Kind == "type") { _classes[row.OldSimpleName] = row.New; return; }
        if (row.Kind is not ("field" or "property") || symbol.ContainingType is not { } owner) return;
        var owners = new List<INamedTypeSymbol> { owner };
        owners.AddRange(await SymbolFinder.FindDerivedClassesAsync(owner, solution, transitive: true));
        foreach (var t in owners)
        {
            if (!_fields.TryGetValue(t.Name, out var map)) _fields[t.Name] = map = new(StringComparer.Ordinal);
            map[row.MemberName] = row.New;
        }
    }

    public int Rewrite(string folder)
    {
        var changed = 0;
        foreach (var path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(path);
            var edits = new List<(long At, int Length, string Text)>();
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            reader.Read();
            Value(ref reader, edits, path);
            if (edits.Count == 0) continue;
            var text = new StringBuilder();
            long at = 0;
            foreach (var (start, length, replacement) in edits.OrderBy(e => e.At))
            {
                text.Append(Encoding.UTF8.GetString(bytes, (int)at, (int)(start - at)));
                text.Append('"').Append(replacement).Append('"');
                at = start + length;
            }
            text.Append(Encoding.UTF8.GetString(bytes, (int)at, bytes.Length - (int)at));
            File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
            changed++;
        }
        return changed;
    }

    void Value(ref Utf8JsonReader r, List<(long, int, string)> edits, string path)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject: Object(ref r, edits, path); break;
            case JsonTokenType.StartArray:
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) Value(ref r, edits, path);
                break;
        }
    }

    void Object(ref Utf8JsonReader r, List<(long, int, string)> edits, string path)
    {
        string? cls = null;
        while (r.Read() && r.TokenType != JsonTokenType.EndObject)
        {
            var name = r.GetString()!;
            r.Read();
            if (name == "class" && r.TokenType == JsonTokenType.String)
            {
                cls = r.GetString()!;
                if (_classes.TryGetValue(cls, out var renamed)) edits.Add((r.TokenStartIndex, r.ValueSpan.Length + 2, renamed));
            }
            else if (name == "fields" && r.TokenType == JsonTokenType.StartObject)
            {
                if (cls == null) throw new InvalidDataException($"{path}: \"fields\" before \"class\" at byte {r.TokenStartIndex}");
                _fields.TryGetValue(cls, out var map);
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    var field = r.GetString()!;
                    if (map != null && map.TryGetValue(field, out var renamed)) edits.Add((r.TokenStartIndex, r.ValueSpan.Length + 2, renamed));
                    r.Read();
                    Value(ref r, edits, path);
                }
            }
            else Value(ref r, edits, path);
        }
    }
}
