/*
 * Checks how GlyphAtlas hands out room for glyph boxes: Place takes a width and a height and
 * returns a page, an x and a y, opening pages as they are needed. One test pins exact positions,
 * so its calls depend on their order. The other places many mixed sizes and checks the bounds of
 * each box and each pair that shares a page.
 */
using Tower.Desktop.Text;

namespace Tower.Desktop.Tests;

public class GlyphAtlasTests
{
    [Fact]
    public void Boxes_fill_shelves_left_to_right_then_rows_then_pages()
    {
        var atlas = new GlyphAtlas();
        Assert.Equal(0, atlas.PageCount);
        Assert.Equal((0, 0, 0), atlas.Place(200, 40));
        Assert.Equal((0, 200, 0), atlas.Place(300, 60));
        Assert.Equal(1, atlas.PageCount);
        // 512 across: the next one starts a shelf under the tallest of the row
        Assert.Equal((0, 0, 60), atlas.Place(100, 30));
        // down to the foot of the first page: a second, larger page
        for (int row = 0; row < 14; row++) atlas.Place(GlyphAtlas.FirstPageSize, 30);
        // The shelf at 60 is 30 high, so the 14 full rows run from 90 to 90 + 14 × 30 = 510,
        // leaving 2 of the 512. This box is also one wider than the first page, so it fits only if
        // the second is larger.
        Assert.Equal((1, 0, 0), atlas.Place(GlyphAtlas.FirstPageSize + 1, 30));
        Assert.Equal(2, atlas.PageCount);
        Assert.Equal((1, GlyphAtlas.FirstPageSize + 1, 0), atlas.Place(100, 30));
    }

    [Fact]
    public void Placed_boxes_never_overlap_and_stay_inside_their_page()
    {
        var atlas = new GlyphAtlas();
        // The fixed seed gives the same boxes in each run, so a failure can be repeated.
        var random = new Random(7);
        var placed = new List<(int Page, int X, int Y, int W, int H)>();
        for (int i = 0; i < 2000; i++)
        {
            int w = random.Next(4, 90), h = random.Next(4, 90);
            var (page, x, y) = atlas.Place(w, h);
            int side = GlyphAtlas.PageSide(page);
            Assert.True(x >= 0 && y >= 0 && x + w <= side && y + h <= side, $"box {i} at {x},{y} of page {page}");
            placed.Add((page, x, y, w, h));
        }
        Assert.True(atlas.PageCount > 2);
        foreach (var group in placed.GroupBy(p => p.Page))
        {
            var boxes = group.ToList();
            for (int a = 0; a < boxes.Count; a++)
                for (int b = a + 1; b < boxes.Count; b++)
                {
                    var (p, q) = (boxes[a], boxes[b]);
                    // Touching edges count as apart: a box at x 0 and 10 wide may have a neighbour
                    // at x 10.
                    bool apart = p.X + p.W <= q.X || q.X + q.W <= p.X || p.Y + p.H <= q.Y || q.Y + q.H <= p.Y;
                    Assert.True(apart, $"boxes overlap on page {group.Key}: {p} and {q}");
                }
        }
    }
}
