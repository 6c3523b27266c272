using System.Text;

namespace Tower.Desktop.Text;

/// <summary>
/// Breaks text into lines no wider than a width, by the rules of Chinese text mixed with Latin words,
/// apart from any font (the caller says how wide each character is):
/// <list type="bullet">
/// <item>a line may break before or after any Chinese character, and at the spaces between Latin words;</item>
/// <item>closing punctuation (，。！？、”》）and the like) never starts a line: one mark hangs past the
/// edge; where more would, the character before them goes down to the next line with them;</item>
/// <item>opening punctuation (“《（「 and the like) never ends a line: it goes down with what it opens;</item>
/// <item>a Latin word wider than a whole line is split where it must;</item>
/// <item>"\n" always breaks, spaces where a line broke do not show, and a tab is a space.</item>
/// </list>
/// </summary>
public static class LineBreaker
{
    /// <summary>How much wider than the width a line may be and still fit: rounding of the advances.</summary>
    const float Slack = 0.01f;

    const string Closers = "，。、！？；：）」』》〉】〕〗］｝”’…—·～％,.!?;:)]}";
    const string Openers = "（「『《〈【〔〖［｛“‘";

    /// <summary>Closing punctuation: never the first thing on a line.</summary>
    public static bool NoLineStart(int cp) => cp <= 0xFFFF && Closers.Contains((char)cp);

    /// <summary>Opening punctuation: never the last thing on a line.</summary>
    public static bool NoLineEnd(int cp) => cp <= 0xFFFF && Openers.Contains((char)cp);

    /// <summary>Chinese, Japanese and Korean characters, full-width forms, CJK punctuation and emoji:
    /// a line may break before or after any of them (unless punctuation forbids it).</summary>
    public static bool BreaksAnywhere(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x1F000 and <= 0x1FAFF
            or >= 0x20000 and <= 0x3FFFF
        || cp is 0x2014 or 0x2026 or 0x00B7 or 0x25CF;

    static bool IsSpace(int cp) => cp is ' ' or '\t';

    /// <summary>The lines of text at that width; <paramref name="advance"/> gives a character's width.
    /// An infinite width breaks at "\n" only.</summary>
    public static List<string> Wrap(string text, float width, Func<int, float> advance)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        float lineW = 0;
        bool hasContent = false;
        // the line's last unit that is not punctuation, where it starts in the paragraph and in the
        // line (-1: none the line could give up), and whether a closer already hangs past the edge
        int lastUnitAt = -1, lastUnitInLine = 0;
        bool hanging = false;

        void Emit()
        {
            lastUnitAt = -1;
            hanging = false;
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
                int start = i;
                bool space = IsSpace(Rune.GetRuneAt(paragraph, i).Value);
                i = space ? SpaceEnd(paragraph, i) : UnitEnd(paragraph, i);
                string token = paragraph[start..i];
                if (space) token = token.Replace('\t', ' ');
                float w = 0;
                foreach (var r in token.EnumerateRunes()) w += advance(r.Value);

                if (space)
                {
                    // a wrapped line does not start with the spaces it broke at
                    if (hasContent || firstOfParagraph) { line.Append(token); lineW += w; }
                    continue;
                }
                firstOfParagraph = false;
                if (!hasContent || lineW + w <= width + Slack)
                {
                    if (hasContent || w <= width + Slack)
                    {
                        bool closing = AllClosing(token);
                        if (!closing && hasContent) { lastUnitAt = start; lastUnitInLine = line.Length; }
                        line.Append(token);
                        lineW += w;
                        hasContent = true;
                        continue;
                    }
                    // a word wider than a whole line: split it where it must
                    foreach (var r in token.EnumerateRunes())
                    {
                        float rw = advance(r.Value);
                        if (hasContent && lineW + rw > width + Slack && !NoLineStart(r.Value)) Emit();
                        line.Append(r.ToString());
                        lineW += rw;
                        hasContent = true;
                    }
                    continue;
                }
                if (AllClosing(token))
                {
                    if (hanging && lastUnitAt >= 0)
                    {
                        // more than one mark would hang: the character before them goes down with them
                        i = lastUnitAt;
                        line.Length = lastUnitInLine;
                        Emit();
                        continue;
                    }
                    // closing punctuation hangs past the edge rather than start a line
                    line.Append(token);
                    lineW += w;
                    hanging = true;
                    continue;
                }
                Emit();
                i = start; // place the token again on the fresh line
            }
            Emit();
        }
        return lines;
    }

    static int SpaceEnd(string s, int i)
    {
        while (i < s.Length && IsSpace(s[i])) i++;
        return i;
    }

    /// <summary>The end of the unbreakable unit starting at i: any opening punctuation, then one
    /// Chinese character or punctuation mark, or a Latin word (up to a space, a Chinese character or
    /// an opening mark).</summary>
    static int UnitEnd(string s, int i)
    {
        // opening marks hold on to what follows them
        while (i < s.Length)
        {
            var r = Rune.GetRuneAt(s, i);
            if (!NoLineEnd(r.Value)) break;
            i += r.Utf16SequenceLength;
        }
        if (i >= s.Length) return i;
        var first = Rune.GetRuneAt(s, i);
        if (IsSpace(first.Value)) return i;
        i += first.Utf16SequenceLength;
        if (BreaksAnywhere(first.Value) || NoLineStart(first.Value) && first.Value > 0x7F) return i;
        while (i < s.Length)
        {
            var r = Rune.GetRuneAt(s, i);
            if (IsSpace(r.Value) || BreaksAnywhere(r.Value) || NoLineEnd(r.Value)) break;
            i += r.Utf16SequenceLength;
        }
        return i;
    }

    static bool AllClosing(string token)
    {
        foreach (var r in token.EnumerateRunes())
            if (!NoLineStart(r.Value)) return false;
        return true;
    }
}
