namespace Tower.Engine.Nodes;

/// <summary>A rectangle in canvas pixels: origin top left, y down.</summary>
public record struct Rect(float X, float Y, float W, float H)
{
    public readonly float Right => X + W;
    public readonly float Bottom => Y + H;
    public readonly bool Contains(float px, float py) => px >= X && px < X + W && py >= Y && py < Y + H;
    public readonly Rect Offset(float dx, float dy) => new(X + dx, Y + dy, W, H);
}
