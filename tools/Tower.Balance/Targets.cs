using System.Globalization;
using System.Text;

namespace Tower.Balance;

/// <summary>One pacing target: what was measured, the range it should fall in, and whether it does.</summary>
public sealed record TargetResult(string Id, string Name, string Measured, string Range, bool Met, string Note = "");

/// <summary>
/// The pacing targets, measured from the runs <see cref="Plan.Targets"/> plays. A career that never
/// reaches a stage counts as needing more runs than it had (its median is then a lower bound, "&gt; N").
/// </summary>
public static partial class Targets
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;
    const int LastStage = 30;

    public static List<TargetResult> Measure(List<RunRecord> runs, string contentRoot)
    {
        var results = new List<TargetResult>();
        var careful = Careers(runs, Policy.Careful.Name);
        Pacing(results, careful);
        Walls(results, careful);
        Levels(results, careful, contentRoot);
        Heroes(results, runs);
        Options(results, runs, contentRoot);
        Decisions(results, runs, careful);
        return results;
    }

    /// <summary>A career's runs in order, keyed by its job's hero and seed.</summary>
    static List<List<RunRecord>> Careers(List<RunRecord> runs, string policy) =>
        runs.Where(r => r.Kind == "career" && r.Policy == policy).GroupBy(r => (r.CareerHero, r.Seed))
            .Select(g => g.OrderBy(r => r.Run).ToList()).ToList();

    /// <summary>The run of a career's first clear of a stage, or null when it never cleared it.</summary>
    static int? FirstClear(List<RunRecord> career, int stage) =>
        career.FirstOrDefault(r => r.Stage == stage && r.Outcome == "cleared")?.Run;

    /// <summary>The median of the careers' first-clear runs; a career that did not clear counts as
    /// past its last run. Null when the median career did not clear.</summary>
    static (double? Median, int Bound) MedianRun(List<List<RunRecord>> careers, int stage)
    {
        if (careers.Count == 0) return (null, 0);
        int bound = careers.Max(c => c.Count) + 1;
        var values = careers.Select(c => (double)(FirstClear(c, stage) ?? int.MaxValue)).Order().ToList();
        double m = Median(values);
        return (m >= int.MaxValue / 2 ? null : m, bound);
    }

    static double Median(List<double> sorted)
    {
        if (sorted.Count == 0) return double.NaN;
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : sorted[mid - 1] / 2 + sorted[mid] / 2;
    }

    static string Run((double? Median, int Bound) m) => m.Median is { } v ? v.ToString("0.#", C) : "> " + (m.Bound - 1).ToString(C) + " (not reached)";

    static void Pacing(List<TargetResult> results, List<List<RunRecord>> careers)
    {
        var early = Enumerable.Range(1, 4).Select(n => (n, MedianRun(careers, n))).ToList();
        results.Add(new("1a", "first clear of stages 1–4 at run N (median career)", string.Join(", ", early.Select(e => Run(e.Item2))), "1, 2, 3, 4 (±0.5)",
            early.All(e => e.Item2.Median is { } v && Math.Abs(v - e.n) <= 0.5)));
        foreach (var (id, stage, run) in new[] { ("1b", 10, 19.0), ("1c", 15, 31.0), ("1d", 20, 51.0), ("1e", 30, 91.0) })
        {
            var m = MedianRun(careers, stage);
            results.Add(new(id, $"first clear of stage {stage} (median career, run)", Run(m), $"{run * 0.8:0.#}–{run * 1.2:0.#}",
                m.Median is { } v && v >= run * 0.8 && v <= run * 1.2));
        }
        var hours = careers.Select(c => FirstClear(c, LastStage) is int k ? c.Where(r => r.Run <= k).Sum(r => r.Seconds) / 3600 : double.MaxValue).Order().ToList();
        double h = careers.Count == 0 ? double.NaN : Median(hours);
        results.Add(new("1f", "play at ×3 to the first clear of stage 30 (median career, hours)", h >= double.MaxValue / 2 ? "not reached" : h.ToString("F1", C), "12–16",
            h >= 12 && h <= 16));
    }

    /// <summary>Clear rate of the careers' attempts at each stage from 5 on, and the runs the median
    /// career spends on each (its attempts there, so far as it got).</summary>
    static void Walls(List<TargetResult> results, List<List<RunRecord>> careers)
    {
        var stageRuns = careers.SelectMany(c => c).Where(r => r.Stage >= 5).ToList();
        var rates = Enumerable.Range(5, LastStage - 4)
            .Select(s => (s, runs: stageRuns.Where(r => r.Stage == s).ToList()))
            .Where(x => x.runs.Count > 0)
            .Select(x => (x.s, rate: 100.0 * x.runs.Count(r => r.Outcome == "cleared") / x.runs.Count, x.runs.Count)).ToList();
        var outside = rates.Where(x => x.rate < 25 || x.rate > 75).ToList();
        string low = rates.Count == 0 ? "–" : $"lowest {rates.Min(x => x.rate):F0} % (stage {rates.MinBy(x => x.rate).s}), highest {rates.Max(x => x.rate):F0} % (stage {rates.MaxBy(x => x.rate).s})";
        results.Add(new("2a", "clear rate of the attempts at each stage from 5 on", low + $"; {outside.Count} of {rates.Count} stages outside", "25–75 % each",
            rates.Count == LastStage - 4 && outside.Count == 0, string.Join(", ", rates.Select(x => $"{x.s}: {x.rate:F0} % of {x.Count}"))));
        var spent = Enumerable.Range(1, LastStage).Select(s =>
        {
            var per = careers.Select(c => (double)c.Count(r => r.Stage == s)).Order().ToList();
            return (s, median: per.Count == 0 ? 0 : Median(per));
        }).ToList();
        var worst = spent.MaxBy(x => x.median);
        results.Add(new("2b", "runs the median career spends on one stage (the most of any stage)", $"{worst.median:0.#} (stage {worst.s})", "≤ 6",
            careers.Count > 0 && worst.median <= 6, string.Join(", ", spent.Where(x => x.median > 1).Select(x => $"{x.s}: {x.median:0.#}"))));
    }

    static void Levels(List<TargetResult> results, List<List<RunRecord>> careers, string contentRoot)
    {
        int total = Plan.PublicSkills(contentRoot).Sum(p => p.MaxLevel);
        var owned = careers.Select(c => c.FirstOrDefault(r => r.Stage == LastStage && r.Outcome == "cleared")).OfType<RunRecord>().Select(r => (double)r.PublicLevels).Order().ToList();
        double m = owned.Count == 0 ? double.NaN : Median(owned);
        results.Add(new("3", $"public-skill levels owned at the first clear of stage 30 (median of the careers that cleared it; {total} in all)",
            owned.Count == 0 ? "not reached" : $"{m:0.#} ({owned.Count} careers)", "≤ 220", owned.Count > 0 && m <= 220));
    }

    static List<RunRecord> FreshStageOne(List<RunRecord> runs) =>
        runs.Where(r => r.Kind == "fresh" && r.Stage == 1 && r.Policy == Policy.Careful.Name).ToList();

    static double Rate(IEnumerable<RunRecord> runs)
    {
        var list = runs as IReadOnlyCollection<RunRecord> ?? runs.ToList();
        return list.Count == 0 ? double.NaN : 100.0 * list.Count(r => r.Outcome == "cleared") / list.Count;
    }

    static void Heroes(List<TargetResult> results, List<RunRecord> runs)
    {
        var none = FreshStageOne(runs).Where(r => r.Inherits == "" && r.PublicSkill == "").ToList();
        var byHero = none.GroupBy(r => r.Hero).OrderBy(g => g.Key).Select(g => (g.First().HeroName, rate: Rate(g), n: g.Count())).ToList();
        double mean = byHero.Count == 0 ? double.NaN : byHero.Average(h => h.rate);
        double far = byHero.Count == 0 ? double.NaN : byHero.Max(h => Math.Abs(h.rate - mean));
        results.Add(new("4", "fresh careful stage-1 clear rate of each hero against the four heroes' mean (points)",
            $"mean {mean:F0} %, farthest {far:F0} points: " + string.Join(", ", byHero.Select(h => $"{h.HeroName} {h.rate:F0} % of {h.n}")), "within 15 each", far <= 15));
    }

    static void Options(List<TargetResult> results, List<RunRecord> runs, string contentRoot)
    {
        var fresh = FreshStageOne(runs);
        // each option against the runs with nothing on the same seeds (the yardstick has more seeds, for the heroes)
        int seeds = fresh.Where(r => r.Inherits != "" || r.PublicSkill != "").Select(r => r.Seed).DefaultIfEmpty(int.MaxValue).Max();
        var none = fresh.Where(r => r.Inherits == "" && r.PublicSkill == "" && r.Seed <= seeds).ToList();
        double baseRate = Rate(none), baseDiamonds = none.Count == 0 ? double.NaN : none.Average(r => (double)r.Diamonds);
        var inherits = Plan.OfferedInheritances(contentRoot).Select(id =>
        {
            var with = fresh.Where(r => r.Inherits == id.ToString(C) && r.PublicSkill == "").ToList();
            return (id, gain: Rate(with) - baseRate, n: with.Count);
        }).ToList();
        results.Add(new("5a", "each inheritance's gain in fresh careful stage-1 clears over none (points)",
            inherits.Count == 0 ? "–" : $"{inherits.Min(i => i.gain):F0} to {inherits.Max(i => i.gain):F0}", "5–30 each",
            inherits.All(i => i.n > 0 && i.gain >= 5 && i.gain <= 30), string.Join(", ", inherits.Select(i => $"{i.id}: {i.gain:+0;-0;0} of {i.n}"))));
        var skills = Plan.PublicSkills(contentRoot).Select(p =>
        {
            string tag = p.Id + "@" + Math.Min(5, p.MaxLevel).ToString(C);
            var with = fresh.Where(r => r.PublicSkill == tag && r.Inherits == "").ToList();
            double diamonds = with.Count == 0 ? double.NaN : with.Average(r => (double)r.Diamonds);
            return (tag, gain: Rate(with) - baseRate, more: 100 * (diamonds / baseDiamonds - 1), n: with.Count);
        }).ToList();
        results.Add(new("5b", "each public skill's gain at five levels (points)",
            skills.Count == 0 ? "–" : $"highest {skills.Max(s => s.gain):F0} ({skills.MaxBy(s => s.gain).tag})", "≤ 25 each",
            skills.All(s => s.n > 0 && s.gain <= 25), string.Join(", ", skills.Select(s => $"{s.tag}: {s.gain:+0;-0;0}"))));
        var weak = skills.Where(s => !(s.gain >= 3 || s.more >= 5)).ToList();
        results.Add(new("5c", "public skills at five levels that add under 3 points and under 5 % more diamonds",
            weak.Count == 0 ? "none" : $"{weak.Count}: " + string.Join(", ", weak.Select(s => $"{s.tag} ({s.gain:+0;-0;0} points, {s.more:+0;-0;0} % diamonds)")), "none",
            skills.Count > 0 && weak.Count == 0));
    }
}
