using System.Numerics;
using Raylib_cs;
using Tower.Desktop.Text;

namespace Tower.Desktop.Rendering;

/// <summary>
/// Outlined text: a dark rim around every glyph (<see cref="GlyphRim"/>), worked out once per glyph
/// and rim into a bitmap of its own in the atlas, so each glyph of outlined text is drawn as two
/// quads, the rim and the glyph.
/// </summary>
public sealed partial class TextDrawer
{
    static readonly Color OutlineColour = new(20, 12, 8, 255);

    /// <summary>The rim style of text of this size at a bake of emPx pixels per em: see <see cref="GlyphRim.Style"/>.</summary>
    public static int OutlineStyle(float size, float emPx) => GlyphRim.Style(size, emPx);

    /// <summary>The rim around a coverage bitmap: see <see cref="GlyphRim.Of"/>.</summary>
    public static byte[] Rim(byte[] coverage, int w, int h, int style, out int margin) => GlyphRim.Of(coverage, w, h, style, out margin);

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

    /// <summary>Draws the rims of one line with its baseline starting at pen, from the look bake; a
    /// scaled text (drawn at another size than its own) keeps the rims of its own size.</summary>
    void DrawOutlineLine(string line, Tier tier, Tier look, Vector2 pen, float size, Color tint, float drawn = 0)
    {
        if (drawn <= 0) drawn = size;
        foreach (var r in line.EnumerateRunes())
        {
            if (!tier.Glyphs.TryGetValue(r.Value, out var layout)) continue;
            if (layout.Page != -1 && LookGlyph(look, line, r.Value, out var g) && g.Page >= 0)
            {
                var rim = OutlineOf(look, r.Value, g, OutlineStyle(size, g.Source.Width / g.W));
                if (rim.Page >= 0)
                {
                    var dst = Place(pen, rim, drawn);
                    Raylib.DrawTexturePro(look.Pages[rim.Page], rim.Source, dst, Vector2.Zero, 0, tint);
                    DrawRecording.Current?.Rim(look.Pages[rim.Page], rim.Source, dst, tint);
                }
            }
            pen.X += layout.Advance * drawn;
        }
    }
}
