using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tower.Desktop.Text;
using Tower.Game.Ui;

namespace Tower.Game.Tests;

public class FontCoverageTests
{
    private static readonly string Root = FindRoot();
    private static readonly string FontPath = Path.Combine(Root, "content", "Fonts", "TowerSans.otf");

    [Fact]
    public void BundledFontCoversEveryCharacterTheGameShows()
    {
        var font = FontCoverage.FromFile(FontPath);
        var firstSeen = new Dictionary<int, string>();

        void Take(string text, string file)
        {
            foreach (var rune in text.EnumerateRunes())
                if (Shown(rune) && !firstSeen.ContainsKey(rune.Value))
                    firstSeen[rune.Value] = Path.GetRelativePath(Root, file);
        }

        var content = Path.Combine(Root, "content");
        foreach (var file in Files(content, "*.json", "*.txt"))
        {
            if (file.StartsWith(Path.Combine(content, "Fonts") + Path.DirectorySeparatorChar)) continue;
            string text = File.ReadAllText(file);
            Take(text, file);
            if (file.EndsWith(".json")) foreach (var s in JsonStrings(text)) Take(s, file);
        }
        foreach (var file in Files(Path.Combine(Root, "src"), "*.cs"))
            foreach (var literal in CsLiterals.Scan(File.ReadAllText(file)))
                Take(literal, file);

        var missing = firstSeen.Where(p => !font.Contains(p.Key)).OrderBy(p => p.Key)
            .Select(p => $"U+{p.Key:X4} '{char.ConvertFromUtf32(p.Key)}' first seen in {p.Value}").ToList();
        Assert.True(firstSeen.Count > 0, "found no text at all; the scan is broken");
        Assert.True(missing.Count == 0,
            $"{missing.Count} characters are not in content/Fonts/TowerSans.otf; " +
            "run tools/font/make-font-subset.sh:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void BundledFontHasLatinAndHanziButNoPrivateUse()
    {
        var font = FontCoverage.FromFile(FontPath);
        Assert.True(font.Contains('A'));
        Assert.True(font.Contains('塔'));
        Assert.False(font.Contains(0xE000));
        Assert.Equal(font.Codepoints.Count, font.Codepoints.Count(font.Contains));
    }

    [Fact]
    public void BundledFontDrawsEveryCharacterThePlayerMayChoose()
    {
        var font = FontCoverage.FromFile(FontPath);
        var chosen = DrawableCharacters.All;
        var missing = chosen.Where(c => !font.Contains(c)).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'").ToList();
        Assert.True(missing.Count == 0,
            $"{missing.Count} characters the game accepts in a name are not in the font; run tools/font/make-font-subset.sh:\n" +
            string.Join("\n", missing));
        // all of GB2312's hanzi: 3755 of level 1 and 3008 of level 2
        Assert.Equal(6763, chosen.Count(c => c is >= 0x4E00 and <= 0x9FFF));
        Assert.Contains('亍', chosen.Select(c => (char)c));     // the first of level 2
        Assert.Contains('★', chosen.Select(c => (char)c));
        Assert.DoesNotContain(0x1F600, chosen);                  // an emoji
        Assert.DoesNotContain(0xE000, chosen);                   // private use
    }

    [Fact]
    public void PrefersTheFullUnicodeTableAndSkipsNotdefMappings()
    {
        // format 4 (3,1): 'A'..'C' -> glyphs 1..3. format 12 (3,10): 'a'..'b' -> 1..2,
        // U+20000 -> 0 (.notdef), U+20001 -> 1, 'z' -> 9 (past the font's 4 glyphs)
        var format4 = Cat(U16(4), U16(32), U16(0), U16(4), U16(4), U16(1), U16(0),
            U16('C'), U16(0xFFFF), U16(0), U16('A'), U16(0xFFFF), U16(1 - 'A'), U16(1), U16(0), U16(0));
        var format12 = Cat(U16(12), U16(0), U32(52), U32(0), U32(3),
            U32('a'), U32('b'), U32(1), U32(0x20000), U32(0x20001), U32(0), U32('z'), U32('z'), U32(9));
        var cmap = Cat(U16(0), U16(2), U16(3), U16(1), U32(20), U16(3), U16(10), U32((uint)(20 + format4.Length)),
            format4, format12);
        var maxp = Cat(U32(0x5000), U16(4));
        var font = Cat(U32(0x00010000), U16(2), U16(0), U16(0), U16(0),
            Ascii("cmap"), U32(0), U32(44), U32((uint)cmap.Length),
            Ascii("maxp"), U32(0), U32((uint)(44 + cmap.Length)), U32((uint)maxp.Length),
            cmap, maxp);

        var coverage = new FontCoverage(font);

        Assert.Equal(new[] { (int)'a', 'b', 0x20001 }, coverage.Codepoints);
        Assert.False(coverage.Contains('A'));
        Assert.Throws<InvalidDataException>(() => new FontCoverage(font[..30]));
    }

    [Theory]
    [InlineData("var s = \"塔\"; // 注释", "塔")]
    [InlineData("/* 块 */ char c = '层'; var e = '\\'';", "层")]
    [InlineData("var v = @\"a\"\"金\"; var w = \"\\u94bb\\\"石\";", "金钻石")]
    [InlineData("var i = $\"{(x ? \"攻\" : \"防\")}第{n}层{{\";", "攻防第层")]
    [InlineData("var r = $$\"\"\"\n  \"宝\" {{n}}\n  \"\"\"; var u = \"箱\"u8;", "宝箱")]
    public void LiteralScannerFindsTextOnlyInsideLiterals(string source, string expected)
    {
        var found = string.Concat(CsLiterals.Scan(source).SelectMany(s => s.EnumerateRunes())
            .Where(r => r.Value > 0x7F).Select(r => r.ToString()));
        Assert.Equal(expected, found);
    }

    private static bool Shown(Rune rune) =>
        !Rune.IsControl(rune) && !Rune.IsWhiteSpace(rune) &&
        Rune.GetUnicodeCategory(rune) != UnicodeCategory.Format;

    private static IEnumerable<string> Files(string folder, params string[] patterns) =>
        patterns.SelectMany(p => Directory.EnumerateFiles(folder, p, SearchOption.AllDirectories))
            .Where(f => !Path.GetRelativePath(folder, f).Split(Path.DirectorySeparatorChar).Any(d => d is "bin" or "obj"))
            .Order(StringComparer.Ordinal);

    private static IEnumerable<string> JsonStrings(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions
            { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            yield break; // the raw text was taken already; content tests report bad JSON
        }
        using (doc)
        {
            var stack = new Stack<JsonElement>([doc.RootElement]);
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                if (e.ValueKind == JsonValueKind.String) yield return e.GetString()!;
                else if (e.ValueKind == JsonValueKind.Array) foreach (var x in e.EnumerateArray()) stack.Push(x);
                else if (e.ValueKind == JsonValueKind.Object)
                    foreach (var p in e.EnumerateObject())
                    {
                        yield return p.Name;
                        stack.Push(p.Value);
                    }
            }
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tower.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Tower.slnx above " + AppContext.BaseDirectory);
    }

    private static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    private static byte[] U16(int v)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, (ushort)v);
        return b;
    }

    private static byte[] U32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, v);
        return b;
    }

    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    /// <summary>
    /// Pulls the text of string and char literals out of C# source, skipping comments. Escapes are
    /// decoded; the code inside interpolation holes is scanned for literals of its own.
    /// </summary>
    private static class CsLiterals
    {
        public static List<string> Scan(string src)
        {
            var found = new List<string>();
            int i = 0;
            Code(src, ref i, found, inHole: false);
            return found;
        }

        // Reads code up to the end of the text, or up to the '}' closing an interpolation hole.
        private static void Code(string s, ref int i, List<string> found, bool inHole)
        {
            int depth = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '/' && At(s, i + 1) == '/')
                {
                    while (i < s.Length && s[i] != '\n') i++;
                }
                else if (c == '/' && At(s, i + 1) == '*')
                {
                    int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    i = end < 0 ? s.Length : end + 2;
                }
                else if (c == '\'')
                {
                    var text = new StringBuilder();
                    i++;
                    while (i < s.Length && s[i] != '\'' && s[i] != '\n')
                        if (s[i] == '\\') Escape(s, ref i, text);
                        else text.Append(s[i++]);
                    i++;
                    found.Add(text.ToString());
                }
                else if (c is '"' or '$' or '@' && StringStart(s, i) is { } start)
                {
                    i = start.Body;
                    found.Add(start.Quotes >= 3
                        ? Raw(s, ref i, start.Quotes)
                        : Quoted(s, ref i, found, start.Dollars > 0, start.Verbatim));
                }
                else if (inHole && c == '{')
                {
                    depth++;
                    i++;
                }
                else if (inHole && c == '}')
                {
                    i++;
                    if (depth-- == 0) return;
                }
                else if (char.IsLetterOrDigit(c) || c == '_')
                {
                    while (i < s.Length && (char.IsLetterOrDigit(s[i]) || s[i] == '_')) i++; // so @ident is no string
                }
                else i++;
            }
        }

        // $, @ and quote prefix of a string literal starting at i, or null when there is none.
        private static (int Dollars, bool Verbatim, int Quotes, int Body)? StringStart(string s, int i)
        {
            int dollars = 0;
            bool verbatim = false;
            for (; i < s.Length; i++)
            {
                if (s[i] == '$') dollars++;
                else if (s[i] == '@' && !verbatim) verbatim = true;
                else break;
            }
            int quotes = 0;
            while (i + quotes < s.Length && s[i + quotes] == '"') quotes++;
            if (quotes == 0) return null;
            if (quotes == 2 || verbatim) quotes = 1; // "" is an empty string, @""" a verbatim one
            return (dollars, verbatim, quotes, i + quotes);
        }

        private static string Quoted(string s, ref int i, List<string> found, bool interpolated, bool verbatim)
        {
            var text = new StringBuilder();
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '"')
                {
                    if (verbatim && At(s, i + 1) == '"')
                    {
                        text.Append('"');
                        i += 2;
                        continue;
                    }
                    i++;
                    break;
                }
                if (!verbatim && c == '\n') break; // unterminated; give up on this literal
                if (!verbatim && c == '\\') Escape(s, ref i, text);
                else if (interpolated && c is '{' or '}' && At(s, i + 1) == c)
                {
                    text.Append(c);
                    i += 2;
                }
                else if (interpolated && c == '{')
                {
                    i++;
                    Code(s, ref i, found, inHole: true);
                }
                else text.Append(s[i++]);
            }
            return text.ToString();
        }

        // """...""" (or longer): the body is taken whole, holes included; they are code and rarely non-ASCII.
        private static string Raw(string s, ref int i, int quotes)
        {
            string close = new('"', quotes);
            int end = s.IndexOf(close, i, StringComparison.Ordinal);
            if (end < 0) end = s.Length;
            string body = s[i..end];
            i = Math.Min(s.Length, end + quotes);
            return body;
        }

        private static void Escape(string s, ref int i, StringBuilder text)
        {
            char kind = At(s, i + 1);
            i += 2;
            int digits = kind switch { 'u' => 4, 'U' => 8, 'x' => 4, _ => 0 };
            if (digits == 0)
            {
                if (kind is '\'' or '"' or '\\') text.Append(kind);
                return; // \n, \t and the like are not drawn
            }
            int start = i;
            while (i < s.Length && i - start < digits && Uri.IsHexDigit(s[i])) i++;
            if (i > start && int.TryParse(s.AsSpan(start, i - start), NumberStyles.HexNumber, null, out int code)
                && Rune.IsValid(code))
                text.Append(char.ConvertFromUtf32(code));
        }

        private static char At(string s, int i) => i < s.Length ? s[i] : '\0';
    }
}
