using Tower.Desktop.Text;

namespace Tower.Desktop.Tests;

public class LineBreakerTests
{
    // every character is one unit wide, but a space, which is half of one
    static float Advance(int cp) => cp == ' ' ? 0.5f : 1f;

    static string Wrapped(string text, float width) => string.Join("|", LineBreaker.Wrap(text, width, Advance));

    public static TheoryData<string, float, string> Cases => new()
    {
        // Chinese breaks between any two characters
        { "无尽之塔的勇者", 3, "无尽之|塔的勇|者" },
        // closing punctuation hangs past the edge rather than start a line
        { "攻击提升。下层", 4, "攻击提升。|下层" },
        { "你好，世界！", 2, "你好，|世界！" },
        { "他说：“好”。", 4, "他说：|“好”。" },
        // where two closers would hang, the character before them goes down with them
        { "宝箱」。再见", 2, "宝|箱」。|再见" },
        { "简称“本游戏”）。下", 6, "简称“本游|戏”）。下" },
        // unless it is the only thing on the line
        { "箱」。", 1, "箱」。" },
        // an ASCII comma between Chinese characters does not start a line either
        { "金币,经验", 2, "金币,|经验" },
        // opening punctuation goes down with what it opens instead of ending a line
        { "获得《勇者之证》", 3, "获得|《勇者|之证》" },
        { "第一（二）", 2, "第一|（二）" },
        { "甲乙“丙丁”", 3, "甲乙|“丙丁”" },
        // Latin words break at spaces; the spaces at the break do not show
        { "the tower rises", 6, "the|tower|rises" },
        { "ab  cd", 2.5f, "ab|cd" },
        // a word wider than the line is split where it must, and still no closer starts a line
        { "Extraordinary", 5, "Extra|ordin|ary" },
        { "Hello!", 5, "Hello!" },
        { "《》“”", 1, "《》|“”" },
        { "一Extraordinary", 5, "一|Extra|ordin|ary" },
        // mixed text: a Latin word keeps together between Chinese characters
        { "获得Boss宝箱", 5, "获得|Boss宝|箱" },
        { "攻击+120点", 4, "攻击|+120|点" },
        // an apostrophe keeps its word whole
        { "don’t stop", 5, "don’t|stop" },
        // "\n" always breaks, and an infinite width breaks only there
        { "第一行\n第二行", float.PositiveInfinity, "第一行|第二行" },
        { "一\n\n二", 5, "一||二" },
        // a leading space of a paragraph shows; a tab is a space
        { " 前", 5, " 前" },
        { "甲\t乙", 5, "甲 乙" },
        { "", 5, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Breaks_by_the_rules_of_chinese_and_latin_text(string text, float width, string expected) =>
        Assert.Equal(expected, Wrapped(text, width));

    [Theory]
    [InlineData("开始游戏之前，请阅读并同意我们的隐私政策。“隐私政策”里写着（全部）条款。", 7)]
    [InlineData("The hero’s sword（圣剑）strikes for 1,234,567 damage!", 9)]
    [InlineData("《》“”（）", 1)]
    public void No_line_starts_with_a_closer_or_ends_with_an_opener(string text, float width)
    {
        var lines = LineBreaker.Wrap(text, width, Advance);
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Assert.NotEqual("", line);
            if (i > 0) Assert.False(LineBreaker.NoLineStart(char.ConvertToUtf32(line, 0)), $"line {i} starts with a closer: {line}");
            if (i < lines.Count - 1) Assert.False(LineBreaker.NoLineEnd(line[^1]), $"line {i} ends with an opener: {line}");
        }
    }

    [Fact]
    public void Characters_beyond_the_basic_plane_are_kept_whole()
    {
        // 𠀀 is one character of two UTF-16 units; an emoji too
        var lines = LineBreaker.Wrap("𠀀𠀁😀", 1, Advance);
        Assert.Equal(["𠀀", "𠀁", "😀"], lines);
    }
}
