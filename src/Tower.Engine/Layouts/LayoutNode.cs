using Tower.Engine.Nodes;
using System.Text.Json.Nodes;

namespace Tower.Engine.Layouts;

/// <summary>One node of a layout file as written, before it is built into a <see cref="Nodes.Node"/>.</summary>
public sealed class LayoutNode
{
    public string Name { get; init; } = "";
    /// <summary>Source file and position, for messages.</summary>
    public string Where { get; init; } = "";
    public float[]? Rect { get; init; }
    public bool? Active { get; init; }
    /// <summary>Covers the parent less this inset.</summary>
    public float? Stretch { get; init; }
    public bool? Block { get; init; }
    /// <summary>Taps go through the node and its subtree.</summary>
    public bool? PassTaps { get; init; }
    /// <summary>A scrolling list: children clipped to the node and moved by the wheel.</summary>
    public bool? Scroll { get; init; }
    /// <summary>References ("@./path", "@/path") to the controls Enter presses, first shown first.</summary>
    public List<string>? Submit { get; init; }
    /// <summary>References to the controls Esc presses, first shown first.</summary>
    public List<string>? Cancel { get; init; }
    public JsonObject? Image { get; init; }
    public JsonObject? Label { get; init; }

    /// <summary>The picture and the label a fresh node gets from <see cref="Image"/> and <see cref="Label"/>,
    /// kept once read without a problem, so another copy takes a copy of them.</summary>
    internal ImagePart? ImageRead { get; set; }
    internal LabelPart? LabelRead { get; set; }
    public JsonObject? Input { get; init; }
    public List<LayoutComponent> Components { get; } = new();
    public List<LayoutNode> Children { get; } = new();
    /// <summary>Another layout this node is made from; its own members then override that one's.</summary>
    public string? Template { get; init; }
    /// <summary>For a node made from a template: partial nodes applied at paths inside it.</summary>
    public Dictionary<string, LayoutNode> Overrides { get; } = new();
}
