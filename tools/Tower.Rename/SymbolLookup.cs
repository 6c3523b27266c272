using Microsoft.CodeAnalysis;

namespace Tower.Rename;

/// <summary>Finds the source symbol a rename row names, in the project that declares it.</summary>
static class SymbolLookup
{
    public static async Task<ISymbol?> Find(Solution solution, RenameRow row)
    {
        foreach (var project in solution.Projects)
        {
            var compilation = await project.GetCompilationAsync();
            if (compilation == null) continue;
            var type = compilation.GetTypeByMetadataName(row.TypeName);
            if (type == null || !type.Locations.Any(l => l.SourceTree != null && compilation.ContainsSyntaxTree(l.SourceTree))) continue;
            return Member(type, row);
        }
        return null;
    }

    static ISymbol? Member(INamedTypeSymbol type, RenameRow row)
    {
        if (row.Kind == "type") return type;
        var members = type.GetMembers(row.MemberName);
        return row.Kind switch
        {
            "field" or "constant" or "enum-member" => members.OfType<IFieldSymbol>().FirstOrDefault(),
            "property" => members.OfType<IPropertySymbol>().FirstOrDefault(),
            "method" => members.OfType<IMethodSymbol>().FirstOrDefault(),
            "event" => members.OfType<IEventSymbol>().FirstOrDefault(),
            "parameter" => members.OfType<IMethodSymbol>().SelectMany(m => m.Parameters).FirstOrDefault(p => p.Name == row.ParameterName),
            _ => null,
        };
    }
}
