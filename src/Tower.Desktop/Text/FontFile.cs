using System.Buffers.Binary;
using System.Text;

namespace Tower.Desktop.Text;

/// <summary>
/// The one reader of OpenType files in the game: OpenType (CFF), TrueType and collections (.ttc).
/// It finds a font's tables and reads what the text pipeline needs of them: the units per em (head),
/// the ascender and descender (hhea), the glyph count (maxp), each glyph's advance (hmtx) and the
/// best Unicode character map (cmap subtable format 12, else 4). Nothing here draws: the coverage
/// and the text drawer both read through it.
/// </summary>
public sealed class FontFile
{
    readonly byte[] _data;
    readonly int _hmtx = -1, _longMetrics, _cmap = -1;

    /// <summary>Reads the directory and the tables of one font of a file's bytes.</summary>
    /// <param name="fontIndex">which font of a collection (.ttc); ignored for a single font</param>
    /// <exception cref="InvalidDataException">not a font, a font index outside the collection, or a
    /// table that points outside the file</exception>
    public FontFile(byte[] fontData, int fontIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(fontData);
        _data = fontData;
        try
        {
            var b = Bytes;
            int font = 0;
            if (b.Length >= 12 && Tag(b, 0) == "ttcf")
            {
                int count = checked((int)U32(b, 8));
                if (fontIndex < 0 || fontIndex >= count)
                    throw new InvalidDataException($"font index {fontIndex} is outside the collection's {count} fonts");
                font = Offset(U32(b, 12 + 4 * fontIndex));
            }
            if (U32(b, font) != 0x00010000 && Tag(b, font) is not ("OTTO" or "true"))
                throw new InvalidDataException("not an OpenType or TrueType font");
            Directory = font;

            int head = -1, hhea = -1, maxp = -1;
            int tables = U16(b, font + 4);
            for (int i = 0; i < tables; i++)
            {
                int record = font + 12 + 16 * i;
                int offset = Offset(U32(b, record + 8));
                switch (Tag(b, record))
                {
                    case "head": head = offset; break;
                    case "hhea": hhea = offset; break;
                    case "hmtx": _hmtx = offset; break;
                    case "maxp": maxp = offset; break;
                    case "cmap": _cmap = offset; break;
                }
            }
            if (head >= 0) UnitsPerEm = U16(b, head + 18);
            if (hhea >= 0)
            {
                Ascender = BinaryPrimitives.ReadInt16BigEndian(b[(hhea + 4)..]);
                Descender = BinaryPrimitives.ReadInt16BigEndian(b[(hhea + 6)..]);
                _longMetrics = U16(b, hhea + 34);
            }
            HasMetrics = head >= 0 && hhea >= 0;
            GlyphCount = maxp >= 0 ? U16(b, maxp + 4) : int.MaxValue;
            HasCmapTable = _cmap >= 0;
            CharacterMap = _cmap >= 0 ? BestCharacterMap(b, _cmap) : -1;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException("the font is truncated or its offsets point outside the file");
        }
    }

    /// <summary>Where this font's table directory starts in the file (0 but for a collection's later fonts).</summary>
    public int Directory { get; }
    /// <summary>The file has head and hhea tables, so the sizes below are read from it.</summary>
    public bool HasMetrics { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    /// <summary>The glyphs the font has (maxp); every glyph number is taken as real without that table.</summary>
    public int GlyphCount { get; }
    /// <summary>The font has a cmap table at all.</summary>
    public bool HasCmapTable { get; }
    /// <summary>Where the Unicode character map read is (format 12 or 4); -1 when the font has none.</summary>
    public int CharacterMap { get; }

    ReadOnlySpan<byte> Bytes => _data;

    /// <summary>The glyph a character maps to; 0 (.notdef) for none.</summary>
    public int GlyphOf(int codepoint)
    {
        if (CharacterMap < 0) return 0;
        var b = Bytes;
        int table = CharacterMap;
        if (U16(b, table) == 12)
        {
            int lo = 0, hi = checked((int)U32(b, table + 12)) - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >>> 1, g = table + 16 + 12 * mid;
                uint start = U32(b, g), end = U32(b, g + 4);
                if (codepoint < start) hi = mid - 1;
                else if (codepoint > end) lo = mid + 1;
                else return (int)(U32(b, g + 8) + (uint)codepoint - start);
            }
            return 0;
        }
        if (codepoint > 0xFFFF || codepoint < 0) return 0;
        int segments = U16(b, table + 6) / 2;
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        int l = 0, h = segments - 1;
        while (l < h)
        {
            int m = (l + h) >>> 1;
            if (U16(b, ends + 2 * m) < codepoint) l = m + 1; else h = m;
        }
        int first = U16(b, starts + 2 * l);
        if (first > codepoint || U16(b, ends + 2 * l) < codepoint) return 0;
        int delta = U16(b, deltas + 2 * l), range = U16(b, ranges + 2 * l);
        if (range == 0) return (codepoint + delta) & 0xFFFF;
        int glyph = U16(b, ranges + 2 * l + range + 2 * (codepoint - first));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    /// <summary>A character's advance in ems from the hmtx table, or null when the tables do not say
    /// (no such table, no glyph for it, or a table cut short).</summary>
    public float? AdvanceOf(int codepoint)
    {
        if (_hmtx < 0 || CharacterMap < 0 || _longMetrics <= 0 || UnitsPerEm <= 0) return null;
        try
        {
            int glyph = GlyphOf(codepoint);
            if (glyph <= 0) return null;
            int at = _hmtx + 4 * Math.Min(glyph, _longMetrics - 1);
            return U16(Bytes, at) / (float)UnitsPerEm;
        }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>Every codepoint the character map gives a real glyph (neither .notdef nor past the
    /// glyph count), in the map's order; a codepoint may come twice.</summary>
    /// <exception cref="InvalidDataException">a map cut short or with a range that is no range</exception>
    public List<int> MappedCodepoints()
    {
        var found = new List<int>();
        if (CharacterMap < 0) return found;
        try
        {
            if (U16(Bytes, CharacterMap) == 12) ReadFormat12(Bytes, CharacterMap, GlyphCount, found);
            else ReadFormat4(Bytes, CharacterMap, GlyphCount, found);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException("the font is truncated or its offsets point outside the file");
        }
        return found;
    }

    /// <summary>
    /// raylib reads only a font that starts at the beginning of its file. For a collection (.ttc)
    /// the first font's table directory is copied over the collection header (in place); its tables
    /// stay where they are, since their offsets count from the start of the file. Null when that
    /// cannot work (a table lies where the directory would go); a single font is returned as it is.
    /// </summary>
    public static byte[]? AsSingleFont(byte[] data)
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

    // Full-repertoire tables (format 12) beat BMP-only ones (format 4); Windows and Unicode
    // platforms count alike. Symbol (3,0) and other encodings are not Unicode and are skipped.
    static int BestCharacterMap(ReadOnlySpan<byte> b, int cmap)
    {
        int best = -1, bestRank = 0;
        for (int i = 0, n = U16(b, cmap + 2); i < n; i++)
        {
            int record = cmap + 4 + 8 * i;
            int sub = cmap + Offset(U32(b, record + 4));
            int platform = U16(b, record), encoding = U16(b, record + 2);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            int format = U16(b, sub);
            int rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        return best;
    }

    static void ReadFormat4(ReadOnlySpan<byte> b, int table, int glyphCount, List<int> found)
    {
        int segments = U16(b, table + 6) / 2;
        int ends = table + 14;
        int starts = ends + 2 * segments + 2; // past reservedPad
        int deltas = starts + 2 * segments;
        int rangeOffsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(b, ends + 2 * s);
            int start = U16(b, starts + 2 * s);
            int delta = U16(b, deltas + 2 * s);
            int rangeOffsetAt = rangeOffsets + 2 * s;
            int rangeOffset = U16(b, rangeOffsetAt);
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(b, rangeOffsetAt + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < glyphCount) found.Add(c);
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> b, int table, int glyphCount, List<int> found)
    {
        uint groups = U32(b, table + 12);
        for (uint g = 0; g < groups; g++)
        {
            int group = checked(table + 16 + (int)(12 * g));
            uint start = U32(b, group), end = U32(b, group + 4), firstGlyph = U32(b, group + 8);
            if (end < start || end > 0x10FFFF)
                throw new InvalidDataException($"cmap group U+{start:X}..U+{end:X} is not a valid range");
            for (uint c = start; c <= end; c++)
            {
                ulong glyph = firstGlyph + (ulong)(c - start);
                if (glyph != 0 && glyph < (ulong)glyphCount) found.Add((int)c);
            }
        }
    }

    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
    static string Tag(ReadOnlySpan<byte> b, int at) => Encoding.ASCII.GetString(b.Slice(at, 4));
    static int Offset(uint value) =>
        value <= int.MaxValue ? (int)value : throw new InvalidDataException("an offset points outside the file");
}
