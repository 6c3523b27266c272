using System.Numerics;
using Tower.Engine.Nodes;

namespace Tower.Desktop.Rendering;

/// <summary>
/// The shapes the renderer draws, worked out apart from the graphics card: a rounded card's outline
/// at any offset from its edge, the part of a shape a fill amount shows (left to right, bottom to top,
/// or a clockwise sector from 12 o'clock), and a list's scroll bar. Canvas pixels, y pointing down.
/// </summary>
public static class CardGeometry
{
    /// <summary>Corner radius from a roundness of 0 to 1, as raylib measures it: a part of half the
    /// shorter side.</summary>
    public static float Radius(Rect r, float roundness) => Math.Clamp(roundness, 0f, 1f) * MathF.Min(r.W, r.H) / 2;

    /// <summary>Segments of each corner's arc: more for a larger radius, one for a sharp corner.</summary>
    public static int CornerSegments(float radius) => radius <= 0.5f ? 1 : Math.Clamp((int)MathF.Ceiling(radius / 4f) + 2, 3, 24);

    /// <summary>
    /// The outline of a rounded rectangle pushed out by offset (in by a negative one), clockwise on
    /// the canvas from the left end of the top-left corner's arc. Every offset of the same card gives the
    /// same number of points, so two outlines can be joined into a band.
    /// </summary>
    public static void Outline(Rect r, float radius, float offset, List<Vector2> into)
    {
        into.Clear();
        radius = Math.Clamp(radius, 0f, MathF.Min(r.W, r.H) / 2);
        int segments = CornerSegments(radius);
        float rho = radius + offset;
        // corner centres, and the angle each corner's arc starts at: top-left, top-right, bottom-right, bottom-left
        Span<Vector2> centres =
        [
            new(r.X + radius, r.Y + radius), new(r.Right - radius, r.Y + radius),
            new(r.Right - radius, r.Bottom - radius), new(r.X + radius, r.Bottom - radius),
        ];
        Span<Vector2> outward = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        var arc = Arcs[segments];
        for (int k = 0; k < 4; k++)
            for (int s = 0; s <= segments; s++)
            {
                if (rho > 0) into.Add(centres[k] + rho * arc[k * (segments + 1) + s]);
                else into.Add(centres[k] + outward[k] * rho); // tighter than the arc: a sharp corner
            }
    }

    /// <summary>The unit directions of the four corner arcs for each number of segments, worked out
    /// once: every card is outlined several times a frame.</summary>
    static readonly Vector2[][] Arcs = Enumerable.Range(0, 25).Select(segments =>
    {
        if (segments == 0) return [];
        var dirs = new Vector2[4 * (segments + 1)];
        for (int k = 0; k < 4; k++)
        {
            float start = MathF.PI + k * MathF.PI / 2;
            for (int s = 0; s <= segments; s++)
            {
                float a = start + s * (MathF.PI / 2) / segments;
                dirs[k * (segments + 1) + s] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        }
        return dirs;
    }).ToArray();

    /// <summary>
    /// The part of the outline a fill amount shows, into <paramref name="shown"/>, and the point to fan
    /// it from: the left part (horizontal), the bottom part (vertical), or the clockwise sector from 12
    /// o'clock (radial), which is an open chain unless the whole turn is shown. Fewer than two points:
    /// nothing to draw.
    /// </summary>
    public static (Vector2 Pivot, bool Closed) FillShape(FillMethod fill, float amount, Rect r, List<Vector2> outline, List<Vector2> shown)
    {
        shown.Clear();
        switch (fill)
        {
            case FillMethod.Horizontal:
                ClipHalfPlane(outline, shown, new Vector2(1, 0), r.X + amount * r.W);
                return (Centroid(shown), true);
            case FillMethod.Vertical:
                ClipHalfPlane(outline, shown, new Vector2(0, -1), -(r.Bottom - amount * r.H));
                return (Centroid(shown), true);
            default:
                Sector(outline, shown, r, amount);
                return (new Vector2(r.X + r.W / 2, r.Y + r.H / 2), amount >= 1f);
        }
    }

    /// <summary>The part of a convex polygon where dot(normal, p) &lt;= limit.</summary>
    public static void ClipHalfPlane(List<Vector2> src, List<Vector2> dst, Vector2 normal, float limit)
    {
        dst.Clear();
        int n = src.Count;
        for (int i = 0; i < n; i++)
        {
            var a = src[i];
            var b = src[(i + 1) % n];
            float da = Vector2.Dot(normal, a) - limit, db = Vector2.Dot(normal, b) - limit;
            if (da <= 0) dst.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) dst.Add(a + (b - a) * (da / (da - db)));
        }
    }

    /// <summary>The mean of the points (the origin for none).</summary>
    public static Vector2 Centroid(List<Vector2> pts)
    {
        var sum = Vector2.Zero;
        foreach (var p in pts) sum += p;
        return pts.Count > 0 ? sum / pts.Count : sum;
    }

    /// <summary>
    /// The outline of the sector swept clockwise from 12 o'clock through amount of a turn, as an open
    /// chain from the top of the outline to the sweep's end, to be fanned from the centre. Angles are
    /// taken with the rectangle squashed to a square, so a quarter always ends at 3 o'clock.
    /// </summary>
    public static void Sector(List<Vector2> outline, List<Vector2> dst, Rect r, float amount)
    {
        dst.Clear();
        var c = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        float Angle(Vector2 p)
        {
            float a = MathF.Atan2((p.X - c.X) / r.W, -(p.Y - c.Y) / r.H);
            return a < 0 ? a + 2 * MathF.PI : a;
        }
        int n = outline.Count;
        if (amount >= 1f)
        {
            dst.AddRange(outline);
            return;
        }
        float sweep = amount * 2 * MathF.PI;
        // start at the point just clockwise of 12 o'clock
        int first = 0;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float a = Angle(outline[i]);
            if (a < best) { best = a; first = i; }
        }
        var top = new Vector2(c.X, r.Y);
        dst.Add(top);
        var prev = top;
        var dir = new Vector2(MathF.Sin(sweep) * r.W, -MathF.Cos(sweep) * r.H);
        for (int k = 0; k < n; k++)
        {
            var p = outline[(first + k) % n];
            if (Angle(p) < sweep) { dst.Add(p); prev = p; continue; }
            dst.Add(RayHit(c, dir, prev, p));
            return;
        }
        dst.Add(RayHit(c, dir, prev, top));
    }

    /// <summary>Where the ray from origin along dir crosses the segment a-b (b when it misses).</summary>
    static Vector2 RayHit(Vector2 origin, Vector2 dir, Vector2 a, Vector2 b)
    {
        var e = b - a;
        float den = dir.X * e.Y - dir.Y * e.X;
        if (MathF.Abs(den) < 1e-6f) return b;
        var w = a - origin;
        float s = -(dir.X * w.Y - dir.Y * w.X) / den; // position along a-b
        return a + e * Math.Clamp(s, 0f, 1f);
    }

    /// <summary>The width of a list's scroll bar, and how far right of the list it sits.</summary>
    public const float ScrollBarWidth = 6, ScrollBarInset = 5;
    /// <summary>The shortest a scroll bar gets, however long the list.</summary>
    public const float ScrollBarMinLength = 40;

    /// <summary>The thin bar just right of a list that has more than it shows (in the margin of the
    /// panel holding it, clear of the cards): its length is the part shown, its place the part scrolled
    /// to. Null when everything shows.</summary>
    public static Rect? ScrollBar(Rect view, float scrollY, float maxScroll)
    {
        if (maxScroll <= 0 || view.H <= 0) return null;
        float length = MathF.Max(ScrollBarMinLength, view.H * view.H / (view.H + maxScroll));
        float y = view.Y + (view.H - length) * (scrollY / maxScroll);
        return new Rect(view.Right + ScrollBarInset, y, ScrollBarWidth, length);
    }
}
