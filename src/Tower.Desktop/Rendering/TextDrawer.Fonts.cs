using Tower.Desktop.Text;

namespace Tower.Desktop.Rendering;

/// <summary>The font files the drawer bakes from, read through <see cref="FontFile"/>.</summary>
public sealed partial class TextDrawer
{
    /// <summary>One font file, made ready for raylib (a collection's first font moved to the front),
    /// with its coverage and the tables that give exact advances (raylib rounds them down to whole
    /// pixels of the bake).</summary>
    sealed class Face
    {
        public required byte[] Data { get; init; }
        public required FontFile File { get; init; }
        public required FontCoverage Coverage { get; init; }
        public int UnitsPerEm => File.UnitsPerEm;
        public int Ascender => File.Ascender;
        public int Descender => File.Descender;

        /// <summary>The advance of a character in ems, or null when the tables do not say.</summary>
        public float? AdvanceOf(int cp) => File.AdvanceOf(cp);
    }

    /// <summary>The first Chinese font of the system that exists, or null.</summary>
    public static string? FindSystemFont() => SystemFonts.Find();

    static Face? LoadFace(string path)
    {
        try
        {
            var data = FontFile.AsSingleFont(System.IO.File.ReadAllBytes(path));
            if (data == null) return null;
            var file = new FontFile(data);
            // raylib sizes by the ascender-to-descender height: a font without it cannot be baked
            if (!file.HasMetrics) throw new InvalidDataException("the font has no head or hhea table");
            if (file.UnitsPerEm <= 0 || file.Ascender - file.Descender <= 0) throw new InvalidDataException("the font's metrics make no sense");
            return new Face { Data = data, File = file, Coverage = new FontCoverage(data) };
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>raylib reads only a font that starts at the beginning of its file: see <see cref="FontFile.AsSingleFont"/>.</summary>
    internal static byte[]? AsSingleFont(byte[] data) => FontFile.AsSingleFont(data);
}
