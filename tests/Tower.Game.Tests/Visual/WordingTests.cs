using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Visual;

/// <summary>
/// Every text a player reads keeps the house rules of <see cref="Wording"/>: the texts of the layouts,
/// the data tables, the credits and the privacy policy, and every Chinese string of the game's code.
/// The screens the text-fit walk opens are checked by the same rules as they are drawn
/// (<see cref="TextFit"/>), so texts put together in code are read whole too.
/// </summary>
public partial class WordingTests
{
    [Theory]
    [InlineData("上次的冒险尚未结束，是否继续？", 0)]
    [InlineData("上次的冒险尚未结束,是否继续?", 2)]
    [InlineData("每过5层等级+1，每升一级攻击+2,防御+2,生命+10", 2)]
    [InlineData("等级4 -> 等级5", 0)]                    // spaces part the arrow from the Chinese...
    [InlineData("等级4->等级5", 1)]                      // ...but it still may not touch it
    [InlineData("攻击 4→5", 0)]
    [InlineData("试炼剑(精良)", 2)]
    [InlineData("试炼剑（精良）\r\nLv.2", 0)]
    [InlineData("试炼剑（精良）\r\nLV2", 1)]
    [InlineData("试炼（Lv 1/5）", 1)]
    [InlineData("lv3级后解锁", 2)]
    [InlineData("Lv.3解锁", 0)]
    [InlineData("最大等级（5级）", 1)]
    [InlineData("每5级天赋领悟一个新技能", 0)]
    [InlineData("您今天已经签到过了", 1)]
    [InlineData("攻击+5，生命50%，X2，100/200", 0)]
    [InlineData("1. 保存账号", 0)]                       // a numbered line keeps its ASCII full stop
    [InlineData("Lorc, Delapouite", 0)]                 // no Chinese, no rule
    public void The_rules_find_each_fault_of_a_text(string text, int faults) =>
        Assert.Equal(faults, Wording.Faults(text).Count);

    [Fact]
    public void Only_the_privacy_policy_says_您_and_it_says_it_throughout()
    {
        Assert.Empty(Wording.Faults("我们深知个人信息对您的重要性。", formal: true));
        var policy = File.ReadAllText(Path.Combine(Repo.Content, "Text", "privacy.json"));
        Assert.Contains('您', policy);
        Assert.DoesNotContain('你', policy);
    }

    [Fact]
    public void Every_text_of_the_content_and_the_code_keeps_the_rules()
    {
        var faults = new List<string>();
        foreach (var (where, text) in ContentTexts().Concat(CodeTexts()))
            faults.AddRange(Wording.Faults(text, formal: where.Contains("privacy.json")).Select(f => $"{where}: {f}"));
        Assert.True(faults.Count == 0, $"{faults.Count} texts break the house rules:\n" + string.Join("\n", faults));
    }

    /// <summary>Every string of the layouts (but their developers' "comment" notes), of the data
    /// tables and of the policy, and every line of the credits, named by file.</summary>
    static IEnumerable<(string Where, string Text)> ContentTexts()
    {
        foreach (var file in Directory.GetFiles(Repo.Content, "*.json", SearchOption.AllDirectories))
        {
            var root = JsonNode.Parse(File.ReadAllText(file));
            string where = Path.GetRelativePath(Repo.Content, file);
            foreach (var text in Strings(root, null)) yield return (where, text);
        }
        foreach (var line in File.ReadAllLines(Path.Combine(Repo.Content, "Text", "credits.txt")))
            yield return ("Text/credits.txt", line);
    }

    static IEnumerable<string> Strings(JsonNode? node, string? member)
    {
        switch (node)
        {
            case JsonValue v when member != "comment" && v.TryGetValue(out string? s):
                yield return s;
                break;
            case JsonObject o:
                foreach (var (k, child) in o)
                    foreach (var s in Strings(child, k)) yield return s;
                break;
            case JsonArray a:
                foreach (var child in a)
                    foreach (var s in Strings(child, member)) yield return s;
                break;
        }
    }

    /// <summary>The string literals of the game's code and of the desktop's windows (the console lines
    /// of the desktop program are for the operator, in two languages, and are left out); comments are
    /// not read.</summary>
    static IEnumerable<(string Where, string Text)> CodeTexts()
    {
        var folders = new[] { Path.Combine(Repo.Root, "src", "Tower.Game"), Path.Combine(Repo.Root, "src", "Tower.Desktop", "Window") };
        foreach (var file in folders.SelectMany(f => Directory.GetFiles(f, "*.cs", SearchOption.AllDirectories)))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (Match m in Literal().Matches(lines[i]))
                    yield return ($"{Path.GetRelativePath(Repo.Root, file)}:{i + 1}", Regex.Unescape(m.Groups[1].Value));
            }
        }
    }

    [GeneratedRegex(@"(?<!')""((?:[^""\\]|\\.)*)""")]
    private static partial Regex Literal();
}
