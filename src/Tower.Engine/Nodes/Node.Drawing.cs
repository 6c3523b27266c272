namespace Tower.Engine.Nodes;

/// <summary>How a node is drawn beyond its rectangle: moved, scaled about its centre, turned and
/// faded, with everything under it. Layout, taps and the text check go by the rectangle alone, so
/// motion never moves a control away from the finger nor a rule's node from where it stands.</summary>
public sealed partial class Node
{
    /// <summary>Canvas pixels the node is drawn away from its rectangle.</summary>
    public float OffsetX { get; set; }
    public float OffsetY { get; set; }
    /// <summary>Drawn size, about the rectangle's centre; 1 as laid out.</summary>
    public float Scale { get; set; } = 1;
    /// <summary>Degrees its own picture is turned about its centre (clockwise).</summary>
    public float Rotation { get; set; }
    /// <summary>Opacity of the node and its subtree, 0 to 1, times its parts' own colours.</summary>
    public float Alpha { get; set; } = 1;
    /// <summary>A node just hidden is still drawn at this opacity while it fades out (a closing
    /// panel); it takes no taps and counts as hidden to everything else.</summary>
    public float Lingering { get; set; }

    /// <summary>Drawn exactly as laid out.</summary>
    public bool DrawnPlain => OffsetX == 0 && OffsetY == 0 && Scale == 1 && Alpha == 1;
}
