using Tower.Engine.Layouts;

namespace Tower.Engine.Runtime;

/// <summary>A named node template such as "Att/AttText", loaded from a layout file.</summary>
public sealed class Template
{
    internal Template(string name, LayoutNode root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }
    internal LayoutNode Root { get; }
    public override string ToString() => Name;
}
