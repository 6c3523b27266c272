using System.Numerics;

namespace Tower.Desktop.Text;

/// <summary>
/// The dark rim of outlined text, worked out on the CPU: around every glyph, as thick as 5 % of the
/// size (1.5 canvas pixels at least), what dark copies of the glyph on a ring around it add up to (two
/// rings when it is thick, so its corners stay solid), each copy as opaque as makes about three of
/// them reach 95 %. The drawer keeps each rim in the glyph atlas beside its glyph.
/// </summary>
public static class GlyphRim
{
    /// <summary>The rim of text of this size, in the pixels of a bake at emPx pixels per em: its
    /// radius in eighths of a pixel and the ring pattern (0: one ring of 8, 1: one ring of 16, 2: 16
    /// and an inner ring of 8), packed into one number.</summary>
    public static int Style(float size, float emPx)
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
    public static byte[] Of(byte[] coverage, int w, int h, int style, out int margin)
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

}
