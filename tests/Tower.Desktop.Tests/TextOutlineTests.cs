using Tower.Desktop.Rendering;

namespace Tower.Desktop.Tests;

/// <summary>The pre-drawn rim of outlined text, worked out on the CPU from a glyph's coverage.</summary>
public class TextOutlineTests
{
    const int DotSide = 9;

    static byte[] Dot()
    {
        var c = new byte[DotSide * DotSide];
        c[DotSide / 2 * DotSide + DotSide / 2] = 255;
        return c;
    }

    static byte At(byte[] rim, int side, int x, int y) => rim[y * side + x];

    // a two-pixel rim: one ring of 8 copies, or (thick text) 16 and an inner ring of 8
    [Theory]
    [InlineData(16 * 4 + 0)]
    [InlineData(16 * 4 + 2)]
    public void The_rim_of_a_dot_is_a_ring_around_it_as_wide_as_its_radius_and_symmetric(int style)
    {
        var rim = TextDrawer.Rim(Dot(), DotSide, DotSide, style, out int margin);
        int side = DotSide + 2 * margin;
        Assert.Equal(side * side, rim.Length);
        int c = side / 2;

        // copies land two pixels from the dot, each way
        foreach (var (dx, dy) in new[] { (2, 0), (-2, 0), (0, 2), (0, -2) })
            Assert.True(At(rim, side, c + dx, c + dy) > 100, $"nothing at ({dx}, {dy})");
        // nothing past the radius: the margin holds the whole rim
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                if (Math.Max(Math.Abs(x - c), Math.Abs(y - c)) > 3) Assert.Equal(0, At(rim, side, x, y));
        // the same to every side
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                Assert.Equal(At(rim, side, x, y), At(rim, side, side - 1 - x, y));
                Assert.Equal(At(rim, side, x, y), At(rim, side, x, side - 1 - y));
            }
    }

    [Fact]
    public void A_solid_glyph_reaching_its_bitmap_edge_gets_a_full_rim_beyond_it_on_every_side()
    {
        const int w = 6, h = 4;
        var solid = Enumerable.Repeat((byte)255, w * h).ToArray();
        var rim = TextDrawer.Rim(solid, w, h, 16 * 4 + 0, out int margin);
        int side = w + 2 * margin;

        // under the glyph the copies add up to nearly opaque
        for (int y = margin; y < margin + h; y++)
            for (int x = margin; x < margin + w; x++)
                Assert.True(rim[y * side + x] >= 240, $"({x}, {y}) is {rim[y * side + x]}");
        // one pixel outside each edge is dark too: the bitmap's own edge does not cut the rim off
        int midX = margin + w / 2, midY = margin + h / 2;
        foreach (var (x, y) in new[] { (margin - 1, midY), (margin + w, midY), (midX, margin - 1), (midX, margin + h) })
            Assert.True(rim[y * side + x] > 200, $"({x}, {y}) is {rim[y * side + x]}");
        Assert.Equal(0, rim[0]);
    }
}
