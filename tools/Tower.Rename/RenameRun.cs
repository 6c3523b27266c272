using System.Diagnostics;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.MSBuild;
using Microsoft.CodeAnalysis.Rename;

namespace Tower.Rename;

/// <summary>
/// Renames types and members across the whole solution with Roslyn's renamer (so strings, stored keys
/// and comments are never touched by accident), then the component classes and fields the layouts name,
/// then moves the renamed types' files.
/// </summary>
static class RenameRun
{
    public static async Task<int> Run(string[] args)
    {
        var root = Directory.GetCurrentDirectory();
        var table = Path.Combine(root, "docs", "renames.tsv");
        var check = false;
        var list = "";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--root": root = Path.GetFullPath(args[++i]); table = Path.Combine(root, "docs", "renames.tsv"); break;
                case "--table": table = Path.GetFullPath(args[++i]); break;
                case "--check": check = true; break;
                case "--list": list = "all"; break;
                case "--list-suspect": list = "suspect"; break;
                default:
                    Console.Error.WriteLine("usage: Tower.Rename [--root DIR] [--table FILE] [--check | --list | --list-suspect]");
                    return 2;
            }
        }
        if (list.Length > 0)
        {
            using var listing = MSBuildWorkspace.Create();
            await SymbolList.Print(await listing.OpenSolutionAsync(Path.Combine(root, "Tower.slnx")), root, list == "suspect");
            return 0;
        }
        var rows = RenameRow.Read(table);
        Console.WriteLine($"{rows.Count} renames from {table}");

        using var workspace = MSBuildWorkspace.Create();
        workspace.RegisterWorkspaceFailedHandler(e =>
        {
            if (e.Diagnostic.Kind == WorkspaceDiagnosticKind.Failure) Console.Error.WriteLine("workspace: " + e.Diagnostic.Message);
        });
        var solution = await workspace.OpenSolutionAsync(Path.Combine(root, "Tower.slnx"));
        Console.WriteLine($"opened {solution.Projects.Count()} projects");

        var layouts = new LayoutRenames();
        var moves = new List<(string From, string To)>();
        var pending = new List<(RenameRow Row, ISymbol Symbol)>();
        var failed = 0;
        foreach (var row in rows)
        {
            var symbol = await SymbolLookup.Find(solution, row);
            if (symbol == null) { Console.Error.WriteLine($"line {row.Line}: no {row.Kind} {row.Old}"); failed++; continue; }
            pending.Add((row, symbol));
            await layouts.Note(row, symbol, solution);
            if (row.Kind == "type") moves.AddRange(FileMoves.For(row, (INamedTypeSymbol)symbol, root));
        }
        if (failed > 0) return 1;
        if (check) { Console.WriteLine("every name found"); return 0; }

        var options = new SymbolRenameOptions(RenameOverloads: true, RenameInStrings: false, RenameInComments: false, RenameFile: false);
        var watch = Stopwatch.StartNew();
        foreach (var (row, _) in pending)
        {
            // look the symbol up again: every rename makes a new solution
            var symbol = await SymbolLookup.Find(solution, row);
            if (symbol == null) { Console.Error.WriteLine($"line {row.Line}: {row.Old} was lost by an earlier rename"); return 1; }
            solution = await Renamer.RenameSymbolAsync(solution, symbol, options, row.New);
        }
        Console.WriteLine($"renamed {pending.Count} symbols in {watch.Elapsed.TotalSeconds:0.0} s");
        if (!workspace.TryApplyChanges(solution)) { Console.Error.WriteLine("the workspace refused the changes"); return 1; }

        var changedLayouts = layouts.Rewrite(Path.Combine(root, "content", "Layouts"));
        Console.WriteLine($"{changedLayouts} layout files rewritten");
        if (changedLayouts > 0) LayoutFormat.LayoutFormatter.FormatFolder(Path.Combine(root, "content", "Layouts"));

        foreach (var (from, to) in moves)
        {
            if (from == to) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            Git(root, "mv", from, to);
        }
        Console.WriteLine($"{moves.Count(m => m.From != m.To)} files moved");

        // the moved files take their new folders' namespaces: open the solution again as it now lies on disk
        var movedFiles = moves.Where(m => Path.GetDirectoryName(m.From) != Path.GetDirectoryName(m.To)).Select(m => m.To).ToList();
        if (movedFiles.Count > 0)
        {
            using var again = MSBuildWorkspace.Create();
            var reopened = await again.OpenSolutionAsync(Path.Combine(root, "Tower.slnx"));
            var mended = await NamespaceMoves.Apply(reopened, movedFiles);
            if (!again.TryApplyChanges(mended)) { Console.Error.WriteLine("the workspace refused the namespace changes"); return 1; }
            Console.WriteLine($"{movedFiles.Count} files took their folder's namespace");
        }
        return 0;
    }

    static void Git(string root, params string[] args)
    {
        var psi = new ProcessStartInfo("git") { WorkingDirectory = root };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("git " + string.Join(' ', args) + " failed");
    }
}
