namespace Tower.Engine.Layouts;

/// <summary>
/// The pictures the game knows: PNG files under content/Img (drawn from content/Pictures.json by
/// tools/art), and the names listed in content/Img/placeholders*.json (name -> caption), whose caption a
/// generated card shows should the file be missing or unreadable. Names have no extension: "Img/Role/1".
/// </summary>
public sealed class PictureCatalogue
{
    readonly Dictionary<string, string?> _pictures = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _captions = new(StringComparer.Ordinal);

    public PictureCatalogue(string contentRoot)
    {
        var img = System.IO.Path.Combine(contentRoot, "Img");
        if (Directory.Exists(img))
            foreach (var f in Directory.EnumerateFiles(img, "*.png", SearchOption.AllDirectories))
            {
                var rel = System.IO.Path.GetRelativePath(contentRoot, f).Replace('\\', '/');
                _pictures[rel[..^4]] = f;
            }
        if (!Directory.Exists(img)) return;
        foreach (var list in Directory.EnumerateFiles(img, "placeholders*.json").Order(StringComparer.Ordinal))
        {
            var o = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(list)) as System.Text.Json.Nodes.JsonObject
                ?? throw new LayoutException($"Img/{System.IO.Path.GetFileName(list)} must be an object: picture name -> caption");
            foreach (var (name, caption) in o)
            {
                _pictures.TryAdd(name, null);
                if (caption is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var c)) _captions[name] = c;
                // an empty caption is a card with no writing on it (a backdrop); anything but a text is a slip
                else _faults.Add(("Img/" + System.IO.Path.GetFileName(list), $"\"{name}\" has a caption that is not a text"));
            }
        }
    }

    readonly List<(string File, string What)> _faults = [];

    /// <summary>What is wrong in the picture lists: a caption that is not a text, by list file.</summary>
    public IReadOnlyList<(string File, string What)> Faults => _faults;

    public bool Exists(string name) => _pictures.ContainsKey(name);

    /// <summary>Where a picture drawn as a card in place of its missing or unreadable file is told
    /// (the debug log of the game running).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The PNG file of a picture, or null when it is drawn as a placeholder or unknown.</summary>
    public string? FileOf(string name) => _pictures.TryGetValue(name, out var f) ? f : null;

    /// <summary>Every picture directly under a folder ("Img/ico"), numbers in numeric order, then names.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        return _pictures.Keys
            .Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0)
            .OrderBy(k => int.TryParse(k[prefix.Length..], out var i) ? i : int.MaxValue)
            .ThenBy(k => k, StringComparer.Ordinal)
            .ToList();
    }

    public IEnumerable<string> All => _pictures.Keys;

    /// <summary>The text written on a placeholder card: its caption from the list; empty when the list
    /// gives none (the card then shows no writing: a file name is no text for the player).</summary>
    public string CaptionOf(string name) => _captions.TryGetValue(name, out var c) ? c : "";
}
