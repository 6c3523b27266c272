using Tower.Engine.Runtime;

namespace Tower.Engine.Layouts;

/// <summary>
/// Every layout file under content/Layouts, by name: "Att" for Layouts/Att.json (a screen),
/// "Att/AttText" for Layouts/Att/AttText.json (a template). Files are parsed on first use.
/// </summary>
public sealed class LayoutLibrary
{
    readonly string _folder;
    readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    readonly Dictionary<string, Template> _parsed = new(StringComparer.Ordinal);

    public LayoutLibrary(string contentRoot)
    {
        _folder = Path.Combine(contentRoot, "Layouts");
        if (!Directory.Exists(_folder)) return;
        foreach (var f in Directory.EnumerateFiles(_folder, "*.json", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(_folder, f).Replace('\\', '/');
            _files[rel[..^5]] = f;
        }
    }

    public IEnumerable<string> Names => _files.Keys.OrderBy(k => k, StringComparer.Ordinal);
    /// <summary>Screens are the layouts at the top of the folder.</summary>
    public IEnumerable<string> Screens => Names.Where(n => !n.Contains('/'));
    public bool Has(string name) => _files.ContainsKey(name);

    /// <summary>The template or screen of that name; null when there is no such file.
    /// A file that does not parse throws <see cref="LayoutException"/>.</summary>
    public Template? Get(string name)
    {
        if (_parsed.TryGetValue(name, out var t)) return t;
        if (!_files.TryGetValue(name, out var file)) return null;
        LayoutNode root;
        try { root = LayoutParser.Parse(File.ReadAllText(file), "Layouts/" + name + ".json"); }
        catch (System.Text.Json.JsonException e) { throw new LayoutException($"Layouts/{name}.json: {e.Message}"); }
        catch (InvalidOperationException e) { throw new LayoutException($"Layouts/{name}.json: {e.Message}"); }
        t = new Template(name, root);
        _parsed[name] = t;
        return t;
    }
}
