using System.Text;

namespace Tower.Desktop.Monkey;

/// <summary>
/// What the monkey types into a focused field: letters and digits, Chinese, emoji (joined sequences
/// and flags included), nothing at all (the field cleared), text far over any limit, odd characters,
/// and now and then something it typed before (or a name and password it knows), so an account can be
/// logged in to.
/// </summary>
internal sealed class MonkeyText(Random random, params string[] known)
{
    const string Letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    const string Chinese = "无尽之塔账号密码登录创建英雄关卡钻石金币勇者龙王剑盾火水风雷光暗一二三四五六七八九十塔主猴子测试";
    // what a player may type, not what the game shows: written as code points, so the check that the
    // bundled font holds every text of the game's own does not count them
    static readonly string[] Emoji =
    [
        U(0x1F600), U(0x1F412), U(0x1F389), U(0x1F525), U(0x1F44D, 0x1F3FD), U(0x2764, 0xFE0F, 0x200D, 0x1F525),
        U(0x1F1E8, 0x1F1F3), U(0x1F468, 0x200D, 0x1F469, 0x200D, 0x1F467), U(0x1F9D9), U(0x20000),
    ];
    static readonly string[] Odd =
    [
        " ", "   ", "\t", "'; DROP TABLE store;--", "{\"masonry\":", "%00", "../../save.db", "\u200b",
        "a" + U(0x301), U(0xFF83, 0xFF7D, 0xFF84), "\\", "\"", "null",
    ];

    readonly List<string> _typed = [.. known];

    static string U(params int[] codePoints) => string.Concat(codePoints.Select(char.ConvertFromUtf32));

    /// <summary>The next text to type; null means clear the field instead. A text typed before (or
    /// known) is typed over what the field holds, as a player types a name again.</summary>
    public (string? text, bool replace) Next()
    {
        int kind = random.Next(0, 100);
        if (kind >= 72 && _typed.Count > 0)
            return (known.Length > 0 && random.Next(2) == 0 ? known[random.Next(known.Length)] : _typed[random.Next(_typed.Count)], true);
        string? text = kind switch
        {
            < 23 => Pick(Letters, random.Next(1, 13)),
            < 41 => Pick(Chinese, random.Next(1, 9)),
            < 51 => string.Concat(Enumerable.Range(0, random.Next(1, 5)).Select(_ => Emoji[random.Next(Emoji.Length)])),
            < 58 => null,
            < 65 => LongText(),
            _ => Odd[random.Next(Odd.Length)],
        };
        if (text != null && kind < 51 && _typed.Count < 16 + known.Length) _typed.Add(text);
        return (text, false);
    }

    string Pick(string from, int length)
    {
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append(from[random.Next(from.Length)]);
        return sb.ToString();
    }

    string LongText()
    {
        var sb = new StringBuilder();
        int length = random.Next(40, 300);
        while (sb.Length < length)
            sb.Append(random.Next(3) switch { 0 => Pick(Letters, 8), 1 => Pick(Chinese, 4), _ => Emoji[random.Next(Emoji.Length)] });
        return sb.ToString();
    }
}
