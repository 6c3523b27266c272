using System.Text;

namespace Tower.Game.Ui;

/// <summary>
/// The characters the game's bundled font is made to draw, whatever else it happens to hold: printable
/// ASCII, the common Chinese and full-width punctuation, and every character of GB2312's rows (its
/// symbols and the 6763 hanzi of levels 1 and 2), read through code page 936 as a Chinese keyboard
/// types them. Text the player chooses, such as an account name, must keep to these, or it would show
/// as empty boxes. The font tool (tools/font) builds the font from the same sets, and a test checks
/// that the font covers every one of them.
/// </summary>
public static class DrawableCharacters
{
    /// <summary>The Chinese and full-width punctuation taken besides GB2312.</summary>
    const string Punctuation = "、。，！？：；“”‘’（）《》【】…—·～\u3000";

    /// <summary>What an empty cell of the code page decodes to (U+FFFD).</summary>
    const char Replacement = (char)0xFFFD;

    static readonly Lazy<HashSet<int>> Set = new(Build);

    /// <summary>Every codepoint of the set, in ascending order.</summary>
    public static IReadOnlyList<int> All => [.. Set.Value.Order()];

    /// <summary>Whether the font draws this codepoint.</summary>
    public static bool Contains(int codepoint) => Set.Value.Contains(codepoint);

    /// <summary>The first character of the text the font cannot draw, or null when it draws all of it.</summary>
    public static string? FirstMissing(string text)
    {
        // a lone surrogate reads as U+FFFD, which is not in the set either
        foreach (var rune in text.EnumerateRunes())
            if (!Contains(rune.Value)) return rune.ToString();
        return null;
    }

    static HashSet<int> Build()
    {
        var chars = new HashSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) chars.Add(c);
        foreach (char c in Punctuation) chars.Add(c);
        for (int c = 0xFF01; c <= 0xFF5E; c++) chars.Add(c);

        var gb = CodePagesEncodingProvider.Instance.GetEncoding(936,
            EncoderFallback.ExceptionFallback, new DecoderReplacementFallback(Replacement.ToString()));
        if (gb == null) return chars;
        Span<byte> cell = stackalloc byte[2];
        Span<char> decoded = stackalloc char[4];
        for (int hi = 0xA1; hi <= 0xF7; hi++)
            for (int lo = 0xA1; lo <= 0xFE; lo++)
            {
                cell[0] = (byte)hi;
                cell[1] = (byte)lo;
                int n = gb.GetChars(cell, decoded);
                if (n != 1) continue;
                char ch = decoded[0];
                // empty cells decode to the replacement character, user-defined ones to private use
                if (ch == Replacement || char.GetUnicodeCategory(ch) == System.Globalization.UnicodeCategory.PrivateUse) continue;
                chars.Add(ch);
            }
        return chars;
    }
}
