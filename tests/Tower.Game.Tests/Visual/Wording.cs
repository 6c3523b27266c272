using System.Text.RegularExpressions;

namespace Tower.Game.Tests.Visual;

/// <summary>
/// The house rules of the game's Chinese, one voice for every text a player reads: full-width
/// punctuation beside Chinese (no ASCII comma, full stop, question or exclamation mark, colon,
/// semicolon, bracket or "->" touching a Chinese character), 你 for the player (the privacy policy
/// alone speaks as 您), and one form for levels, "Lv.3" (never "LV3", "Lv 3", "lv3" or "3级"; "每5级"
/// counts levels and is not one).
/// </summary>
static partial class Wording
{
    /// <summary>What is wrong with the text, one line a fault; nothing for a text without Chinese.</summary>
    public static List<string> Faults(string text, bool formal = false)
    {
        var faults = new List<string>();
        if (!Chinese().IsMatch(text)) return faults;
        foreach (Match m in AsciiBesideChinese().Matches(text))
            faults.Add($"ASCII \"{m.Groups["p"].Value}\" beside Chinese in \"{Around(text, m.Index)}\" (use full-width ，。？！：；（）or →)");
        if (!formal && text.Contains('您'))
            faults.Add($"您 in \"{Around(text, text.IndexOf('您'))}\" (the game says 你; only the privacy policy says 您)");
        foreach (Match m in OtherLevelForm().Matches(text))
            faults.Add($"level written \"{m.Value}\" in \"{Around(text, m.Index)}\" (levels read \"Lv.3\")");
        return faults;
    }

    static string Around(string text, int at)
    {
        int from = Math.Max(0, at - 12), to = Math.Min(text.Length, at + 12);
        return text[from..to].Replace("\r", "").Replace("\n", "⏎");
    }

    /// <summary>Han characters and the full-width punctuation that sets them.</summary>
    const string Han = @"[\u3000-\u303f\u3400-\u9fff\uff00-\uffef“”‘’…—]";

    [GeneratedRegex(Han)]
    private static partial Regex Chinese();

    [GeneratedRegex(@"(?<=" + Han + @")(?<p>->|[,.?!:;()])|(?<p>->|[,.?!:;()])(?=" + Han + ")")]
    private static partial Regex AsciiBesideChinese();

    /// <summary>"Lv" in any other spelling, "Lv" not followed by "." and a number (a text put together
    /// in code may end on "Lv."), or a number followed by 级 as a level's name.</summary>
    [GeneratedRegex(@"(?i:lv)(?<!Lv)|Lv(?!\.(\d|\{|$))|(?<!每\d*)\d+级")]
    private static partial Regex OtherLevelForm();
}
