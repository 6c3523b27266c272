namespace Tower.Rename;

/// <summary>
/// One line of the rename table: the old name of a type or member (its namespace and type in full,
/// "Tower.Game.Run.Level.GoLevel"; a parameter as "Type.Method(parameter)"), the new simple name, what kind of
/// symbol it is, and for a type the file it moves to (relative to the repository, empty to stay in its folder).
/// </summary>
sealed record RenameRow(string Old, string New, string Kind, string File, int Line)
{
    public static readonly string[] Kinds = ["type", "field", "property", "method", "event", "parameter", "enum-member", "constant"];

    /// <summary>The type part of <see cref="Old"/>: the whole name for a type, the name without its last part for a member.</summary>
    public string TypeName => Kind == "type" ? Old : Old[..MemberStart()];

    /// <summary>The member's own name ("GoLevel"), or the method's for a parameter.</summary>
    public string MemberName
    {
        get
        {
            var s = Old[(MemberStart() + 1)..];
            var p = s.IndexOf('(');
            return p < 0 ? s : s[..p];
        }
    }

    /// <summary>A parameter's name, the text between the brackets.</summary>
    public string ParameterName
    {
        get
        {
            var p = Old.IndexOf('(');
            return p < 0 ? "" : Old[(p + 1)..^1];
        }
    }

    /// <summary>The simple name the symbol has today.</summary>
    public string OldSimpleName => Kind switch
    {
        "type" => Old[(Old.LastIndexOfAny(['.', '+']) + 1)..],
        "parameter" => ParameterName,
        _ => MemberName,
    };

    int MemberStart()
    {
        var p = Old.IndexOf('(');
        var head = p < 0 ? Old : Old[..p];
        return head.LastIndexOf('.');
    }

    public static List<RenameRow> Read(string path)
    {
        var rows = new List<RenameRow>();
        var n = 0;
        foreach (var raw in System.IO.File.ReadLines(path))
        {
            n++;
            if (n == 1 && raw.StartsWith("old\t", StringComparison.Ordinal)) continue;
            if (raw.Length == 0 || raw.StartsWith('#')) continue;
            var c = raw.Split('\t');
            if (c.Length < 3) throw new FormatException($"{path}:{n}: expected old, new, kind[, file] separated by tabs");
            var row = new RenameRow(c[0].Trim(), c[1].Trim(), c[2].Trim(), c.Length > 3 ? c[3].Trim() : "", n);
            if (!Kinds.Contains(row.Kind)) throw new FormatException($"{path}:{n}: unknown kind \"{row.Kind}\"");
            rows.Add(row);
        }
        return rows;
    }
}
