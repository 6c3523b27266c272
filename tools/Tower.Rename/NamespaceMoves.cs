using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tower.Rename;

/// <summary>
/// A type moved to another folder takes the folder's namespace (the project's own name followed by the
/// folders, "Tower.Game.Battle.Hero"): its files declare the new namespace, every file of the solution that
/// may name it gets the using directive it needs, and using directives a move left unneeded are removed.
/// </summary>
static class NamespaceMoves
{
    /// <summary>The namespace a file at this path declares, from its project's folder.</summary>
    public static string ForFile(Project project, string path)
    {
        var projectFolder = Path.GetDirectoryName(project.FilePath!)!;
        var relative = Path.GetRelativePath(projectFolder, Path.GetDirectoryName(path)!);
        var root = project.DefaultNamespace ?? project.Name;
        return relative == "." ? root : root + "." + relative.Replace(Path.DirectorySeparatorChar, '.');
    }

    /// <summary>Sets the namespaces of the moved files and mends the using directives; returns the new solution.</summary>
    public static async Task<Solution> Apply(Solution solution, IReadOnlyCollection<string> movedFiles)
    {
        var moved = new HashSet<string>(movedFiles.Select(Path.GetFullPath));
        var involved = new HashSet<string>(StringComparer.Ordinal);
        var movedTypes = new Dictionary<string, (string Old, string New)>(StringComparer.Ordinal);
        foreach (var project in solution.Projects)
            foreach (var doc in project.Documents.Where(d => d.FilePath != null && moved.Contains(Path.GetFullPath(d.FilePath))))
            {
                var root = (CompilationUnitSyntax)(await doc.GetSyntaxRootAsync())!;
                var ns = root.Members.OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault();
                if (ns == null) continue;
                var target = ForFile(project, doc.FilePath!);
                var old = ns.Name.ToString();
                if (old == target) continue;
                involved.Add(old);
                involved.Add(target);
                foreach (var t in ns.Members.OfType<BaseTypeDeclarationSyntax>()) movedTypes[t.Identifier.Text] = (old, target);
                root = root.ReplaceNode(ns, ns.WithName(SyntaxFactory.ParseName(target).WithTriviaFrom(ns.Name)));
                root = WithUsing(root, old);
                solution = solution.WithDocumentSyntaxRoot(doc.Id, root);
            }
        if (involved.Count == 0) return solution;

        // every file of the solution may name a moved type: give each the namespaces, then take back the unneeded ones
        var touched = new Dictionary<DocumentId, CompilationUnitSyntax>();
        foreach (var project in solution.Projects)
            foreach (var doc in project.Documents)
            {
                var root = (CompilationUnitSyntax)(await doc.GetSyntaxRootAsync())!;
                var own = root.Members.OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault()?.Name.ToString() ?? "";
                var next = Requalified(root, movedTypes);
                foreach (var ns in involved.Order(StringComparer.Ordinal))
                    if (!Sees(own, ns)) next = WithUsing(next, ns);
                if (next == root) continue;
                solution = solution.WithDocumentSyntaxRoot(doc.Id, next);
                touched[doc.Id] = root;
            }
        foreach (var (id, original) in touched)
        {
            var doc = solution.GetDocument(id)!;
            var model = (await doc.GetSemanticModelAsync())!;
            var root = (CompilationUnitSyntax)(await doc.GetSyntaxRootAsync())!;
            var unneeded = model.GetDiagnostics()
                .Where(d => d.Id == "CS8019")
                .Select(d => root.FindNode(d.Location.SourceSpan))
                .OfType<UsingDirectiveSyntax>()
                .Where(u => involved.Contains(u.Name?.ToString() ?? ""))
                .ToList();
            if (unneeded.Count > 0) root = root.RemoveNodes(unneeded, SyntaxRemoveOptions.KeepNoTrivia)!;
            // a file that needs no other using than before stays exactly as it was
            if (Names(root) == Names(original)) root = original;
            solution = solution.WithDocumentSyntaxRoot(id, root);
        }
        return solution;
    }

    /// <summary>
    /// A moved type named with its old namespace ("Core.Saved.StoreKeys", or in full in a using alias) is named
    /// by its simple name instead (the file gets the using it needs), or in full by its new namespace in an alias.
    /// </summary>
    static CompilationUnitSyntax Requalified(CompilationUnitSyntax root, Dictionary<string, (string Old, string New)> moved)
    {
        bool Names(ExpressionSyntax left, string name, out (string Old, string New) ns)
        {
            ns = default;
            if (!moved.TryGetValue(name, out ns)) return false;
            var text = left.ToString().Replace("global::", "", StringComparison.Ordinal);
            return ns.Old == text || ns.Old.EndsWith("." + text, StringComparison.Ordinal);
        }
        var qualified = root.DescendantNodes().Where(n => n switch
        {
            QualifiedNameSyntax q => Names(q.Left, q.Right.Identifier.Text, out _),
            MemberAccessExpressionSyntax m => m.Name is SimpleNameSyntax s && Names(m.Expression, s.Identifier.Text, out _),
            _ => false,
        }).ToList();
        if (qualified.Count == 0) return root;
        return root.ReplaceNodes(qualified.Where(n => !qualified.Any(o => o != n && o.Span.Contains(n.Span))), (n, _) =>
        {
            var name = n is QualifiedNameSyntax q ? q.Right.Identifier.Text : ((MemberAccessExpressionSyntax)n).Name.Identifier.Text;
            var inAlias = n.Ancestors().OfType<UsingDirectiveSyntax>().Any();
            SyntaxNode next = inAlias ? SyntaxFactory.ParseName(moved[name].New + "." + name) : SyntaxFactory.IdentifierName(name);
            return next.WithTriviaFrom(n);
        });
    }

    static string Names(CompilationUnitSyntax root) => string.Join(";", root.Usings.Select(u => u.ToString()));

    /// <summary>True when code in namespace <paramref name="own"/> sees the types of <paramref name="ns"/> without a using.</summary>
    static bool Sees(string own, string ns) => own == ns || own.StartsWith(ns + ".", StringComparison.Ordinal);

    /// <summary>The file with "using <paramref name="ns"/>;" among its using directives, in order (System first).</summary>
    static CompilationUnitSyntax WithUsing(CompilationUnitSyntax root, string ns)
    {
        if (root.Usings.Any(u => u.Alias == null && u.StaticKeyword.IsKind(SyntaxKind.None) && u.Name?.ToString() == ns)) return root;
        var directive = SyntaxFactory.UsingDirective(SyntaxFactory.ParseName(ns))
            .NormalizeWhitespace()
            .WithTrailingTrivia(SyntaxFactory.EndOfLine("\n"));
        var usings = root.Usings;
        var at = 0;
        while (at < usings.Count && Before(usings[at], ns)) at++;
        if (usings.Count == 0)
        {
            // the first using of the file goes above its namespace, with a blank line under it
            var first = root.Members.FirstOrDefault();
            var lead = first?.GetLeadingTrivia() ?? default;
            directive = directive.WithLeadingTrivia(lead);
            root = first == null ? root : root.ReplaceNode(first, first.WithLeadingTrivia(SyntaxFactory.EndOfLine("\n")));
            return root.WithUsings(usings.Add(directive));
        }
        if (at == 0)
        {
            // keep the file's leading comments at its top
            directive = directive.WithLeadingTrivia(usings[0].GetLeadingTrivia());
            usings = usings.Replace(usings[0], usings[0].WithLeadingTrivia());
        }
        return root.WithUsings(usings.Insert(at, directive));
    }

    static bool Before(UsingDirectiveSyntax u, string ns)
    {
        if (u.Alias != null || !u.StaticKeyword.IsKind(SyntaxKind.None)) return false;
        var name = u.Name?.ToString() ?? "";
        var system = name == "System" || name.StartsWith("System.", StringComparison.Ordinal);
        var nsSystem = ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal);
        if (system != nsSystem) return system;
        return string.CompareOrdinal(name, ns) < 0;
    }
}
