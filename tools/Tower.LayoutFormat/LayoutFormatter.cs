namespace Tower.LayoutFormat;

/// <summary>
/// Writes screen layouts in the house style, so a file reads as a picture of its screen: a node's own members
/// (name, template, rect, switches and short image or label parts) on its first line, its comment, components
/// and override each on a line of their own, its children one under the other, indented under it, and the
/// closing brackets gathered on the last line. Anything short enough stays on one line. Members keep their
/// order and every value is written exactly as it stood (numbers and strings with their own spelling), so
/// the file means the same JSON after formatting; a blank line between two children is kept as the mark of
/// a group.
/// </summary>
public static partial class LayoutFormatter
{
    /// <summary>The width a line is filled to; a CJK character counts two. A single long value (a comment) may pass it.</summary>
    public const int Width = 140;

    /// <summary>The layout text in the house style; <paramref name="file"/> names it in the error when it cannot be read.</summary>
    public static string Format(string text, string file = "layout")
    {
        var tree = Read(text, file);
        var w = new Writer();
        w.Node(tree);
        w.Text("\n");
        return w.ToString();
    }

    /// <summary>The layout files under a folder (recursively), in a stable order, as paths relative to it with '/' separators.</summary>
    public static IReadOnlyList<string> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>The files under the folder that are not as <see cref="Format"/> would write them.</summary>
    public static IReadOnlyList<string> Unformatted(string folder) =>
        Files(folder).Where(f =>
        {
            var text = File.ReadAllText(Path.Combine(folder, f));
            return Format(text, f) != Lines(text);
        }).ToList();

    /// <summary>The text with Unix line ends: a checkout that turned them into CRLF is not out of style for that.</summary>
    static string Lines(string text) => text.Replace("\r\n", "\n");

    /// <summary>Rewrites every layout file under the folder that is not in the house style; the files it rewrote.</summary>
    public static IReadOnlyList<string> FormatFolder(string folder)
    {
        // every file is formatted before any is written, so a file that cannot be read leaves the folder untouched
        var changed = new List<(string File, string Text)>();
        foreach (var f in Files(folder))
        {
            var text = File.ReadAllText(Path.Combine(folder, f));
            var formatted = Format(text, f);
            if (formatted != Lines(text)) changed.Add((f, formatted));
        }
        foreach (var (f, text) in changed) File.WriteAllText(Path.Combine(folder, f), text);
        return changed.Select(c => c.File).ToList();
    }
}
