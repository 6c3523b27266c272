using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tower.Desktop.Text;

namespace Tower.Desktop.Rendering;

/// <summary>Glyphs rasterised on first use into the atlas pages of their bake size.</summary>
public sealed partial class TextDrawer
{
    /// <summary>Bakes whatever glyphs of text this tier does not have yet.</summary>
    void Ensure(string text, Tier tier)
    {
        _toBakePrimary.Clear();
        _toBakeFallback.Clear();
        _unresolved.Clear();
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (tier.Glyphs.ContainsKey(cp) || _toBakePrimary.Contains(cp) || _toBakeFallback.Contains(cp) || _unresolved.Contains(cp))
                continue;
            if (cp < 0x20 || cp is 0x7F or 0x200B or 0xFEFF)
            {
                // control characters and invisible marks take no room ("\t" is two spaces' worth)
                if (cp == '\t') { _unresolved.Add(cp); continue; }
                tier.Glyphs[cp] = new Glyph(-1, default, 0, 0, 0, 0, 0);
                continue;
            }
            if (_primary.Coverage.Contains(cp)) _toBakePrimary.Add(cp);
            else if (Fallback() is { } f && f.Coverage.Contains(cp)) _toBakeFallback.Add(cp);
            else _unresolved.Add(cp);
        }
        if (_toBakePrimary.Count == 0 && _toBakeFallback.Count == 0 && _unresolved.Count == 0) return;

        // stand-ins for what no font has: a box, or a question mark
        int stand = _primary.Coverage.Contains(Missing) ? Missing : '?';
        if (_unresolved.Count > 0 && !tier.Glyphs.ContainsKey(stand) && !_toBakePrimary.Contains(stand)) _toBakePrimary.Add(stand);
        if (_unresolved.Contains('\t') && !tier.Glyphs.ContainsKey(' ') && !_toBakePrimary.Contains(' ')) _toBakePrimary.Add(' ');

        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (_toBakePrimary.Count > 0) Bake(_primary, tier, _toBakePrimary);
        if (_toBakeFallback.Count > 0) Bake(_fallback!, tier, _toBakeFallback);
        BakeTime += clock.Elapsed;

        foreach (int cp in _unresolved)
        {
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
        if (_fallback == null && _fallbackPath != null)
        {
            _fallback = LoadFace(_fallbackPath);
            _fallbackPath = null;
        }
        return _fallback;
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
                if (tier.MetricsOnly)
                {
                    // measured from, never drawn from: no bitmap kept (page 0 marks a glyph with pixels)
                    tier.Glyphs[cps[i]] = new Glyph(0, new Rectangle(0, 0, pw, ph),
                        (gi.OffsetX - Padding) / em, (gi.OffsetY - ascentPx - Padding) / em, pw / em, ph / em, advance);
                    continue;
                }
                var alpha = new byte[pw * ph];
                for (int row = 0; row < h; row++)
                    new ReadOnlySpan<byte>(src + row * w, w).CopyTo(alpha.AsSpan((row + Padding) * pw + Padding, w));
                // kept for the outline, made when the glyph is first drawn outlined
                var (page, rect) = Upload(tier, pw, ph, alpha);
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

    /// <summary>Puts a w x h coverage bitmap into the tier's pages: white, with the coverage as alpha,
    /// so the tint colours it. While text is only being made ready (away from the window's thread)
    /// the place is taken and the pixels wait in the tier's queue for the next draw.</summary>
    (int Page, Rectangle Rect) Upload(Tier tier, int w, int h, byte[] alpha)
    {
        var (page, x, y) = Place(tier, w, h);
        var pixels = new byte[w * h * 2];
        for (int i = 0; i < alpha.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = alpha[i];
        }
        var rect = new Rectangle(x, y, w, h);
        if (_preparing) tier.Uploads.Add((page, rect, pixels));
        else UpdatePage(tier, page, rect, pixels);
        return (page, rect);
    }

    /// <summary>Puts what was made ready into the tier's pages (making the pages it needs): called on
    /// the window's thread before anything of the tier is drawn.</summary>
    static void FlushUploads(Tier tier)
    {
        foreach (var (page, rect, pixels) in tier.Uploads) UpdatePage(tier, page, rect, pixels);
        tier.Uploads.Clear();
    }

    static unsafe void UpdatePage(Tier tier, int page, Rectangle rect, byte[] pixels)
    {
        if (tier.Pages[page].Id == 0) tier.Pages[page] = NewPage(GlyphAtlas.PageSide(page));
        fixed (byte* p = pixels) Raylib.UpdateTextureRec(tier.Pages[page], rect, p);
    }

    static unsafe bool IsBlank(byte* p, int n)
    {
        for (int i = 0; i < n; i++) if (p[i] != 0) return false;
        return true;
    }

    /// <summary>Finds room for a w x h box in the tier's atlas. A page opened while text is being made
    /// ready is made (it needs the window) at its first upload.</summary>
    (int Page, int X, int Y) Place(Tier tier, int w, int h)
    {
        var at = tier.Atlas.Place(w, h);
        while (tier.Pages.Count < tier.Atlas.PageCount)
            tier.Pages.Add(_preparing ? default : NewPage(GlyphAtlas.PageSide(tier.Pages.Count)));
        return at;
    }

    static unsafe Texture2D NewPage(int side)
    {
        var image = new Image
        {
            Data = NativeMemory.AllocZeroed((nuint)(side * side * 2)),
            Width = side,
            Height = side,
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
