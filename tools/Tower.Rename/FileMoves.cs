using Microsoft.CodeAnalysis;

namespace Tower.Rename;

/// <summary>
/// The files a renamed type lives in ("Level.cs", "Level.Town.cs") and where they go: the same
/// folder, or the folder of the row's file, each named after the new type.
/// </summary>
static class FileMoves
{
    public static IEnumerable<(string From, string To)> For(RenameRow row, INamedTypeSymbol type, string root)
    {
        var paths = type.Locations.Where(l => l.IsInSource).Select(l => l.SourceTree!.FilePath).Distinct();
        foreach (var path in paths)
        {
            var file = Path.GetFileName(path);
            var old = row.OldSimpleName;
            if (!(file == old + ".cs" || file.StartsWith(old + ".", StringComparison.Ordinal))) continue;
            var folder = row.File.Length > 0 ? Path.GetDirectoryName(Path.Combine(root, row.File))! : Path.GetDirectoryName(path)!;
            yield return (path, Path.Combine(folder, row.New + file[old.Length..]));
        }
    }
}
