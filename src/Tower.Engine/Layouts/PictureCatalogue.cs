namespace Tower.Engine.Layouts;

/// <summary>
/// The pictures the game knows: PNG files under content/Img, and the names listed in
/// content/Img/placeholders.json that are drawn as generated cards until their art exists.
/// Names have no extension: "Img/Role/1".
/// </summary>
public sealed class PictureCatalogue
{
    readonly Dictionary<string, string?> pictures = new(StringComparer.Ordinal);

    public PictureCatalogue(string contentRoot)
    {
        var img = System.IO.Path.Combine(contentRoot, "Img");
        if (Directory.Exists(img))
            foreach (var f in Directory.EnumerateFiles(img, "*.png", SearchOption.AllDirectories))
            {
                var rel = System.IO.Path.GetRelativePath(contentRoot, f).Replace('\\', '/');
                pictures[rel[..^4]] = f;
            }
        var list = System.IO.Path.Combine(img, "placeholders.json");
        if (File.Exists(list))
        {
            var o = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(list)) as System.Text.Json.Nodes.JsonObject
                ?? throw new LayoutException("Img/placeholders.json must be an object of picture names");
            foreach (var (name, _) in o)
                pictures.TryAdd(name, null);
        }
    }

    public bool Exists(string name) => pictures.ContainsKey(name);

    /// <summary>The PNG file of a picture, or null when it is drawn as a placeholder or unknown.</summary>
    public string? FileOf(string name) => pictures.TryGetValue(name, out var f) ? f : null;

    /// <summary>Every picture directly under a folder ("Img/ico"), numbers in numeric order, then names.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        return pictures.Keys
            .Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0)
            .OrderBy(k => int.TryParse(k[prefix.Length..], out var i) ? i : int.MaxValue)
            .ThenBy(k => k, StringComparer.Ordinal)
            .ToList();
    }

    public IEnumerable<string> All => pictures.Keys;
}
