/*
 * Turns a tween's elapsed fraction into the factor Tweens mixes its two values by; There and Shake
 * finish at 0, back on the start value.
 */
namespace Tower.Engine.Motion;

/// <summary>The easing curves: progress 0..1 of time to progress of the value (0 the start, 1 the end).</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1;
                float u = t - 1;
                // Peaks near 1.10 at t = 0.58, so callers must accept factors above 1.
                return 1 + c3 * u * u * u + c1 * u * u;
            }
            // Both pieces give 1 at t = 0.3, so the turn has no jump.
            case Ease.There: return t < 0.3f ? Apply(Ease.OutQuad, t / 0.3f) : 1 - Apply(Ease.InOutQuad, (t - 0.3f) / 0.7f);
            // Swings to both sides, first reaching about 0.93 at t = 1/14.
            case Ease.Shake: return t >= 1 ? 0 : MathF.Sin(t * MathF.PI * 7) * (1 - t);
            default: return t;
        }
    }
}
