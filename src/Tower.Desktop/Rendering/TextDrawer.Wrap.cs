using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tower.Desktop.Text;
using Tower.Engine.Nodes;

namespace Tower.Desktop.Rendering;

/// <summary>Line breaking, apart from the font.</summary>
public sealed partial class TextDrawer
{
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
}
