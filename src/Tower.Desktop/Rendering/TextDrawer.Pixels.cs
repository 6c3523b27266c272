using System.Numerics;
using Raylib_cs;

namespace Tower.Desktop.Rendering;

/// <summary>
/// Text drawn at the window's own pixel size. Lines are measured, wrapped and placed in canvas pixels
/// from the bake tiers (so a layout is the same in every window), but each glyph is drawn from a bake
/// made for the size it takes on the screen: size × the window's scale, in whole pixels per em, its
/// bitmap put one to one on the window's pixel grid. A window of any size gets text as sharp as the
/// font makes it, instead of a bake scaled down (blurred, thin strokes lost) or up.
/// </summary>
public sealed partial class TextDrawer
{
    /// <summary>Bakes for the drawn sizes, by whole pixels per em.</summary>
    readonly Dictionary<int, Tier> _lookTiers = new();
    long _draws;

    /// <summary>Window pixels per canvas pixel where text is drawn (the letterbox's scale; 1 into the canvas).</summary>
    public float PixelScale { get; set; } = 1;

    /// <summary>Where the canvas's origin falls in the window, in window pixels.</summary>
    public Vector2 PixelOrigin { get; set; }

    /// <summary>A glyph of that size would be drawn at this many pixels per em: its bake size.</summary>
    public int DrawnEm(float size) => Math.Max(4, (int)MathF.Round(size * PixelScale));

    /// <summary>A text drawn: its size in canvas pixels, its size in window pixels (per em) and the
    /// pixels per em of the bake its glyphs came from (0 when none of them has pixels).</summary>
    public readonly record struct DrawnText(string Text, float Size, float DrawnEm, float BakeEm);

    /// <summary>When set, every text drawn is noted here (for the window tests).</summary>
    public List<DrawnText>? Drawn { get; set; }

    void NoteDrawn(string text, float size, Tier look)
    {
        float bake = 0;
        foreach (var r in text.EnumerateRunes())
            if (look.Glyphs.TryGetValue(r.Value, out var g) && g.Page >= 0) { bake = g.Source.Width / g.W; break; }
        Drawn!.Add(new DrawnText(text, size, size * PixelScale, bake));
    }

    /// <summary>The bake for text of that size at the present scale, made on first use.</summary>
    Tier LookTier(float size)
    {
        int em = DrawnEm(size);
        if (!_lookTiers.TryGetValue(em, out var tier))
        {
            // a window resized through many sizes leaves bakes nobody draws from: the oldest go
            if (_lookTiers.Count >= 48) DropOldLooks();
            tier = new Tier(em);
            _lookTiers[em] = tier;
        }
        tier.LastUsed = _draws;
        return tier;
    }

    void DropOldLooks()
    {
        var old = _lookTiers.OrderBy(p => p.Value.LastUsed).Take(_lookTiers.Count / 2).ToList();
        foreach (var (em, tier) in old)
        {
            foreach (var p in tier.Pages) if (p.Id != 0) Raylib.UnloadTexture(p);
            _lookTiers.Remove(em);
        }
    }

    /// <summary>A canvas point moved onto the nearest window pixel corner.</summary>
    Vector2 Snap(Vector2 canvas)
    {
        float s = PixelScale;
        var o = PixelOrigin;
        return new Vector2((MathF.Round(o.X + canvas.X * s) - o.X) / s, (MathF.Round(o.Y + canvas.Y * s) - o.Y) / s);
    }

    /// <summary>Where a glyph's bitmap goes, in canvas pixels: its corner on a window pixel, one bitmap
    /// pixel to a window pixel when the bake is the drawn size (always, but for a tiny rounding).</summary>
    Rectangle Place(Vector2 pen, in Glyph g, float size)
    {
        float s = PixelScale;
        float ratio = size * s / (g.Source.Width / g.W); // window pixels per bake pixel
        if (MathF.Abs(ratio - 1) < 0.08f) ratio = 1;
        var corner = Snap(pen + new Vector2(g.X * size, g.Y * size));
        return new Rectangle(corner.X, corner.Y, g.Source.Width * ratio / s, g.Source.Height * ratio / s);
    }

    /// <summary>The look bake's glyph for a codepoint, baked with the rest of its line when missing.</summary>
    bool LookGlyph(Tier look, string line, int cp, out Glyph g)
    {
        if (look.Glyphs.TryGetValue(cp, out g)) return true;
        Ensure(line, look);
        return look.Glyphs.TryGetValue(cp, out g);
    }
}
