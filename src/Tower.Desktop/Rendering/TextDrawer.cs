using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tower.Desktop.Text;
using Tower.Engine.Nodes;

namespace Tower.Desktop.Rendering;

/// <summary>
/// Measures, wraps and draws the game's text with the bundled Chinese font, and with a system Chinese
/// font for characters the bundle lacks (names the player types). Glyphs are rasterised on first use,
/// a batch per text, into shared atlas pages, at a few bake sizes so that text from 18 to 100 canvas
/// pixels is always drawn from a bitmap at most about twice its size. Sizes are the em size in canvas
/// pixels: a Chinese character of size 30 is about 30 pixels wide.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    /// <summary>Line pitch as a multiple of the size.</summary>
    public const float LineHeight = 1.25f;
    /// <summary>From the top of a line to its baseline, as a multiple of the size: half the leading
    /// above the ideographic em box, whose top is 0.88 em above the baseline.</summary>
    const float BaselineDrop = (LineHeight - 1f) / 2f + 0.88f;
    const int Padding = 2;
    const int PageSize = 1024;
    const int Missing = '□';

    static readonly float[] BakeSizes = [36, 72, 128];

    static readonly string[] SystemFonts =
    [
        // Linux
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Regular.otf",
        "/usr/share/fonts/noto-cjk/NotoSansCJKsc-Regular.otf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/wenquanyi/wqy-microhei/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/wenquanyi/wqy-zenhei/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        // Windows
        "%WINDIR%/Fonts/msyh.ttc",
        "%WINDIR%/Fonts/msyh.ttf",
        "%WINDIR%/Fonts/simhei.ttf",
        "%WINDIR%/Fonts/Deng.ttf",
        "%WINDIR%/Fonts/simsun.ttc",
        // macOS
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/Hiragino Sans GB.ttc",
        "/System/Library/Fonts/STHeiti Medium.ttc",
        "/System/Library/Fonts/STHeiti Light.ttc",
        "/System/Library/Fonts/Supplemental/Songti.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
    ];

    /// <summary>One font file, made ready for raylib, with its coverage, vertical metrics and the
    /// tables that give exact advances (raylib rounds them down to whole pixels of the bake).</summary>
    sealed class Face
    {
        public required byte[] Data { get; init; }
        public required FontCoverage Coverage { get; init; }
        public required int UnitsPerEm { get; init; }
        public required int Ascender { get; init; }
        public required int Descender { get; init; }
        public int Hmtx { get; init; } = -1;
        public int LongMetrics { get; init; }
        public int Cmap { get; init; } = -1;

        /// <summary>The advance of a character in ems, or null when the tables do not say.</summary>
        public float? AdvanceOf(int cp)
        {
            if (Hmtx < 0 || Cmap < 0 || LongMetrics <= 0) return null;
            try
            {
                int glyph = GlyphOf(Data, Cmap, cp);
                if (glyph <= 0) return null;
                int at = Hmtx + 4 * Math.Min(glyph, LongMetrics - 1);
                return BinaryPrimitives.ReadUInt16BigEndian(Data.AsSpan(at)) / (float)UnitsPerEm;
            }
            catch (ArgumentOutOfRangeException) { return null; }
        }
    }

    /// <summary>A baked glyph. X, Y, W, H place its padded bitmap relative to the pen on the baseline,
    /// and Advance moves the pen, all in ems; Page -1 is a glyph with nothing to draw (a space).</summary>
    readonly record struct Glyph(int Page, Rectangle Source, float X, float Y, float W, float H, float Advance);

    /// <summary>The glyphs of one bake size and the atlas pages they live on.</summary>
    sealed class Tier(float em)
    {
        public readonly float Em = em;
        public readonly Dictionary<int, Glyph> Glyphs = new();
        public readonly List<Texture2D> Pages = new();
        public int X, Y, RowHeight;
    }

    readonly Face primary;
    Face? fallback;
    string? fallbackPath;
    readonly Tier[] tiers = BakeSizes.Select(s => new Tier(s)).ToArray();
    readonly List<int> toBakePrimary = new(), toBakeFallback = new();
    readonly List<int> unresolved = new();
    readonly Dictionary<(string, float, float), List<string>> wrapCache = new();

    /// <summary>Time spent rasterising glyphs so far, for the debug log and benchmarks.</summary>
    public TimeSpan BakeTime { get; private set; }
    /// <summary>Glyphs rasterised so far, over all bake sizes.</summary>
    public int BakedGlyphs { get; private set; }

    /// <summary>Loads content/Fonts/TowerSans.otf. The system fallback font is found now and read the
    /// first time a character needs it. Needs a raylib window (a GL context) to draw.</summary>
    /// <param name="fallbackFont">a font file to use instead of searching the system's fonts</param>
    public TextDrawer(string contentRoot, string? fallbackFont = null)
    {
        fallbackPath = fallbackFont ?? FindSystemFont();
        var bundled = Path.Combine(contentRoot, "Fonts", "TowerSans.otf");
        Face? face = File.Exists(bundled) ? LoadFace(bundled) : null;
        if (face == null)
        {
            // without the bundle (a stripped install) the system font does all the work
            face = fallbackPath != null ? LoadFace(fallbackPath) : null;
            fallbackPath = null;
        }
        primary = face ?? throw new FileNotFoundException($"no font: neither {bundled} nor a system Chinese font was found");
    }

    /// <summary>The first Chinese font of the system that exists, or null.</summary>
    public static string? FindSystemFont()
    {
        var windir = Environment.GetEnvironmentVariable("WINDIR") ?? "C:/Windows";
        foreach (var p in SystemFonts)
        {
            var path = p.Replace("%WINDIR%", windir);
            if (File.Exists(path)) return path;
        }
        return null;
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

    /// <summary>Breaks text into lines no wider than width: between any two Chinese characters, at
    /// spaces between Latin words (a word wider than the line is split), and at every "\n".</summary>
    public List<string> Wrap(string text, float size, float width) => [.. WrapCached(text, size, width)];

    /// <summary>Wrap, remembered: labels wrap the same text every frame. The list is shared.</summary>
    List<string> WrapCached(string text, float size, float width)
    {
        var key = (text, size, width);
        if (wrapCache.TryGetValue(key, out var cached)) return cached;
        var tier = TierFor(size);
        Ensure(text, tier);
        var lines = Wrap(text, width, cp => Advance(tier, cp) * size);
        if (wrapCache.Count > 1024) wrapCache.Clear();
        wrapCache[key] = lines;
        return lines;
    }

    /// <summary>
    /// Draws text in a box: lines stacked LineHeight x size apart, each placed by align, the block
    /// placed by valign (0 top, 0.5 middle, 1 bottom). Text larger than the box overflows it.
    /// </summary>
    public void Draw(string text, Rect box, float size, Colour colour, TextAlign align, float valign, bool wrap, bool outline)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || colour.A <= 0) return;
        var tier = TierFor(size);
        Ensure(text, tier);
        List<string> lines = WrapCached(text, size, wrap ? box.W : float.PositiveInfinity);
        float pitch = LineHeight * size;
        float top = box.Y + (box.H - lines.Count * pitch) * Math.Clamp(valign, 0f, 1f);
        var tint = ToColor(colour);

        Span<Vector2> pens = lines.Count <= 64 ? stackalloc Vector2[lines.Count] : new Vector2[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            float w = 0;
            foreach (var r in lines[i].EnumerateRunes()) w += Advance(tier, r.Value) * size;
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.Right - w,
                _ => box.X + (box.W - w) / 2,
            };
            pens[i] = new Vector2(MathF.Round(x), MathF.Round(top + i * pitch + BaselineDrop * size));
        }

        if (outline)
        {
            // copies of the text, dark, on a ring around it (two rings when the outline is thick,
            // so its corners stay solid)
            float o = MathF.Max(1.5f, size * 0.05f);
            int around = o > 2.5f ? 16 : 8;
            int copies = around + (o > 3f ? 8 : 0);
            // the copies pile up: give each the alpha that makes about a third of them add up to
            // the text's own, so fading text fades its outline too
            float want = 0.95f * tint.A / 255f;
            float each = 1 - MathF.Pow(1 - want, 3f / copies);
            var dark = new Color(20, 12, 8, (int)MathF.Round(255 * each));
            for (int ring = o > 3f ? 2 : 1; ring >= 1; ring--)
            {
                float radius = o * ring / (o > 3f ? 2 : 1);
                int count = ring == 1 && o > 3f ? 8 : around;
                for (int k = 0; k < count; k++)
                {
                    float a = k * 2 * MathF.PI / count;
                    var d = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
                    for (int i = 0; i < lines.Count; i++) DrawLine(lines[i], tier, pens[i] + d, size, dark);
                }
            }
        }
        for (int i = 0; i < lines.Count; i++) DrawLine(lines[i], tier, pens[i], size, tint);
    }

    /// <summary>Draws one line with its baseline starting at pen.</summary>
    void DrawLine(string line, Tier tier, Vector2 pen, float size, Color tint)
    {
        foreach (var r in line.EnumerateRunes())
        {
            if (!tier.Glyphs.TryGetValue(r.Value, out var g)) continue;
            if (g.Page >= 0)
            {
                var dst = new Rectangle(pen.X + g.X * size, pen.Y + g.Y * size, g.W * size, g.H * size);
                Raylib.DrawTexturePro(tier.Pages[g.Page], g.Source, dst, Vector2.Zero, 0, tint);
            }
            pen.X += g.Advance * size;
        }
    }

    /// <summary>The line-breaking rules, apart from the font: advance gives a codepoint's width.</summary>
    public static List<string> Wrap(string text, float width, Func<int, float> advance)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        float lineW = 0;
        bool hasContent = false;

        void Emit()
        {
            // spaces at the end of a broken line do not show
            int end = line.Length;
            while (end > 0 && line[end - 1] == ' ') end--;
            lines.Add(line.ToString(0, end));
            line.Clear();
            lineW = 0;
            hasContent = false;
        }

        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            int i = 0;
            bool firstOfParagraph = true;
            while (i < paragraph.Length)
            {
                // next token: a run of spaces, one character that may break anywhere, or a word
                int start = i;
                var first = Rune.GetRuneAt(paragraph, i);
                TokenKind kind = first.Value == ' ' || first.Value == '\t' ? TokenKind.Space
                    : BreaksAnywhere(first.Value) ? TokenKind.Ideograph : TokenKind.Word;
                i += first.Utf16SequenceLength;
                if (kind != TokenKind.Ideograph)
                    while (i < paragraph.Length)
                    {
                        var r = Rune.GetRuneAt(paragraph, i);
                        bool space = r.Value == ' ' || r.Value == '\t';
                        if (kind == TokenKind.Space ? !space : space || BreaksAnywhere(r.Value)) break;
                        i += r.Utf16SequenceLength;
                    }
                string token = paragraph[start..i];
                if (kind == TokenKind.Space) token = token.Replace('\t', ' ');
                float w = 0;
                foreach (var r in token.EnumerateRunes()) w += advance(r.Value);

                if (kind == TokenKind.Space)
                {
                    // a wrapped line does not start with the spaces it broke at
                    if (hasContent || firstOfParagraph) { line.Append(token); lineW += w; }
                    continue;
                }
                firstOfParagraph = false;
                if (!hasContent || lineW + w <= width + 0.01f)
                {
                    if (hasContent || w <= width + 0.01f) { line.Append(token); lineW += w; hasContent = true; continue; }
                    // a word wider than a whole line: split it where it must
                    foreach (var r in token.EnumerateRunes())
                    {
                        float rw = advance(r.Value);
                        if (hasContent && lineW + rw > width + 0.01f) Emit();
                        line.Append(r.ToString());
                        lineW += rw;
                        hasContent = true;
                    }
                    continue;
                }
                if (kind == TokenKind.Ideograph && NoLineStart(first.Value))
                {
                    // closing punctuation hangs past the edge rather than start a line
                    line.Append(token);
                    lineW += w;
                    continue;
                }
                Emit();
                i = start; // place the token again on the fresh line
            }
            Emit();
        }
        return lines;
    }

    enum TokenKind { Space, Ideograph, Word }

    /// <summary>Chinese, Japanese and Korean characters, full-width forms, CJK punctuation and emoji:
    /// a line may break before or after any of them.</summary>
    static bool BreaksAnywhere(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x1F000 and <= 0x1FAFF
            or >= 0x20000 and <= 0x3FFFF
        || cp is 0x2014 or 0x2026 or 0x00B7 or 0x25CF;

    static bool NoLineStart(int cp) => "，。、！？；：）」』》〉】〕”’…—·～％,.!?;:)]}".Contains((char)cp);

    Tier TierFor(float size)
    {
        for (int i = 0; i < tiers.Length - 1; i++)
            if (size <= tiers[i].Em * 1.06f) return tiers[i];
        return tiers[^1];
    }

    float Advance(Tier tier, int cp) => tier.Glyphs.TryGetValue(cp, out var g) ? g.Advance : 0;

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
                var (page, x, y) = Place(tier, pw, ph);
                // white with the coverage as alpha, so the tint colours it
                var pixels = new byte[pw * ph * 2];
                for (int row = 0; row < ph; row++)
                    for (int col = 0; col < pw; col++)
                    {
                        int at = (row * pw + col) * 2;
                        pixels[at] = 255;
                        int sr = row - Padding, sc = col - Padding;
                        if (sr >= 0 && sr < h && sc >= 0 && sc < w) pixels[at + 1] = src[sr * w + sc];
                    }
                var rect = new Rectangle(x, y, pw, ph);
                Raylib.UpdateTextureRec(tier.Pages[page], rect, pixels);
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

    static Face? LoadFace(string path)
    {
        try
        {
            var data = AsSingleFont(File.ReadAllBytes(path));
            if (data == null) return null;
            var (upem, asc, desc, hmtx, longMetrics, cmap) = Metrics(data);
            return new Face
            {
                Data = data, Coverage = new FontCoverage(data), UnitsPerEm = upem, Ascender = asc, Descender = desc,
                Hmtx = hmtx, LongMetrics = longMetrics, Cmap = cmap,
            };
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// raylib reads only a font that starts at the beginning of its file. For a collection (.ttc)
    /// the first font's table directory is copied over the collection header; its tables stay where
    /// they are, since their offsets count from the start of the file. Null when that cannot work.
    /// </summary>
    internal static byte[]? AsSingleFont(byte[] data)
    {
        if (data.Length < 16 || Encoding.ASCII.GetString(data, 0, 4) != "ttcf") return data;
        int font = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12)));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(font + 4));
        int length = 12 + 16 * tables;
        for (int i = 0; i < tables; i++)
        {
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(font + 12 + 16 * i + 8));
            if (offset < length) return null;
        }
        var directory = data.AsSpan(font, length).ToArray();
        directory.CopyTo(data, 0);
        return data;
    }

    /// <summary>Units per em (head), the ascender and descender (hhea) that raylib sizes by, where
    /// the advances are (hmtx) and the best Unicode character map (cmap, format 4 or 12).</summary>
    static (int UnitsPerEm, int Ascender, int Descender, int Hmtx, int LongMetrics, int Cmap) Metrics(byte[] data)
    {
        var b = data.AsSpan();
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        int tables = U16(b, 4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            string tag = Encoding.ASCII.GetString(data, record, 4);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(b[(record + 8)..]));
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0) throw new InvalidDataException("the font has no head or hhea table");
        int upem = U16(b, head + 18);
        int asc = BinaryPrimitives.ReadInt16BigEndian(b[(hhea + 4)..]);
        int desc = BinaryPrimitives.ReadInt16BigEndian(b[(hhea + 6)..]);
        if (upem <= 0 || asc - desc <= 0) throw new InvalidDataException("the font's metrics make no sense");
        int longMetrics = U16(b, hhea + 34);

        int best = -1, bestRank = 0;
        if (cmap >= 0)
            for (int i = 0, n = U16(b, cmap + 2); i < n; i++)
            {
                int record = cmap + 4 + 8 * i;
                int platform = U16(b, record), encoding = U16(b, record + 2);
                int sub = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(b[(record + 4)..]));
                int format = U16(b, sub);
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                int rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
                if (rank > bestRank) { best = sub; bestRank = rank; }
            }
        return (upem, asc, desc, hmtx, longMetrics, best);
    }

    /// <summary>The glyph a character maps to in a cmap subtable of format 4 or 12; 0 for none.</summary>
    static int GlyphOf(byte[] data, int table, int cp)
    {
        var b = data.AsSpan();
        if (U16(b, table) == 12)
        {
            int lo = 0, hi = checked((int)BinaryPrimitives.ReadUInt32BigEndian(b[(table + 12)..])) - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >>> 1, g = table + 16 + 12 * mid;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(b[g..]), end = BinaryPrimitives.ReadUInt32BigEndian(b[(g + 4)..]);
                if (cp < start) hi = mid - 1;
                else if (cp > end) lo = mid + 1;
                else return (int)(BinaryPrimitives.ReadUInt32BigEndian(b[(g + 8)..]) + (uint)cp - start);
            }
            return 0;
        }
        if (cp > 0xFFFF) return 0;
        int segments = U16(b, table + 6) / 2;
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        int l = 0, h = segments - 1;
        while (l < h)
        {
            int m = (l + h) >>> 1;
            if (U16(b, ends + 2 * m) < cp) l = m + 1; else h = m;
        }
        int s = l;
        int first = U16(b, starts + 2 * s);
        if (first > cp || U16(b, ends + 2 * s) < cp) return 0;
        int delta = U16(b, deltas + 2 * s), range = U16(b, ranges + 2 * s);
        if (range == 0) return (cp + delta) & 0xFFFF;
        int glyph = U16(b, ranges + 2 * s + range + 2 * (cp - first));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    internal static Color ToColor(Colour c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        foreach (var t in tiers)
        {
            foreach (var p in t.Pages) Raylib.UnloadTexture(p);
            t.Pages.Clear();
            t.Glyphs.Clear();
        }
        wrapCache.Clear();
    }
}
