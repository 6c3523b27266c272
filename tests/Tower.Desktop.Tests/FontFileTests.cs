/*
 * Checks FontFile, which reads glyph numbers and advances, against FontCoverage and against
 * damaged input, using the real font in the repository's content folder. Each test reads the bytes
 * afresh, so a change to one test's array cannot reach another. The collection test builds its own
 * input by shifting the bundled font and patching its table offsets, then compares the answers
 * with those of the unshifted font.
 */
using System.Buffers.Binary;
using System.Text;
using Tower.Desktop.Text;

namespace Tower.Desktop.Tests;

public class FontFileTests
{
    /// <summary>
    /// Worked out once, when the type is initialised; if FindRoot throws, the tests here fail with
    /// a type initialisation error.
    /// </summary>
    static readonly string FontPath = Path.Combine(FindRoot(), "content", "Fonts", "TowerSans.otf");

    [Fact]
    public void The_bundled_font_maps_and_measures_what_its_coverage_says()
    {
        var bytes = File.ReadAllBytes(FontPath);
        var font = new FontFile(bytes);
        var coverage = new FontCoverage(bytes);
        Assert.True(font.HasMetrics);
        Assert.True(font.UnitsPerEm > 0 && font.Ascender > 0 && font.Descender < 0);
        foreach (int cp in new[] { '塔', '无', 'A', '0', '，', '□' })
        {
            Assert.True(coverage.Contains(cp), $"U+{cp:X4}");
            Assert.True(font.GlyphOf(cp) > 0, $"U+{cp:X4}");
        }
        // a Chinese character is one em wide; a Latin letter narrower
        Assert.Equal(1f, font.AdvanceOf('塔')!.Value, 2);
        Assert.InRange(font.AdvanceOf('i')!.Value, 0.1f, 0.7f);
        // what the font does not have maps to nothing and has no advance
        Assert.False(coverage.Contains(0xE000));
        Assert.Equal(0, font.GlyphOf(0xE000));
        Assert.Null(font.AdvanceOf(0xE000));
        // Only the counts are compared, and Distinct makes a code point that is listed twice count
        // once.
        Assert.Equal(coverage.Codepoints.Count, font.MappedCodepoints().Distinct().Count());
    }

    [Fact]
    public void A_collection_is_read_by_index_and_its_first_font_moved_to_the_front()
    {
        // a collection of one font: the bundled font's tables, behind a ttc header and its directory
        var single = File.ReadAllBytes(FontPath);
        // The table count is a big-endian 16-bit number at byte 4. The directory is 12 header
        // bytes plus 16 for each table, so 10 tables would take 172 bytes.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(single.AsSpan(4));
        int directory = 12 + 16 * tables;
        // header (12) + one offset (4); the font's directory follows at 16 and its tables after it
        const int shift = 16;
        var ttc = new byte[single.Length + shift];
        Encoding.ASCII.GetBytes("ttcf").CopyTo(ttc, 0);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), shift);
        single.CopyTo(ttc, shift);
        for (int i = 0; i < tables; i++)
        {
            // A record keeps its table's offset at byte 8, counted from the start of the whole
            // file and not of the font, so moving the font by 16 means adding 16 to each. The
            // first such field is at 16 + 12 + 8 = 36.
            var at = ttc.AsSpan(shift + 12 + 16 * i + 8);
            BinaryPrimitives.WriteUInt32BigEndian(at, BinaryPrimitives.ReadUInt32BigEndian(at) + shift);
        }

        var inCollection = new FontFile(ttc);
        Assert.Equal(shift, inCollection.Directory);
        Assert.Equal(new FontFile(single).GlyphOf('塔'), inCollection.GlyphOf('塔'));
        // The header declares one font, so index 1 is already past the end.
        Assert.Throws<InvalidDataException>(() => new FontFile(ttc, fontIndex: 1));

        // A copy goes in, so ttc stays as built whatever happens to the argument.
        var front = FontFile.AsSingleFont((byte[])ttc.Clone())!;
        Assert.Equal(single.AsSpan(0, directory).ToArray().Take(4), front.Take(4));
        var moved = new FontFile(front);
        Assert.Equal(0, moved.Directory);
        Assert.Equal(new FontFile(single).AdvanceOf('塔'), moved.AdvanceOf('塔'));
        // a single font is handed back as it is
        Assert.Same(single, FontFile.AsSingleFont(single));
    }

    /// <summary>
    /// The cuts leave nothing at all, one byte less than the 12-byte header, and a directory that
    /// ends inside its second record (12 + 16 = 28, and 12 bytes more).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(40)]
    public void A_file_cut_short_is_invalid_data_not_a_crash(int length)
    {
        var bytes = File.ReadAllBytes(FontPath)[..length];
        Assert.Throws<InvalidDataException>(() => new FontFile(bytes));
    }

    [Fact]
    public void Something_that_is_not_a_font_is_refused()
    {
        // At 38 bytes this is longer than a font header, so its content has to be what gets it
        // refused.
        var bytes = Encoding.ASCII.GetBytes("this is a text file, not a font at all");
        Assert.Throws<InvalidDataException>(() => new FontFile(bytes));
    }

    static string FindRoot()
    {
        // Parent is null above the root of the drive, which ends the walk and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tower.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Tower.slnx) was not found");
    }
}
