using System.Numerics;
using Raylib_cs;

namespace Tower.Desktop.Rendering;

/// <summary>
/// Outlined text: a dark rim around every glyph, as thick as 5 % of the size (1.5 canvas pixels at
/// least). The rim is what dark copies of the glyph on a ring around it add up to (two rings when it
/// is thick, so its corners stay solid), each copy as opaque as makes about three of them reach 95 %;
/// that sum is worked out once per glyph and rim, on the CPU, into a bitmap of its own in the atlas,
/// so each glyph of outlined text is drawn as two quads, the rim and the glyph.
/// </summary>
public sealed partial class TextDrawer
{
    static readonly Color OutlineColour = new(20, 12, 8, 255);

    /// <summary>The rim of text of this size, in the pixels of a bake at emPx pixels per em: its
    /// radius in eighths of a pixel and the ring pattern (0: one ring of 8, 1: one ring of 16, 2: 16
    /// and an inner ring of 8), packed into one number.</summary>
    public static int OutlineStyle(float size, float emPx)
    {
        float o = MathF.Max(1.5f, size * 0.05f);
        int pattern = o > 3f ? 2 : o > 2.5f ? 1 : 0;
        int eighths = Math.Max(1, (int)MathF.Round(o * emPx / size * 8));
        return eighths * 4 + pattern;
    }

    /// <summary>The copies' offsets, in bake pixels, for a style.</summary>
    static Vector2[] RimOffsets(int style)
    {
        float radius = (style >> 2) / 8f;
        int pattern = style & 3;
        int around = pattern == 0 ? 8 : 16;
        var offsets = new List<Vector2>(around + 8);
        for (int k = 0; k < around; k++)
        {
            float a = k * 2 * MathF.PI / around;
            offsets.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        if (pattern == 2)
            for (int k = 0; k < 8; k++)
            {
                float a = k * 2 * MathF.PI / 8;
                offsets.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius / 2);
            }
        return [.. offsets];
    }

    /// <summary>
    /// The rim around a w x h coverage bitmap, margin pixels wider on every side: at each pixel, one
    /// less the product of what every copy leaves through, each copy's coverage sampled between
    /// pixels as the graphics card samples a glyph drawn at a fraction of a pixel.
    /// </summary>
    public static byte[] Rim(byte[] coverage, int w, int h, int style, out int margin)
    {
        var offsets = RimOffsets(style);
        float radius = (style >> 2) / 8f;
        margin = (int)MathF.Ceiling(radius) + 1;
        int m = margin;
        // the coverage in a zero border wide enough for any sample
        int pad = 2 * m + 2;
        int gw = w + 2 * pad, gh = h + 2 * pad;
        var grid = new float[gw * gh];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                grid[(y + pad) * gw + x + pad] = coverage[y * w + x] / 255f;

        int ow = w + 2 * m, oh = h + 2 * m;
        var through = new float[ow * oh];
        Array.Fill(through, 1f);
        float each = 1 - MathF.Pow(1 - 0.95f, 3f / offsets.Length);
        int lanes = Vector<float>.Count;
        foreach (var d in offsets)
        {
            // output pixel x reads the grid at x + (pad - m) - d: whole part and fraction
            float sx = pad - m - d.X, sy = pad - m - d.Y;
            int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
            float fx = sx - ix, fy = sy - iy;
            float w00 = (1 - fx) * (1 - fy) * each, w10 = fx * (1 - fy) * each, w01 = (1 - fx) * fy * each, w11 = fx * fy * each;
            var v00 = new Vector<float>(w00);
            var v10 = new Vector<float>(w10);
            var v01 = new Vector<float>(w01);
            var v11 = new Vector<float>(w11);
            var one = Vector<float>.One;
            for (int y = 0; y < oh; y++)
            {
                var top = grid.AsSpan((y + iy) * gw + ix);
                var bottom = grid.AsSpan((y + iy + 1) * gw + ix);
                var row = through.AsSpan(y * ow, ow);
                int x = 0;
                for (; x + lanes <= ow; x += lanes)
                {
                    var a = new Vector<float>(top[x..]) * v00 + new Vector<float>(top[(x + 1)..]) * v10
                          + new Vector<float>(bottom[x..]) * v01 + new Vector<float>(bottom[(x + 1)..]) * v11;
                    (new Vector<float>(row[x..]) * (one - a)).CopyTo(row[x..]);
                }
                for (; x < ow; x++)
                {
                    float a = top[x] * w00 + top[x + 1] * w10 + bottom[x] * w01 + bottom[x + 1] * w11;
                    row[x] *= 1 - a;
                }
            }
        }
        var rim = new byte[ow * oh];
        for (int i = 0; i < rim.Length; i++) rim[i] = (byte)Math.Clamp(MathF.Round((1 - through[i]) * 255), 0, 255);
        return rim;
    }

    /// <summary>The rim of a baked glyph in a style, made and put in the atlas on first use.</summary>
    Glyph OutlineOf(Tier tier, int cp, in Glyph g, int style)
    {
        if (tier.Outlines.TryGetValue((cp, style), out var rim)) return rim;
        if (!tier.Coverage.TryGetValue(cp, out var coverage)) return new Glyph(-1, default, 0, 0, 0, 0, g.Advance);
        int w = (int)g.Source.Width, h = (int)g.Source.Height;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var alpha = Rim(coverage, w, h, style, out int margin);
        var (page, rect) = Upload(tier, w + 2 * margin, h + 2 * margin, alpha);
        BakeTime += clock.Elapsed;
        float em = w / g.W; // bake pixels per em
        rim = new Glyph(page, rect, g.X - margin / em, g.Y - margin / em, (w + 2 * margin) / em, (h + 2 * margin) / em, g.Advance);
        tier.Outlines[(cp, style)] = rim;
        return rim;
    }

    /// <summary>Draws the rims of one line with its baseline starting at pen.</summary>
    void DrawOutlineLine(string line, Tier tier, Vector2 pen, float size, Color tint)
    {
        foreach (var r in line.EnumerateRunes())
        {
            if (!tier.Glyphs.TryGetValue(r.Value, out var g)) continue;
            if (g.Page >= 0)
            {
                var rim = OutlineOf(tier, r.Value, g, OutlineStyle(size, g.Source.Width / g.W));
                if (rim.Page >= 0)
                {
                    var dst = new Rectangle(pen.X + rim.X * size, pen.Y + rim.Y * size, rim.W * size, rim.H * size);
                    Raylib.DrawTexturePro(tier.Pages[rim.Page], rim.Source, dst, Vector2.Zero, 0, tint);
                    DrawRecording.Current?.Rim(tier.Pages[rim.Page], rim.Source, dst, tint);
                }
            }
            pen.X += g.Advance * size;
        }
    }
}
