using System.Buffers.Binary;
using System.Collections.ObjectModel;

namespace Tower.Desktop.Text;

/// <summary>
/// The characters a font has glyphs for, read from its 'cmap' table. Works on OpenType (CFF),
/// TrueType and font collections (.ttc); understands cmap subtable formats 4 and 12, which is what
/// every Unicode font carries. The renderer asks it which characters must come from a fallback font.
/// </summary>
public sealed class FontCoverage
{
    private readonly int[] _sorted;

    /// <summary>Reads the coverage of a font file's bytes.</summary>
    /// <param name="fontData">the whole font file</param>
    /// <param name="fontIndex">which font of a collection (.ttc) to read; ignored for single fonts</param>
    /// <exception cref="InvalidDataException">not a font, or a font without a Unicode cmap this class reads</exception>
    public FontCoverage(byte[] fontData, int fontIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(fontData);
        try
        {
            _sorted = Read(fontData, fontIndex);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException("the font is truncated or its offsets point outside the file");
        }
        Codepoints = new ReadOnlyCollection<int>(_sorted);
    }

    /// <summary>Reads the coverage of a font file on disk.</summary>
    public static FontCoverage FromFile(string path, int fontIndex = 0)
    {
        try
        {
            return new FontCoverage(File.ReadAllBytes(path), fontIndex);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Every codepoint that maps to a real glyph (not .notdef), in ascending order.</summary>
    public IReadOnlyCollection<int> Codepoints { get; }

    /// <summary>Whether the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Contains(int codepoint) => Array.BinarySearch(_sorted, codepoint) >= 0;

    private static int[] Read(byte[] data, int fontIndex)
    {
        var bytes = new ReadOnlySpan<byte>(data);
        int font = 0;
        if (bytes.Length >= 12 && Tag(bytes, 0) == "ttcf")
        {
            int count = checked((int)U32(bytes, 8));
            if (fontIndex < 0 || fontIndex >= count)
                throw new InvalidDataException($"font index {fontIndex} is outside the collection's {count} fonts");
            font = Offset(U32(bytes, 12 + 4 * fontIndex));
        }

        uint version = U32(bytes, font);
        if (version != 0x00010000 && Tag(bytes, font) is not ("OTTO" or "true"))
            throw new InvalidDataException("not an OpenType or TrueType font");

        int cmap = -1, maxp = -1;
        int tables = U16(bytes, font + 4);
        for (int i = 0; i < tables; i++)
        {
            int record = font + 12 + 16 * i;
            string tag = Tag(bytes, record);
            if (tag == "cmap") cmap = Offset(U32(bytes, record + 8));
            else if (tag == "maxp") maxp = Offset(U32(bytes, record + 8));
        }
        if (cmap < 0) throw new InvalidDataException("the font has no cmap table");
        int glyphCount = maxp >= 0 ? U16(bytes, maxp + 4) : int.MaxValue;

        int best = -1, bestRank = 0;
        int subtables = U16(bytes, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + 8 * i;
            int offset = cmap + Offset(U32(bytes, record + 4));
            int rank = Rank(U16(bytes, record), U16(bytes, record + 2), U16(bytes, offset));
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode cmap in format 4 or 12");

        var found = new List<int>();
        if (U16(bytes, best) == 12) ReadFormat12(bytes, best, glyphCount, found);
        else ReadFormat4(bytes, best, glyphCount, found);

        found.Sort();
        var unique = new List<int>(found.Count);
        foreach (int c in found)
            if (unique.Count == 0 || unique[^1] != c) unique.Add(c);
        return unique.ToArray();
    }

    // Full-repertoire tables (format 12) beat BMP-only ones (format 4); Windows and Unicode
    // platforms count alike. Symbol (3,0) and other encodings are not Unicode and are skipped.
    private static int Rank(int platform, int encoding, int format)
    {
        bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
        if (!unicode) return 0;
        return format switch
        {
            12 => 2,
            4 => 1,
            _ => 0,
        };
    }

    private static void ReadFormat4(ReadOnlySpan<byte> b, int table, int glyphCount, List<int> found)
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
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    glyph = U16(b, rangeOffsetAt + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < glyphCount) found.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> b, int table, int glyphCount, List<int> found)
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

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));

    private static string Tag(ReadOnlySpan<byte> b, int at) => System.Text.Encoding.ASCII.GetString(b.Slice(at, 4));

    private static int Offset(uint value) =>
        value <= int.MaxValue ? (int)value : throw new InvalidDataException("an offset points outside the file");
}
