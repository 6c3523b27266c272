using System.Globalization;
using System.Text;
using ScottPlot;

namespace Tower.Balance;

/// <summary>
/// The report drawn from the runs: report.md beside its PNG plots, in the output folder. Every plot
/// has a table of the same numbers under it, so the report reads without the pictures too.
/// </summary>
public static partial class Report
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;
    const string FontName = "TowerSans";
    static bool _fontAdded;
    static Dictionary<int, string> _heroNames = new();

    static string HeroName(int hero) => _heroNames.TryGetValue(hero, out var name) && name.Length > 0 ? name : "hero " + hero.ToString(C);

    public static string Write(string dir, List<RunRecord> runs, string contentRoot)
    {
        Directory.CreateDirectory(dir);
        _heroNames = runs.GroupBy(r => r.Hero).ToDictionary(g => g.Key, g => g.First().HeroName);
        string font = Path.Combine(contentRoot, "Fonts", "TowerSans.otf");
        if (!_fontAdded && File.Exists(font)) { Fonts.AddFontFile(FontName, font); _fontAdded = true; }
        var md = new StringBuilder();
        md.AppendLine("# Balance report").AppendLine();
        md.AppendLine($"{runs.Count} runs played headless through the game's own code ({runs.Select(r => (r.Kind, r.Hero, r.Stage, r.Policy, r.Seed, r.Inherits, r.PublicSkill)).Distinct().Count()} distinct setups), " +
            $"{runs.Sum(r => r.Seconds) / 3600:F0} hours of play at speed ×3. Policies: `careful` casts every skill when ready, drinks potions " +
            $"automatically under 50 % life, buys talent levels with the run's gold, accepts events, buys permanent potions in towns keeping {Policy.TownReserve} gold; " +
            "`idle` casts nothing, drinks nothing, buys nothing, lets events resolve themselves and skips towns. Both decline revivals by video. " +
            "A career (careful) plays the highest open stage, takes inheritances in turn (1, 2, … 8), buys at the end of a run the dearest found item " +
            "costing at most half its diamonds and wears it, and spends the rest between runs on the cheapest public-skill level it may buy. " +
            "Runs ended by the report's floor cap (endless mode) count as \"floor cap\".").AppendLine();

        FloorsByHero(dir, md, runs);
        Careers(dir, md, runs);
        DiamondsPerHour(dir, md, runs);
        Causes(dir, md, runs);
        Effects(dir, md, runs, "inherits", "Inheritances (one at a time, stage 1, careful)",
            runs.Where(r => r.Kind == "fresh" && r.Stage == 1 && r.Policy == Policy.Careful.Name && r.PublicSkill == "").ToList(), r => r.Inherits);
        Effects(dir, md, runs, "public_skills", "Public skills (one at a time at five levels or its highest, stage 1, 凌风, careful)",
            runs.Where(r => r.Kind == "fresh" && r.Stage == 1 && r.Policy == Policy.Careful.Name && r.Hero == 1 && r.Inherits == "").ToList(), r => r.PublicSkill);
        Endless(dir, md, runs);

        var stuck = runs.Where(r => r.Outcome == "stuck").ToList();
        md.AppendLine("## Runs the player could not finish").AppendLine();
        md.AppendLine(stuck.Count == 0 ? "None." : string.Join("\n", stuck.Select(r => $"- {r.Kind} hero {r.Hero} stage {r.Stage} seed {r.Seed} run {r.Run}: {r.Cause}"))).AppendLine();
        string path = Path.Combine(dir, "report.md");
        File.WriteAllText(path, md.ToString());
        return path;
    }

    static Plot NewPlot(string title, string x, string y)
    {
        var plt = new Plot();
        if (_fontAdded) plt.Font.Set(FontName);
        plt.Title(title);
        plt.XLabel(x);
        plt.YLabel(y);
        return plt;
    }

    static void Save(Plot plt, string dir, string name, StringBuilder md, string caption, int width = 1000, int height = 560)
    {
        plt.SavePng(Path.Combine(dir, name + ".png"), width, height);
        md.AppendLine($"![{caption}]({name}.png)").AppendLine();
    }

    static void Ticks(Plot plt, IReadOnlyList<string> labels, bool rotate = false)
    {
        plt.Axes.Bottom.SetTicks(Enumerable.Range(0, labels.Count).Select(i => (double)i).ToArray(), labels.ToArray());
        if (rotate)
        {
            plt.Axes.Bottom.TickLabelStyle.Rotation = 40;
            plt.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
            // room for the slanted names under the axis
            plt.Axes.Bottom.MinimumSize = 150;
        }
        plt.Axes.Margins(bottom: 0);
    }

    static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        if (sorted.Count == 0) return double.NaN;
        double pos = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    static string Pct(int part, int whole) => whole == 0 ? "–" : (100.0 * part / whole).ToString("F0", C) + " %";

    static string F(double x) => double.IsNaN(x) ? "–" : x.ToString("F0", C);
}
