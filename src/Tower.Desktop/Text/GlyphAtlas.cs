namespace Tower.Desktop.Text;

/// <summary>
/// Where glyph bitmaps go in the pages of one bake size: left to right along shelves as tall as
/// their tallest glyph, a new shelf when a row is full, a new page when a page is. The first page is
/// small (one screen's text needs little of it, and a page goes to the graphics card whole when it
/// is made, on the first frame too); the rest are large. Only places: the drawer owns the textures.
/// </summary>
public sealed class GlyphAtlas
{
    public const int FirstPageSize = 512, PageSize = 1024;

    int _x, _y, _rowHeight;

    /// <summary>Pages opened so far (the page a placement lands on is opened by it).</summary>
    public int PageCount { get; private set; }

    /// <summary>The side of a page, in pixels.</summary>
    public static int PageSide(int page) => page == 0 ? FirstPageSize : PageSize;

    /// <summary>Finds room for a w x h box: the page and the top-left corner it goes at.</summary>
    public (int Page, int X, int Y) Place(int w, int h)
    {
        if (PageCount == 0) PageCount = 1;
        int side = PageSide(PageCount - 1);
        if (_x + w > side) { _x = 0; _y += _rowHeight; _rowHeight = 0; }
        if (_y + h > side)
        {
            PageCount++;
            _x = _y = _rowHeight = 0;
        }
        var at = (PageCount - 1, _x, _y);
        _x += w;
        _rowHeight = Math.Max(_rowHeight, h);
        return at;
    }
}
