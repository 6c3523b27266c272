namespace Tower.Engine.Motion;

/// <summary>What of a node a tween moves.</summary>
public enum TweenProperty
{
    OffsetX,
    OffsetY,
    Scale,
    Rotation,
    Alpha,
    /// <summary>A closed panel's fading (<see cref="Nodes.Node.Lingering"/>).</summary>
    Lingering,
    /// <summary>The colour of the node's picture.</summary>
    ImageColour,
    /// <summary>The colour of the node's label.</summary>
    LabelColour,
}
