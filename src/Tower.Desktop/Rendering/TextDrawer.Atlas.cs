using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tower.Desktop.Text;
using Tower.Engine.Nodes;

namespace Tower.Desktop.Rendering;

/// <summary>Glyphs rasterised on first use into the atlas pages of their bake size.</summary>
public sealed partial class TextDrawer
{
    /// <summary>Bakes whatever glyphs of text this tier does not have yet.</summary>
    void Ensure(string text, Tier tier)
    {
        toBakePrimary.Clear();
        toBakeFallback.Clear();
        unresolved.Clear();
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (tier.Glyphs.ContainsKey(cp) || toBakePrimary.Contains(cp) || toBakeFallback.Contains(cp) || unresolved.Contains(cp))
                continue;
            if (cp < 0x20 || cp is 0x7F or 0x200B or 0xFEFF)
            {
                // control characters and invisible marks take no room ("\t" is two spaces' worth)
                if (cp == '\t') { unresolved.Add(cp); continue; }
                tier.Glyphs[cp] = new Glyph(-1, default, 0, 0, 0, 0, 0);
                continue;
            }
            if (primary.Coverage.Contains(cp)) toBakePrimary.Add(cp);
            else if (Fallback() is { } f && f.Coverage.Contains(cp)) toBakeFallback.Add(cp);
            else unresolved.Add(cp);
        }
        if (toBakePrimary.Count == 0 && toBakeFallback.Count == 0 && unresolved.Count == 0) return;

        // stand-ins for what no font has: a box, or a question mark
        int stand = primary.Coverage.Contains(Missing) ? Missing : '?';
        if (unresolved.Count > 0 && !tier.Glyphs.ContainsKey(stand) && !toBakePrimary.Contains(stand)) toBakePrimary.Add(stand);
        if (unresolved.Contains('\t') && !tier.Glyphs.ContainsKey(' ') && !toBakePrimary.Contains(' ')) toBakePrimary.Add(' ');

        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (toBakePrimary.Count > 0) Bake(primary, tier, toBakePrimary);
        if (toBakeFallback.Count > 0) Bake(fallback!, tier, toBakeFallback);
        BakeTime += clock.Elapsed;

        foreach (int cp in unresolved)
        {
            int like = cp == '\t' ? ' ' : stand;
            // a stand-in still waiting for its page is put there under this character too
            if (tier.Coverage.TryGetValue(like, out var bitmap)) tier.Coverage[cp] = bitmap;
            if (cp == '\t' && tier.Glyphs.TryGetValue(' ', out var space))
                tier.Glyphs[cp] = space with { Advance = space.Advance * 2 };
            else if (tier.Glyphs.TryGetValue(stand, out var g))
                tier.Glyphs[cp] = g;
            else
                tier.Glyphs[cp] = new Glyph(-1, default, 0, 0, 0, 0, 0.5f);
        }
    }

    Face? Fallback()
    {
        if (fallback == null && fallbackPath != null)
        {
            fallback = LoadFace(fallbackPath);
            fallbackPath = null;
        }
        return fallback;
    }

    unsafe void Bake(Face face, Tier tier, List<int> codepoints)
    {
        // raylib sizes a font by its ascender-to-descender height, and in whole pixels
        int extent = face.Ascender - face.Descender;
        int pixelHeight = Math.Max(4, (int)MathF.Round(tier.Em * extent / face.UnitsPerEm));
        float scale = (float)pixelHeight / extent;      // pixels per font unit
        float em = scale * face.UnitsPerEm;             // pixels per em at this bake
        int ascentPx = (int)(face.Ascender * scale);    // raylib's glyph offsets are measured from here

        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = face.Data)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, face.Data.Length, pixelHeight, cp, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            foreach (int c in cps) tier.Glyphs[c] = new Glyph(-1, default, 0, 0, 0, 0, 0.5f);
            return;
        }
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                ref GlyphInfo gi = ref glyphs[i];
                float advance = face.AdvanceOf(cps[i]) ?? gi.AdvanceX / em;
                int w = gi.Image.Width, h = gi.Image.Height;
                byte* src = (byte*)gi.Image.Data;
                if (src == null || w <= 0 || h <= 0 || IsBlank(src, w * h))
                {
                    tier.Glyphs[cps[i]] = new Glyph(-1, default, 0, 0, 0, 0, advance);
                    continue;
                }
                int pw = w + 2 * Padding, ph = h + 2 * Padding;
                var alpha = new byte[pw * ph];
                for (int row = 0; row < h; row++)
                    new ReadOnlySpan<byte>(src + row * w, w).CopyTo(alpha.AsSpan((row + Padding) * pw + Padding, w));
                // kept for the outline, made when the glyph is first drawn outlined; while the text
                // is only being made ready, away from the window's thread, the page waits too
                var (page, rect) = preparing ? (Pending, new Rectangle(0, 0, pw, ph)) : Upload(tier, pw, ph, alpha);
                tier.Coverage[cps[i]] = alpha;
                tier.Glyphs[cps[i]] = new Glyph(page, rect,
                    (gi.OffsetX - Padding) / em, (gi.OffsetY - ascentPx - Padding) / em, pw / em, ph / em, advance);
                BakedGlyphs++;
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }

    /// <summary>Puts a glyph made ready away from the window's thread into its page.</summary>
    Glyph Settle(Tier tier, int cp, Glyph g)
    {
        var (page, rect) = Upload(tier, (int)g.Source.Width, (int)g.Source.Height, tier.Coverage[cp]);
        g = g with { Page = page, Source = rect };
        tier.Glyphs[cp] = g;
        return g;
    }

    /// <summary>Puts a w x h coverage bitmap into the tier's pages: white, with the coverage as alpha,
    /// so the tint colours it.</summary>
    static (int Page, Rectangle Rect) Upload(Tier tier, int w, int h, byte[] alpha)
    {
        var (page, x, y) = Place(tier, w, h);
        var pixels = new byte[w * h * 2];
        for (int i = 0; i < alpha.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = alpha[i];
        }
        var rect = new Rectangle(x, y, w, h);
        Raylib.UpdateTextureRec(tier.Pages[page], rect, pixels);
        return (page, rect);
    }

    static unsafe bool IsBlank(byte* p, int n)
    {
        for (int i = 0; i < n; i++) if (p[i] != 0) return false;
        return true;
    }

    /// <summary>Finds room for a w x h box: left to right along shelves, a new page when full.</summary>
    static (int Page, int X, int Y) Place(Tier tier, int w, int h)
    {
        if (tier.Pages.Count == 0) tier.Pages.Add(NewPage());
        if (tier.X + w > PageSize) { tier.X = 0; tier.Y += tier.RowHeight; tier.RowHeight = 0; }
        if (tier.Y + h > PageSize)
        {
            tier.Pages.Add(NewPage());
            tier.X = tier.Y = tier.RowHeight = 0;
        }
        var at = (tier.Pages.Count - 1, tier.X, tier.Y);
        tier.X += w;
        tier.RowHeight = Math.Max(tier.RowHeight, h);
        return at;
    }

    static unsafe Texture2D NewPage()
    {
        var image = new Image
        {
            Data = NativeMemory.AllocZeroed((nuint)(PageSize * PageSize * 2)),
            Width = PageSize,
            Height = PageSize,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        var tex = Raylib.LoadTextureFromImage(image);
        NativeMemory.Free(image.Data);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }
}
