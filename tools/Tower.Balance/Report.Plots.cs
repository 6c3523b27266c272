using System.Text;
using ScottPlot;
using Tower.Game.Run.Floors;

namespace Tower.Balance;

public static partial class Report
{
    /// <summary>Floor reached per hero, stage and policy, nothing from home: every run as a dot, the
    /// median as a bar behind the dots.</summary>
    static void FloorsByHero(string dir, StringBuilder md, List<RunRecord> runs)
    {
        var fresh = runs.Where(r => r.Kind == "fresh" && r.Stage > 0 && r.Inherits == "" && r.PublicSkill == "").ToList();
        var groups = fresh.GroupBy(r => (r.Stage, r.Policy, r.Hero, r.HeroName)).OrderBy(g => g.Key.Stage).ThenBy(g => g.Key.Policy).ThenBy(g => g.Key.Hero).ToList();
        md.AppendLine("## Floor reached per hero and stage (fresh save: no public skills, no inheritance)").AppendLine();
        if (groups.Count == 0) { md.AppendLine("No such runs.").AppendLine(); return; }
        var plt = NewPlot("Floor reached, fresh hero", "", "floor");
        var labels = new List<string>();
        var medians = groups.Select(g => Quantile(g.Select(r => (double)r.Floor).OrderBy(f => f).ToList(), 0.5)).ToArray();
        var bars = plt.Add.Bars(medians);
        foreach (var b in bars.Bars) { b.FillColor = Colors.LightGray.WithAlpha(0.6); b.LineWidth = 0; }
        var rng = new Random(1);
        for (int i = 0; i < groups.Count; i++)
        {
            var floors = groups[i].Select(r => (double)r.Floor).OrderBy(f => f).ToList();
            var xs = floors.Select(_ => i + (rng.NextDouble() - 0.5) * 0.5).ToArray();
            var dots = plt.Add.ScatterPoints(xs, floors.ToArray());
            dots.Color = groups[i].Key.Policy == Policy.Careful.Name ? Colors.SteelBlue : Colors.OrangeRed;
            dots.MarkerSize = 5;
            labels.Add($"{groups[i].Key.HeroName} S{groups[i].Key.Stage} {groups[i].Key.Policy}");
        }
        Ticks(plt, labels, rotate: true);
        Save(plt, dir, "floors", md, "floor reached per hero and stage", 1200, 640);

        md.AppendLine("| stage | policy | hero | runs | cleared | 10th pct | median | 90th pct | most common end |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var g in groups)
        {
            var floors = g.Select(r => (double)r.Floor).OrderBy(f => f).ToList();
            string cause = g.Where(r => r.Cause != "" && r.Outcome == "died").GroupBy(r => r.Cause).OrderByDescending(x => x.Count()).Select(x => $"{x.Key} ({x.Count()})").FirstOrDefault() ?? "–";
            md.AppendLine($"| {g.Key.Stage} | {g.Key.Policy} | {g.Key.HeroName} | {g.Count()} | {Pct(g.Count(r => r.Outcome == "cleared"), g.Count())} | {F(Quantile(floors, 0.1))} | {F(Quantile(floors, 0.5))} | {F(Quantile(floors, 0.9))} | {cause} |");
        }
        md.AppendLine();
    }

    /// <summary>Progress over successive runs of a career: stages cleared plus the share of the
    /// current stage climbed, the mean over the careers of each hero.</summary>
    static void Careers(string dir, StringBuilder md, List<RunRecord> runs)
    {
        var careers = runs.Where(r => r.Kind == "career").ToList();
        md.AppendLine("## Progress over successive runs, with home progression").AppendLine();
        if (careers.Count == 0) { md.AppendLine("No careers played.").AppendLine(); return; }
        var plt = NewPlot("Career progress (stage reached + share of it climbed)", "run", "stage");
        var palette = new[] { Colors.SteelBlue, Colors.OrangeRed, Colors.SeaGreen, Colors.Purple };
        int k = 0;
        md.AppendLine("| chosen hero | careers | runs | mean runs per stage opened | stage open after the last run (mean) | public levels after the last run (mean) |");
        md.AppendLine("|---|---|---|---|---|---|");
        foreach (var hero in careers.GroupBy(HeroOfCareer).OrderBy(g => g.Key))
        {
            var byRun = hero.GroupBy(r => r.Run).OrderBy(g => g.Key).ToList();
            var xs = byRun.Select(g => (double)g.Key).ToArray();
            var ys = byRun.Select(g => g.Average(Progress)).ToArray();
            var line = plt.Add.Scatter(xs, ys);
            line.Color = palette[k++ % palette.Length];
            line.LegendText = "career of " + HeroName(hero.Key);
            var perCareer = hero.GroupBy(r => r.Seed).ToList();
            double stagesOpened = perCareer.Average(c => c.Count(r => r.Outcome == "cleared"));
            double lastStage = perCareer.Average(c => c.Max(r => r.Stage) + (c.OrderBy(r => r.Run).Last().Outcome == "cleared" ? 1 : 0));
            double levels = perCareer.Average(c => c.OrderBy(r => r.Run).Last().PublicLevels);
            int runCount = perCareer.Max(c => c.Count());
            md.AppendLine($"| {HeroName(hero.Key)} | {perCareer.Count} | {runCount} | {(stagesOpened > 0 ? (runCount / stagesOpened).ToString("F1", C) : "none opened")} | {lastStage:F1} | {levels:F0} |");
        }
        md.AppendLine();
        plt.ShowLegend(Alignment.UpperLeft);
        Save(plt, dir, "careers", md, "progress over successive runs");
    }

    /// <summary>A career is named by the hero it was meant for; the runs before he opens are played
    /// with 凌风, so the CSV's hero column alone does not say it. The career's seed groups it, and
    /// its last run's hero names it.</summary>
    static int HeroOfCareer(RunRecord r) => r.CareerHero > 0 ? r.CareerHero : r.Hero;

    static double Progress(RunRecord r)
    {
        int floors = FloorController.LastFloorOf(r.Stage);
        return r.Stage - 1 + (r.Outcome == "cleared" ? 1.0 : (double)r.Floor / floors);
    }

    static void DiamondsPerHour(string dir, StringBuilder md, List<RunRecord> runs)
    {
        md.AppendLine("## Diamonds per hour of play (speed ×3)").AppendLine();
        var groups = runs.Where(r => r.Seconds > 0 && r.Stage > 0 && r.Inherits == "" && r.PublicSkill == "" || r.Kind == "career")
            .GroupBy(r => (r.Kind, r.Stage, r.Policy)).OrderBy(g => g.Key.Kind).ThenBy(g => g.Key.Stage).ThenBy(g => g.Key.Policy).ToList();
        if (groups.Count == 0) { md.AppendLine("No runs.").AppendLine(); return; }
        var plt = NewPlot("Diamonds per hour of play", "", "diamonds / hour");
        var values = groups.Select(g => g.Sum(r => r.Diamonds) / Math.Max(1e-9, g.Sum(r => r.Seconds) / 3600)).ToArray();
        plt.Add.Bars(values);
        var labels = groups.Select(g => (g.Key.Kind == "career" ? "career " : "fresh ") + $"S{g.Key.Stage}" + (g.Key.Kind == "career" ? "" : " " + g.Key.Policy)).ToList();
        Ticks(plt, labels, rotate: true);
        Save(plt, dir, "diamonds", md, "diamonds per hour of play");
        md.AppendLine("| runs | count | diamonds a run (mean) | minutes a run (mean) | diamonds per hour |");
        md.AppendLine("|---|---|---|---|---|");
        for (int i = 0; i < groups.Count; i++)
            md.AppendLine($"| {labels[i]} | {groups[i].Count()} | {groups[i].Average(r => r.Diamonds):F0} | {groups[i].Average(r => r.Seconds) / 60:F1} | {values[i]:F0} |");
        md.AppendLine();
    }

    static void Causes(string dir, StringBuilder md, List<RunRecord> runs)
    {
        md.AppendLine("## What ended the runs").AppendLine();
        var all = runs.Where(r => r.Stage > 0).ToList();
        var ends = all.GroupBy(r => r.Outcome == "died" ? r.Cause : "(" + r.Outcome + ")").Select(g => (name: g.Key, n: g.Count()))
            .OrderByDescending(x => x.n).ThenBy(x => x.name, StringComparer.Ordinal).ToList();
        if (ends.Count == 0) { md.AppendLine("No runs.").AppendLine(); return; }
        var top = ends.Take(16).Reverse().ToList();
        var plt = NewPlot("Share of numbered-stage runs ended by each enemy or boss", "share of runs (%)", "");
        var bars = plt.Add.Bars(top.Select(x => 100.0 * x.n / all.Count).ToArray());
        bars.Horizontal = true;
        plt.Axes.Left.SetTicks(Enumerable.Range(0, top.Count).Select(i => (double)i).ToArray(), top.Select(x => x.name).ToArray());
        plt.Axes.Margins(left: 0);
        Save(plt, dir, "causes", md, "share of runs ended by each enemy", 1000, 640);
        md.AppendLine("| end | runs | share |");
        md.AppendLine("|---|---|---|");
        foreach (var (name, n) in ends) md.AppendLine($"| {name} | {n} | {Pct(n, all.Count)} |");
        md.AppendLine();
    }

    /// <summary>The mean floor of the runs with each value of <paramref name="key"/> against the runs
    /// with none, over the same heroes and seeds.</summary>
    static void Effects(string dir, StringBuilder md, List<RunRecord> all, string name, string title, List<RunRecord> runs, Func<RunRecord, string> key)
    {
        md.AppendLine("## " + title).AppendLine();
        var baseline = runs.Where(r => key(r) == "").ToList();
        var groups = runs.Where(r => key(r) != "").GroupBy(key).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        if (groups.Count == 0 || baseline.Count == 0) { md.AppendLine("No such runs.").AppendLine(); return; }
        double Mean(IEnumerable<RunRecord> rs) => rs.Average(r => (double)r.Floor);
        var deltas = new List<double>();
        var labels = new List<string>();
        md.AppendLine("| taken | runs | cleared | mean floor | against none |");
        md.AppendLine("|---|---|---|---|---|");
        md.AppendLine($"| none | {baseline.Count} | {Pct(baseline.Count(r => r.Outcome == "cleared"), baseline.Count)} | {Mean(baseline):F0} | – |");
        foreach (var g in groups)
        {
            // the same heroes as the group, so a group of one hero is held against that hero alone
            var heroes = g.Select(r => r.Hero).ToHashSet();
            var against = baseline.Where(r => heroes.Contains(r.Hero)).ToList();
            double d = against.Count == 0 ? 0 : Mean(g) - Mean(against);
            deltas.Add(d);
            labels.Add(g.Key);
            md.AppendLine($"| {g.Key} | {g.Count()} | {Pct(g.Count(r => r.Outcome == "cleared"), g.Count())} | {Mean(g):F0} | {d:+0;-0;0} |");
        }
        md.AppendLine();
        var plt = NewPlot(title, "", "mean floor against none");
        plt.Add.Bars(deltas.ToArray());
        Ticks(plt, labels, rotate: labels.Count > 10);
        Save(plt, dir, name, md, title);
    }

    static void Endless(string dir, StringBuilder md, List<RunRecord> runs)
    {
        md.AppendLine("## Endless mode (careful, fresh save)").AppendLine();
        var endless = runs.Where(r => r.Stage == 0).GroupBy(r => (r.Hero, r.HeroName)).OrderBy(g => g.Key.Hero).ToList();
        if (endless.Count == 0) { md.AppendLine("No endless runs.").AppendLine(); return; }
        var plt = NewPlot("Endless mode: floor reached", "", "floor");
        var rng = new Random(2);
        for (int i = 0; i < endless.Count; i++)
        {
            var ys = endless[i].Select(r => (double)r.Floor).ToArray();
            var dots = plt.Add.ScatterPoints(ys.Select(_ => i + (rng.NextDouble() - 0.5) * 0.4).ToArray(), ys);
            dots.MarkerSize = 6;
        }
        Ticks(plt, endless.Select(g => g.Key.HeroName).ToList());
        Save(plt, dir, "endless", md, "endless mode floors");
        md.AppendLine("| hero | runs | median floor | best | reached the cap | most common end |");
        md.AppendLine("|---|---|---|---|---|---|");
        foreach (var g in endless)
        {
            var floors = g.Select(r => (double)r.Floor).OrderBy(f => f).ToList();
            string cause = g.Where(r => r.Outcome == "died").GroupBy(r => r.Cause).OrderByDescending(x => x.Count()).Select(x => $"{x.Key} ({x.Count()})").FirstOrDefault() ?? "–";
            md.AppendLine($"| {g.Key.HeroName} | {g.Count()} | {F(Quantile(floors, 0.5))} | {F(floors[^1])} | {g.Count(r => r.Outcome == "floor cap")} | {cause} |");
        }
        md.AppendLine();
    }
}
