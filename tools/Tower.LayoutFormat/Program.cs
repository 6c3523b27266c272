using Tower.LayoutFormat;

// Rewrites every screen layout under content/Layouts in the house style, or with --check only lists the
// files that are not written so (exit 1), which is what the tests run.
//   dotnet run --project tools/Tower.LayoutFormat [-- --check] [folder]
bool check = args.Contains("--check");
string? folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
if (folder == null)
{
    var root = FindRoot(Directory.GetCurrentDirectory());
    if (root == null)
    {
        Console.Error.WriteLine("Tower.slnx not found above the current folder; name the layout folder.");
        return 2;
    }
    folder = Path.Combine(root, "content", "Layouts");
}
if (!Directory.Exists(folder))
{
    Console.Error.WriteLine($"{folder}: no such folder");
    return 2;
}

try
{
    if (check)
    {
        var unformatted = LayoutFormatter.Unformatted(folder);
        foreach (var f in unformatted) Console.WriteLine($"{f}: not as the layout formatter writes it");
        return unformatted.Count == 0 ? 0 : 1;
    }
    var changed = LayoutFormatter.FormatFolder(folder);
    foreach (var f in changed) Console.WriteLine($"rewrote {f}");
    Console.WriteLine($"{changed.Count} file(s) rewritten");
    return 0;
}
catch (LayoutFormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

static string? FindRoot(string from)
{
    for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Tower.slnx"))) return d.FullName;
    return null;
}
