/*
 * Fits a canvas into a window at one uniform scale, then maps points either way; ToCanvas and
 * ToWindow are inverses only on the same value.
 */
namespace Tower.Desktop.Window;

/// <summary>Where the 720 x 1280 canvas sits, scaled and centred, inside a window of any size.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox For(float windowWidth, float windowHeight, float canvasWidth, float canvasHeight)
    {
        // The tighter side wins: 540 x 1280 gives min(0.75, 1) = 0.75, so 160-pixel bars above and
        // below.
        float scale = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        // A zero-sized window would otherwise make ToCanvas divide by zero.
        if (scale <= 0 || float.IsNaN(scale)) scale = 1e-3f;
        return new Letterbox(scale, (windowWidth - canvasWidth * scale) / 2, (windowHeight - canvasHeight * scale) / 2);
    }

    public (float X, float Y) ToCanvas(float wx, float wy) => ((wx - OffsetX) / Scale, (wy - OffsetY) / Scale);
    public (float X, float Y) ToWindow(float cx, float cy) => (cx * Scale + OffsetX, cy * Scale + OffsetY);
}
