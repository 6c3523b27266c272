using Microsoft.CodeAnalysis;

namespace Tower.Rename;

/// <summary>
/// Lists the types and members declared in the game's projects (src/ and tools/), one rename-table line
/// each with the new name left empty, for drafting a rename table; with <c>suspect</c> only the names the
/// .NET naming guidelines would not accept (lower-case members, underscores, digits).
/// </summary>
static class SymbolList
{
    public static async Task Print(Solution solution, string root, bool suspectOnly)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var project in solution.Projects)
        {
            var folder = Path.GetRelativePath(root, Path.GetDirectoryName(project.FilePath!)!);
            if (!(folder.StartsWith("src", StringComparison.Ordinal) || folder.StartsWith("tools", StringComparison.Ordinal))) continue;
            var compilation = (await project.GetCompilationAsync())!;
            foreach (var type in Types(compilation.Assembly.GlobalNamespace))
            {
                if (!type.Locations.Any(l => l.IsInSource) || type.IsImplicitlyDeclared) continue;
                var typeName = Metadata(type);
                var file = Path.GetRelativePath(root, type.Locations.First(l => l.IsInSource).SourceTree!.FilePath);
                if (seen.Add(typeName) && (!suspectOnly || Suspect(type.Name, type)))
                    Console.WriteLine($"{typeName}\t\ttype\t{file}");
                foreach (var m in type.GetMembers())
                {
                    if (m.IsImplicitlyDeclared || !m.Locations.Any(l => l.IsInSource)) continue;
                    var kind = m switch
                    {
                        IFieldSymbol { ContainingType.TypeKind: TypeKind.Enum } => "enum-member",
                        IFieldSymbol { IsConst: true } => "constant",
                        IFieldSymbol => "field",
                        IPropertySymbol => "property",
                        IMethodSymbol { MethodKind: MethodKind.Ordinary } => "method",
                        IEventSymbol => "event",
                        _ => null,
                    };
                    if (kind == null || m.DeclaredAccessibility == Accessibility.Private) continue;
                    var line = $"{typeName}.{m.Name}\t\t{kind}\t";
                    if (seen.Add(line) && (!suspectOnly || Suspect(m.Name, m))) Console.WriteLine(line);
                }
            }
        }
    }

    static string Metadata(INamedTypeSymbol t) =>
        t.ContainingType != null ? Metadata(t.ContainingType) + "+" + t.MetadataName : t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", "", StringComparison.Ordinal);

    static IEnumerable<INamedTypeSymbol> Types(INamespaceSymbol ns)
    {
        foreach (var t in ns.GetTypeMembers())
            foreach (var x in WithNested(t)) yield return x;
        foreach (var n in ns.GetNamespaceMembers())
            foreach (var x in Types(n)) yield return x;
    }

    static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol t)
    {
        yield return t;
        foreach (var n in t.GetTypeMembers())
            foreach (var x in WithNested(n)) yield return x;
    }

    static bool Suspect(string name, ISymbol s) =>
        name.Contains('_', StringComparison.Ordinal) || name.Any(char.IsDigit) || char.IsLower(name[0]) || (s is INamedTypeSymbol && name.Length <= 2);
}
