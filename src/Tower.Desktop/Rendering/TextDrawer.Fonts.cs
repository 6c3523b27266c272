using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tower.Desktop.Text;
using Tower.Engine.Nodes;

namespace Tower.Desktop.Rendering;

/// <summary>The font files: finding a system Chinese font, reading the tables raylib needs and the exact advances.</summary>
public sealed partial class TextDrawer
{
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
}
