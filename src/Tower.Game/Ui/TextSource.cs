using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Ui;

/// <summary>Marks a node whose first label (its own or below it) is the text to write.</summary>
public sealed class TextSource : Component
{
    public LabelPart? Text => Node.FirstLabel();

    /// <summary>The label of a node: its first label in its subtree.</summary>
    public static LabelPart? LabelOf(Node node) => node.FirstLabel();

    /// <summary>Removes the node this marker sits on.</summary>
    public void RemoveNode() => Runtime.Destroy(Node);
}
