using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tower.Desktop.Rendering;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Visual;

/// <summary>
/// A copy of the shipped content in which every text the tables give a player-facing member (names,
/// careers, descriptions, story lines, tips) is the widest text of that member in its table, and every
/// fighter's life, attack and defence is multiplied into the millions. The game draws its screens from
/// it as from the real content, so each label holds the worst the tables can give it, placed and sized
/// by the game's own code.
/// </summary>
static partial class ExtremeContent
{
    /// <summary>The members whose texts the player reads; everything else (pictures, ids) is left alone.</summary>
    static readonly HashSet<string> ShownMembers = ["name", "name1", "career", "describe", "god_text", "text", "trick"];
    /// <summary>The numbers that make a fighter's life and blows, multiplied so a life runs into the millions.</summary>
    static readonly HashSet<string> FighterNumbers = ["life", "att", "def"];
    const int Multiplier = 10000;
    /// <summary>Tables whose life and attack are shares of the hero's, in percent: left as they are, so a
    /// mercenary's numbers run into the millions through the hero's.</summary>
    static readonly HashSet<string> Shares = ["mercenary"];

    static readonly Lazy<string> MadeFolder = new(Make);

    /// <summary>The content folder of extremes (made once per test run, in a temporary folder).</summary>
    public static string Folder => MadeFolder.Value;

    /// <summary>The longest message the game's code shows in its toast, numbers in it at seven digits.</summary>
    public static string LongestMessage => FoundLongestMessage.Value;
    static readonly Lazy<string> FoundLongestMessage = new(FindLongestMessage);

    static string Make()
    {
        var dir = Repo.TempDir();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        CopyTree(Repo.Content, dir);
        using var text = new TextDrawer(Repo.Content);
        foreach (var file in Directory.GetFiles(Path.Combine(dir, "Json"), "*.json"))
        {
            var root = JsonNode.Parse(File.ReadAllText(file))!;
            var widest = new Dictionary<string, string>();
            Collect(root, widest, text);
            Rewrite(root, widest);
            File.WriteAllText(file, root.ToJsonString());
        }
        return dir;
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>The widest text of each shown member in one table, measured with the game's own font.</summary>
    static void Collect(JsonNode? node, Dictionary<string, string> widest, TextDrawer text)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o)
            {
                if (ShownMembers.Contains(k) && v is JsonValue jv && jv.TryGetValue(out string? s) && s.Length > 0)
                {
                    if (!widest.TryGetValue(k, out var best) || Width(text, s) > Width(text, best)) widest[k] = s;
                }
                else Collect(v, widest, text);
            }
        else if (node is JsonArray a)
            foreach (var v in a) Collect(v, widest, text);
    }

    /// <summary>A one-line width at a common size, the glyphs made ready away from the window first.</summary>
    static float Width(TextDrawer text, string s)
    {
        text.Prepare([new TextDrawer.TextUse(s, 30, float.PositiveInfinity, false)]);
        return text.LineWidth(s, 30);
    }

    static void Rewrite(JsonNode? node, Dictionary<string, string> widest, bool scale = true)
    {
        if (node is JsonObject o)
            foreach (var k in o.Select(p => p.Key).ToList())
            {
                var v = o[k];
                if (ShownMembers.Contains(k) && v is JsonValue jv && jv.TryGetValue(out string? s) && s.Length > 0) o[k] = widest[k] + Marks(o, k);
                else if (FighterNumbers.Contains(k) && scale && v is JsonValue nv && nv.TryGetValue(out int n)) o[k] = k == "life" ? Millions(n) : n * Multiplier;
                else Rewrite(v, widest, scale && !Shares.Contains(k));
            }
        else if (node is JsonArray a)
            foreach (var v in a) Rewrite(v, widest, scale);
    }

    /// <summary>What a skill's widest description keeps of its own: the marks its effects' values take
    /// the place of, so that each value is still shown (and the tables still check clean).</summary>
    static string Marks(JsonObject o, string member) =>
        member == "describe" && o["num"] is JsonArray effects
            ? string.Concat(effects.Select(e => e?["num_name"] is JsonValue m && m.TryGetValue(out string? mark) ? mark : ""))
            : "";

    /// <summary>A life multiplied by ten until it runs into the millions (a bigger one is left as it is).</summary>
    static long Millions(int life)
    {
        long n = life;
        while (n > 0 && n < 1_000_000) n *= 10;
        return n;
    }

    [GeneratedRegex(@"\.Show\((\$?)""((?:[^""\\]|\\.)*)""")]
    private static partial Regex MessageCall();
    [GeneratedRegex(@"\{[^}]*\}")]
    private static partial Regex Hole();

    static string FindLongestMessage()
    {
        using var text = new TextDrawer(Repo.Content);
        string best = "";
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Repo.Root, "src", "Tower.Game"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in MessageCall().Matches(File.ReadAllText(f)))
            {
                var s = Regex.Unescape(m.Groups[2].Value);
                if (m.Groups[1].Value == "$") s = Hole().Replace(s, "8888888");
                if (Width(text, s) > Width(text, best)) best = s;
            }
        return best;
    }
}
