using System.Numerics;
using Tower.Desktop.Rendering;
using Tower.Engine.Nodes;

namespace Tower.Desktop.Tests;

public class CardGeometryTests
{
    static readonly Rect Card = new(100, 200, 300, 120);

    static float Area(List<Vector2> pts)
    {
        float sum = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(sum) / 2;
    }

    static (float X0, float Y0, float X1, float Y1) Bounds(List<Vector2> pts) =>
        (pts.Min(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.X), pts.Max(p => p.Y));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 30f)]
    [InlineData(1f, 60f)]
    // roundness is kept between 0 and 1
    [InlineData(2f, 60f)]
    [InlineData(-1f, 0f)]
    public void Radius_is_a_part_of_half_the_shorter_side(float roundness, float expected) =>
        Assert.Equal(expected, CardGeometry.Radius(Card, roundness), 4);

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    [InlineData(60f)]
    // a radius past half the shorter side is taken as that half
    [InlineData(500f)]
    public void Outlines_of_one_card_have_the_same_points_at_every_offset_and_bound_the_card(float radius)
    {
        var points = new List<Vector2>();
        int count = -1;
        foreach (var offset in new[] { -20f, -0.5f, 0f, 0.5f, 8f })
        {
            CardGeometry.Outline(Card, radius, offset, points);
            if (count < 0) count = points.Count;
            Assert.Equal(count, points.Count);
            // the straight edges move out by exactly the offset
            var (x0, y0, x1, y1) = Bounds(points);
            Assert.Equal(Card.X - offset, x0, 2);
            Assert.Equal(Card.Y - offset, y0, 2);
            Assert.Equal(Card.Right + offset, x1, 2);
            Assert.Equal(Card.Bottom + offset, y1, 2);
        }
        int segments = CardGeometry.CornerSegments(MathF.Min(radius, 60));
        Assert.Equal(4 * (segments + 1), count);
    }

    [Fact]
    public void A_rounded_outline_cuts_its_corners_by_the_area_of_the_arcs()
    {
        var points = new List<Vector2>();
        CardGeometry.Outline(Card, 0, 0, points);
        Assert.Equal(Card.W * Card.H, Area(points), 0);
        CardGeometry.Outline(Card, 40, 0, points);
        // four quarter circles of radius 40 in place of four squares; the polygon's chords cut a little more
        float rounded = Card.W * Card.H - (4 - MathF.PI) * 40 * 40;
        Assert.InRange(Area(points), rounded - 40, rounded + 1);
        // clockwise on the canvas (y down), starting at the left end of the top-left arc
        Assert.Equal(new Vector2(Card.X, Card.Y + 40), points[0]);
        Assert.True(points[1].Y < points[0].Y && points[1].X > points[0].X);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f)]
    [InlineData(FillMethod.Horizontal, 0.9f)]
    [InlineData(FillMethod.Vertical, 0.3f)]
    [InlineData(FillMethod.Vertical, 1f)]
    [InlineData(FillMethod.Radial, 0.25f)]
    [InlineData(FillMethod.Radial, 0.5f)]
    // (a sector of a square has its share of the area at whole eighths of a turn)
    [InlineData(FillMethod.Radial, 0.625f)]
    [InlineData(FillMethod.Radial, 0.875f)]
    [InlineData(FillMethod.Radial, 1f)]
    public void A_fill_shows_its_amount_of_a_square_card(FillMethod fill, float amount)
    {
        var square = new Rect(10, 20, 100, 100);
        var outline = new List<Vector2>();
        var shown = new List<Vector2>();
        CardGeometry.Outline(square, 0, 0, outline);
        var (pivot, closed) = CardGeometry.FillShape(fill, amount, square, outline, shown);
        // the radial chain is fanned from the centre: close it there to measure it
        var shape = fill == FillMethod.Radial && !closed ? [pivot, .. shown] : shown;
        Assert.Equal(amount * 100 * 100, Area(shape), 0);
        Assert.Equal(fill != FillMethod.Radial || amount >= 1f, closed);
        var (x0, y0, x1, y1) = Bounds(shown);
        if (fill == FillMethod.Horizontal) Assert.Equal((10f, 10 + amount * 100), (x0, x1));
        if (fill == FillMethod.Vertical) Assert.Equal((120 - amount * 100, 120f), (y0, y1));
        if (fill == FillMethod.Radial && amount < 1f)
        {
            // from 12 o'clock, clockwise
            Assert.Equal(new Vector2(60, 20), shown[0]);
            var end = amount switch { 0.25f => new Vector2(110, 70), 0.5f => new Vector2(60, 120), 0.875f => new Vector2(10, 20), _ => shown[^1] };
            Assert.True(Vector2.Distance(end, shown[^1]) < 1e-3f, $"the sweep ends at {shown[^1]}, not {end}");
        }
    }

    [Fact]
    public void Clipping_a_polygon_keeps_the_side_below_the_limit()
    {
        var square = new List<Vector2> { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };
        var kept = new List<Vector2>();
        CardGeometry.ClipHalfPlane(square, kept, new Vector2(1, 1), 10);
        // the triangle under the diagonal x + y = 10
        Assert.Equal(50f, Area(kept), 3);
        Assert.All(kept, p => Assert.True(p.X + p.Y <= 10 + 1e-4f));
        CardGeometry.ClipHalfPlane(square, kept, new Vector2(1, 0), -1);
        Assert.Empty(kept);
        CardGeometry.ClipHalfPlane(square, kept, new Vector2(1, 0), 20);
        Assert.Equal(square, kept);
    }

    public static TheoryData<float, float, Rect?> Bars => new()
    {
        // all of it shows: no bar
        { 0f, 0f, null },
        // half more than it shows: two thirds long, at the top, then at the foot
        { 0f, 200f, new Rect(405, 0, 6, 266.6667f) },
        { 200f, 200f, new Rect(405, 133.3333f, 6, 266.6667f) },
        // a very long list: never shorter than 40
        { 50000f, 100000f, new Rect(405, 180, 6, 40) },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void The_scroll_bar_shows_the_part_shown_and_where_it_is(float scrollY, float max, Rect? expected)
    {
        var bar = CardGeometry.ScrollBar(new Rect(0, 0, 400, 400), scrollY, max);
        Assert.Equal(expected.HasValue, bar.HasValue);
        if (bar is not { } b || expected is not { } e) return;
        Assert.Equal(e.X, b.X, 3);
        Assert.Equal(e.Y, b.Y, 3);
        Assert.Equal(e.W, b.W, 3);
        Assert.Equal(e.H, b.H, 3);
    }
}
