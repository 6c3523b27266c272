using System.Text;

namespace Tower.Desktop.Monkey;

/// <summary>
/// What the monkey types into a focused field: letters and digits, Chinese, emoji (joined sequences
/// and flags included), nothing at all (the field cleared), text far over any limit, odd characters,
/// and now and then something it typed before, so an account it made can be logged in to again.
/// </summary>
internal sealed class MonkeyText(Random random)
{
    const string Letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    const string Chinese = "无尽之塔账号密码登录创建英雄关卡钻石金币勇者龙王剑盾火水风雷光暗一二三四五六七八九十塔主猴子测试";
    static readonly string[] Emoji = ["😀", "🐒", "🎉", "🔥", "👍🏽", "❤️‍🔥", "🇨🇳", "👨‍👩‍👧", "🧙", "𠀀"];
    static readonly string[] Odd = [" ", "   ", "\t", "'; DROP TABLE store;--", "{\"masonry\":", "%00", "../../save.db", "\u200b", "a\u0301", "ﾃｽﾄ", "\\", "\"", "null"];

    readonly List<string> typed = new();

    /// <summary>The next text to type; null means clear the field instead.</summary>
    public string? Next()
    {
        int kind = random.Next(0, 100);
        string? text = kind switch
        {
            < 25 => Pick(Letters, random.Next(1, 13)),
            < 45 => Pick(Chinese, random.Next(1, 9)),
            < 55 => string.Concat(Enumerable.Range(0, random.Next(1, 5)).Select(_ => Emoji[random.Next(Emoji.Length)])),
            < 63 => null,
            < 71 => LongText(),
            < 78 => Odd[random.Next(Odd.Length)],
            _ => typed.Count > 0 ? typed[random.Next(typed.Count)] : Pick(Letters, random.Next(4, 9)),
        };
        if (text != null && kind < 55 && typed.Count < 16) typed.Add(text);
        return text;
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
