namespace Tower.Engine.Nodes;

/// <summary>A text label drawn inside the node's rectangle.</summary>
public sealed class LabelPart
{
    public string Text { get; set; } = "";
    public Colour Colour { get; set; } = Colour.White;
    /// <summary>Font size in canvas pixels.</summary>
    public float Size { get; set; } = 28;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Vertical placement: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VAlign { get; set; } = 0.5f;
    /// <summary>Breaks lines to stay inside the rectangle.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Draws a dark outline so the text reads over any backdrop.</summary>
    public bool Outline { get; set; }

    public LabelPart Clone() => (LabelPart)MemberwiseClone();
}
