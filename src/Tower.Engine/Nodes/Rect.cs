namespace Tower.Engine.Nodes;

/// <summary>A rectangle in canvas pixels: origin top left, y down.</summary>
public record struct Rect(float X, float Y, float W, float H)
{
    public readonly float Right => X + W;
    public readonly float Bottom => Y + H;
    public readonly bool Contains(float px, float py) => px >= X && px < X + W && py >= Y && py < Y + H;
    public readonly Rect Offset(float dx, float dy) => new(X + dx, Y + dy, W, H);
    /// <summary>The part both rectangles cover; empty (zero size) when they do not meet.</summary>
    public readonly Rect Intersect(Rect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        return new(x, y, MathF.Max(0, MathF.Min(Right, o.Right) - x), MathF.Max(0, MathF.Min(Bottom, o.Bottom) - y));
    }
}
