using System.Collections.ObjectModel;

namespace Tower.Desktop.Text;

/// <summary>
/// The characters a font has glyphs for, read from its 'cmap' table through <see cref="FontFile"/>.
/// Works on OpenType (CFF), TrueType and font collections (.ttc); understands cmap subtable formats 4
/// and 12, which is what every Unicode font carries. The renderer asks it which characters must come
/// from a fallback font.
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
        var font = new FontFile(data, fontIndex);
        if (!font.HasCmapTable) throw new InvalidDataException("the font has no cmap table");
        if (font.CharacterMap < 0) throw new InvalidDataException("the font has no Unicode cmap in format 4 or 12");
        var found = font.MappedCodepoints();
        found.Sort();
        var unique = new List<int>(found.Count);
        foreach (int c in found)
            if (unique.Count == 0 || unique[^1] != c) unique.Add(c);
        return unique.ToArray();
    }
}
