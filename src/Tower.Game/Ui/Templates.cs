using Tower.Engine.Nodes;

namespace Tower.Game.Ui;

/// <summary>Making nodes from the layouts' templates ("Att/Buff", "Home/Level").</summary>
public static class Templates
{
    /// <summary>Creates the template at the parent's position as its child, named after the template
    /// (its last part); an unknown template is logged and gives null.</summary>
    public static Node? Create(string name, Node parent)
    {
        var runtime = parent.Runtime;
        var t = runtime.Layouts.Get(name);
        if (t == null) { runtime.Log($"no template \"{name}\""); return null; }
        return runtime.Instantiate(t, parent, parent.Position, ShortNames.GetOrAdd(name, static n => n[(n.LastIndexOf('/') + 1)..]));
    }

    /// <summary>The last part of each template's name, cut once (a hit flash is made on every blow).</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> ShortNames = new(StringComparer.Ordinal);
}
