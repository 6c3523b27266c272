using System.Text;

namespace Tower.Balance;

/// <summary>Whether the player's choices matter, endless mode, and the written table.</summary>
public static partial class Targets
{
    static void Decisions(List<TargetResult> results, List<RunRecord> runs, List<List<RunRecord>> careful)
    {
        var mine = MedianRun(careful, LastStage);
        foreach (var (id, policy, most) in new[] { ("6a", Policy.Switches.Name, 0.8), ("6b", Policy.Idle.Name, 0.6) })
        {
            var other = MedianRun(Careers(runs, policy), LastStage);
            // a median that was not reached is a lower bound: the ratio is then at most the one shown
            double theirs = other.Median ?? other.Bound;
            double ratio = (mine.Median ?? double.NaN) / theirs;
            string bound = other.Median == null ? "≤ " : "";
            results.Add(new(id, $"runs to clear stage 30, careful against {policy} (ratio of medians)",
                $"{bound}{ratio:F2} ({Run(mine)} against {Run(other)})", $"≤ {most:F1}", other.Bound > 0 && ratio <= most));
        }
        var built = runs.Where(r => r.Kind == "fresh" && r.Stage == 0 && r.PublicSkill.StartsWith(Job.AllPublicSkills, StringComparison.Ordinal)).ToList();
        var full = built.Where(r => r.PublicSkill == Job.AllPublicSkills + "@100").ToList();
        int cap = built.Count == 0 ? 0 : built.Max(r => r.Floor);
        double died = full.Count == 0 ? double.NaN : 100.0 * full.Count(r => r.Outcome == "died") / full.Count;
        results.Add(new("6c", "endless runs with every public skill at its highest level that die before the floor cap",
            $"{died:F0} % of {full.Count} (median floor {(full.Count == 0 ? double.NaN : Median(full.Select(r => (double)r.Floor).Order().ToList())):F0})",
            "≥ 90 %", died >= 90, "no home items worn; the cap is " + cap.ToString(C) + " floors at most"));
        // floors against levels owned, least squares over the built-home runs (a capped run counts at the cap)
        double slope = double.NaN;
        if (built.Select(r => r.PublicLevels).Distinct().Count() > 1)
        {
            double mx = built.Average(r => (double)r.PublicLevels), my = built.Average(r => (double)r.Floor);
            slope = built.Sum(r => (r.PublicLevels - mx) * (r.Floor - my)) / built.Sum(r => (r.PublicLevels - mx) * (r.PublicLevels - mx));
        }
        results.Add(new("6d", "endless floors gained per 20 public-skill levels (fit over the built-home runs)", $"{20 * slope:F0}", "≤ 300",
            20 * slope <= 300, string.Join(", ", built.GroupBy(r => r.PublicLevels).OrderBy(g => g.Key).Select(g => $"{g.Key} levels: median floor {Median(g.Select(r => (double)r.Floor).Order().ToList()):F0}"))));
        var endless = careful.SelectMany(c => c).Where(r => r.Stage == 0).ToList();
        if (endless.Count == 0) endless = full;
        var stages = careful.SelectMany(c => c).Where(r => r.Stage > 0).GroupBy(r => r.Stage)
            .Select(g => (stage: g.Key, perHour: g.Sum(r => (double)r.Diamonds) / Math.Max(1e-9, g.Sum(r => r.Seconds) / 3600))).ToList();
        double endlessRate = endless.Sum(r => (double)r.Diamonds) / Math.Max(1e-9, endless.Sum(r => r.Seconds) / 3600);
        var best = stages.Count == 0 ? (stage: 0, perHour: double.NaN) : stages.MaxBy(s => s.perHour);
        results.Add(new("6e", "endless mode's diamonds an hour against the best stage's (careful careers)",
            $"{100 * endlessRate / best.perHour:F0} % ({endlessRate:F0} against {best.perHour:F0} on stage {best.stage}; {endless.Count} endless runs)", "≥ 80 %",
            endlessRate >= 0.8 * best.perHour));
    }

    /// <summary>The targets table, its notes, and last the line "targets met: X/Y".</summary>
    public static void Write(string path, List<TargetResult> results, List<RunRecord> runs)
    {
        var md = new StringBuilder();
        md.AppendLine("# Pacing targets").AppendLine();
        int careers = runs.Where(r => r.Kind == "career").Select(r => (r.Policy, r.CareerHero, r.Seed)).Distinct().Count();
        md.AppendLine($"Measured by `dotnet run -c Release --project tools/Tower.Balance -- --targets` over {runs.Count} runs " +
            $"({careers} careers, {runs.Sum(r => r.Seconds) / 3600:F0} hours of play at ×3). Careers play from a fresh save; " +
            "fresh runs start with nothing bought. Policies as in `tools/Tower.Balance/Policy.cs`.").AppendLine();
        md.AppendLine("| target | what | measured | range | met |").AppendLine("|---|---|---|---|---|");
        foreach (var t in results) md.AppendLine($"| {t.Id} | {t.Name} | {t.Measured} | {t.Range} | {(t.Met ? "yes" : "no")} |");
        md.AppendLine();
        foreach (var t in results.Where(t => t.Note.Length > 0)) md.AppendLine($"- {t.Id}: {t.Note}");
        int stuck = runs.Count(r => r.Outcome == "stuck");
        if (stuck > 0) md.AppendLine().AppendLine($"{stuck} runs stuck (see runs.csv).");
        md.AppendLine().AppendLine($"targets met: {results.Count(t => t.Met)}/{results.Count}");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, md.ToString());
    }
}
