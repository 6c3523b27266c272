using System.Numerics;
using Raylib_cs;
using Tower.Desktop.Text;
using Tower.Engine.Nodes;

namespace Tower.Desktop.Rendering;

/// <summary>
/// Measures, wraps and draws the game's text with the bundled Chinese font, and with a system Chinese
/// font for characters the bundle lacks (names the player types). Glyphs are rasterised on first use,
/// a batch per text. Lines are measured at a few bake sizes (the same in every window) and each glyph
/// is drawn from a bake of the size it takes in the window (see TextDrawer.Pixels.cs), from shared
/// atlas pages. Sizes are the em size in canvas pixels: a Chinese character of size 30 is about 30
/// pixels wide.
/// </summary>
public sealed partial class TextDrawer : IDisposable
{
    /// <summary>Line pitch as a multiple of the size.</summary>
    public const float LineHeight = 1.25f;
    /// <summary>From the top of a line to its baseline, as a multiple of the size: half the leading
    /// above the ideographic em box, whose top is 0.88 em above the baseline.</summary>
    const float BaselineDrop = (LineHeight - 1f) / 2f + 0.88f;
    const int Padding = 2;
    const int Missing = '□';

    static readonly float[] BakeSizes = [36, 72, 128];

    /// <summary>A baked glyph. X, Y, W, H place its padded bitmap relative to the pen on the baseline,
    /// and Advance moves the pen, all in ems; Page -1 is a glyph with nothing to draw (a space).</summary>
    readonly record struct Glyph(int Page, Rectangle Source, float X, float Y, float W, float H, float Advance);

    /// <summary>The glyphs of one bake size and the atlas pages they live on.</summary>
    sealed class Tier(float em, bool metricsOnly = false)
    {
        public readonly float Em = em;
        /// <summary>A bake that lines are measured and placed by; glyphs are drawn from the look bakes.</summary>
        public readonly bool MetricsOnly = metricsOnly;
        public readonly Dictionary<int, Glyph> Glyphs = new();
        /// <summary>Each baked glyph's padded coverage, one byte a pixel, as in the page.</summary>
        public readonly Dictionary<int, byte[]> Coverage = new();
        /// <summary>Pre-drawn outlines by glyph and outline style.</summary>
        public readonly Dictionary<(int Codepoint, int Style), Glyph> Outlines = new();
        /// <summary>Bitmaps made ready away from the window, waiting to be put into their pages.</summary>
        public readonly List<(int Page, Rectangle Rect, byte[] Pixels)> Uploads = new();
        public readonly List<Texture2D> Pages = new();
        public readonly GlyphAtlas Atlas = new();
        /// <summary>The draw that last used it (look bakes only).</summary>
        public long LastUsed;
    }

    readonly Face _primary;
    Face? _fallback;
    string? _fallbackPath;
    readonly Tier[] _tiers = BakeSizes.Select(s => new Tier(s, metricsOnly: true)).ToArray();
    readonly List<int> _toBakePrimary = new(), _toBakeFallback = new();
    readonly List<int> _unresolved = new();
    readonly Dictionary<(string, float, float), List<string>> _wrapCache = new();

    /// <summary>Time spent rasterising glyphs so far, for the debug log and benchmarks.</summary>
    public TimeSpan BakeTime { get; private set; }
    /// <summary>Glyphs rasterised so far, over all bake sizes.</summary>
    public int BakedGlyphs { get; private set; }

    /// <summary>Loads content/Fonts/TowerSans.otf. The system fallback font is found now and read the
    /// first time a character needs it. Needs a raylib window (a GL context) to draw.</summary>
    /// <param name="fallbackFont">a font file to use instead of searching the system's fonts</param>
    public TextDrawer(string contentRoot, string? fallbackFont = null)
    {
        _fallbackPath = fallbackFont ?? FindSystemFont();
        var bundled = Path.Combine(contentRoot, "Fonts", "TowerSans.otf");
        Face? face = File.Exists(bundled) ? LoadFace(bundled) : null;
        if (face == null)
        {
            // without the bundle (a stripped install) the system font does all the work
            face = _fallbackPath != null ? LoadFace(_fallbackPath) : null;
            _fallbackPath = null;
        }
        _primary = face ?? throw new FileNotFoundException($"no font: neither {bundled} nor a system Chinese font was found");
    }

    /// <summary>Width of the widest line and height of all lines (explicit line breaks only).</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var tier = TierFor(size);
        Ensure(text, tier);
        float widest = 0;
        int lines = 1;
        float w = 0;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n') { widest = MathF.Max(widest, w); w = 0; lines++; continue; }
            w += Advance(tier, r.Value) * size;
        }
        widest = MathF.Max(widest, w);
        return new Vector2(widest, lines * LineHeight * size);
    }

    /// <summary>Width of one line of text (line breaks count as nothing).</summary>
    public float LineWidth(string text, float size)
    {
        var tier = TierFor(size);
        Ensure(text, tier);
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += Advance(tier, r.Value) * size;
        return w;
    }

    /// <summary>Breaks text into lines no wider than width by the <see cref="LineBreaker"/>'s rules,
    /// measured in this font at that size.</summary>
    public List<string> Wrap(string text, float size, float width) => [.. WrapCached(text, size, width)];

    /// <summary>Wrap, remembered: labels wrap the same text every frame. The list is shared.</summary>
    List<string> WrapCached(string text, float size, float width)
    {
        var key = (text, size, width);
        if (_wrapCache.TryGetValue(key, out var cached)) return cached;
        var tier = TierFor(size);
        Ensure(text, tier);
        var lines = LineBreaker.Wrap(text, width, cp => Advance(tier, cp) * size);
        if (_wrapCache.Count > 1024) _wrapCache.Clear();
        _wrapCache[key] = lines;
        return lines;
    }

    /// <summary>
    /// Draws text in a box: lines stacked LineHeight x size apart, each placed by align, the block
    /// placed by valign (0 top, 0.5 middle, 1 bottom). Text larger than the box overflows it. A
    /// scale other than 1 draws it as its own size would be drawn in a box that much smaller,
    /// magnified (a label growing or shrinking with its node): it breaks and is baked as at its own size.
    /// </summary>
    public void Draw(string text, Rect box, float size, Colour colour, TextAlign align, float valign, bool wrap, bool outline,
        float scale = 1)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || colour.A <= 0 || scale <= 0) return;
        _draws++;
        var tier = TierFor(size);
        var look = LookTier(size);
        if (look.Uploads.Count > 0) FlushUploads(look);
        // (a text already wrapped at this size has its glyphs: they were made before it was wrapped)
        List<string> lines = WrapCached(text, size, wrap ? box.W / scale : float.PositiveInfinity);
        // a scaled label is its own size's text drawn larger or smaller: the same lines and bake
        float drawn = size * scale;
        float pitch = LineHeight * drawn;
        float top = box.Y + (box.H - lines.Count * pitch) * Math.Clamp(valign, 0f, 1f);
        var tint = ToColor(colour);

        Span<Vector2> pens = lines.Count <= 64 ? stackalloc Vector2[lines.Count] : new Vector2[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            float w = 0;
            foreach (var r in lines[i].EnumerateRunes()) w += Advance(tier, r.Value) * drawn;
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.Right - w,
                _ => box.X + (box.W - w) / 2,
            };
            pens[i] = Snap(new Vector2(x, top + i * pitch + BaselineDrop * drawn));
        }

        if (outline)
        {
            // one pre-drawn outline under each glyph, dark, fading with the text
            var dark = OutlineColour with { A = tint.A };
            for (int i = 0; i < lines.Count; i++) DrawOutlineLine(lines[i], tier, look, pens[i], size, dark, drawn);
        }
        for (int i = 0; i < lines.Count; i++) DrawLine(lines[i], tier, look, pens[i], drawn, tint);
        if (Drawn != null) NoteDrawn(text, size, look);
    }

    /// <summary>Draws one line with its baseline starting at pen: placed by the layout's bake, drawn
    /// from the look bake.</summary>
    void DrawLine(string line, Tier tier, Tier look, Vector2 pen, float size, Color tint)
    {
        foreach (var r in line.EnumerateRunes())
        {
            if (!tier.Glyphs.TryGetValue(r.Value, out var layout)) continue;
            if (layout.Page != -1 && LookGlyph(look, line, r.Value, out var g) && g.Page >= 0)
            {
                var dst = Place(pen, g, size);
                Raylib.DrawTexturePro(look.Pages[g.Page], g.Source, dst, Vector2.Zero, 0, tint);
                DrawRecording.Current?.Texture(look.Pages[g.Page], g.Source, dst, tint);
            }
            pen.X += layout.Advance * size;
        }
    }

    Tier TierFor(float size)
    {
        for (int i = 0; i < _tiers.Length - 1; i++)
            if (size <= _tiers[i].Em * 1.06f) return _tiers[i];
        return _tiers[^1];
    }

    static float Advance(Tier tier, int cp) => tier.Glyphs.TryGetValue(cp, out var g) ? g.Advance : 0;

    internal static Color ToColor(Colour c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        foreach (var t in _tiers.Concat(_lookTiers.Values))
        {
            foreach (var p in t.Pages) if (p.Id != 0) Raylib.UnloadTexture(p);
            t.Uploads.Clear();
            t.Pages.Clear();
            t.Glyphs.Clear();
        }
        _wrapCache.Clear();
        _lookTiers.Clear();
    }
}
