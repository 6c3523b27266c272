using System.Diagnostics;
using System.Globalization;
using Tower.Balance;
using Tower.Engine.Data;

// The balance report: plays many complete runs headless through the game's own code, with fixed seeds
// and stated player policies (Policy.cs, HomeProgression.cs, TownPolicy.cs), on worker processes in
// parallel, and writes every run into runs.csv and a report (report.md with PNG plots) in one folder.
//   dotnet run -c Release --project tools/Tower.Balance -- [--out DIR] [--seeds N] [--careers N]
//       [--career-runs N] [--jobs N] [--content DIR] [--from-csv FILE] [--speed RUNS] [--scaling RUNS]
// Defaults: --out balance-report, 20 seeds a group, 6 careers of 30 runs per hero, as many workers as cores.
//   --speed RUNS    times RUNS stage-1 runs and prints runs a minute (no report)
//   --scaling RUNS  the same on 1, 2, 4, ... workers up to --jobs
//   --hero N        with --speed: that hero's runs only (a quick look at one hero's numbers)
//   --from-csv FILE draws the report from a CSV made before, playing nothing
//   --plan FILE     plays the jobs listed in FILE (one Job line each, see Job.cs) instead of the report's
//                   (with --targets: measures the targets on them, those they hold the runs for)
//   --targets       plays what the pacing targets need and writes docs/balance/targets.md (or --targets-out
//                   FILE) with every target's measured value, its range and whether it is met, and
//                   runs.csv in --out; --targets-scale PERCENT plays that share of its runs (a quick look)
var c = CultureInfo.InvariantCulture;
string outDir = "balance-report";
string? contentDir = null, fromCsv = null, planFile = null, targetsOut = null;
int seeds = 20, careers = 6, careerRuns = 30, jobs = Environment.ProcessorCount, speed = 0, scaling = 0, hero = 0, targetsScale = 100;
bool worker = false, targets = false;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        int Count() { int n = int.Parse(Next(), c); return n > 0 ? n : throw new ArgumentException($"{args[i - 1]} needs a number over 0"); }
        switch (args[i])
        {
            case "--worker": worker = true; break;
            case "--out": outDir = Next(); break;
            case "--content": contentDir = Next(); break;
            case "--from-csv": fromCsv = Next(); break;
            case "--seeds": seeds = Count(); break;
            case "--careers": careers = Count(); break;
            case "--career-runs": careerRuns = Count(); break;
            case "--jobs": jobs = Count(); break;
            case "--speed": speed = Count(); break;
            case "--scaling": scaling = Count(); break;
            case "--hero": hero = Count(); break;
            case "--plan": planFile = Next(); break;
            case "--targets": targets = true; break;
            case "--targets-out": targetsOut = Next(); break;
            case "--targets-scale": targetsScale = Count(); break;
            default: throw new ArgumentException($"unknown option \"{args[i]}\"; see the comment at the top of tools/Tower.Balance/Program.cs");
        }
    }
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var content = contentDir != null ? new FileDataFolder(Path.GetFullPath(contentDir)) : FileDataFolder.Locate();
if (worker) return Worker.Serve(content, Console.In, Console.Out);
if (fromCsv == null) Console.WriteLine(Player.Holds);

if (speed > 0 || scaling > 0)
{
    int runs = Math.Max(speed, scaling);
    var counts = new List<int>();
    if (scaling > 0) for (int w = 1; w < jobs; w *= 2) counts.Add(w);
    counts.Add(jobs);
    foreach (int w in counts)
    {
        var clock = Stopwatch.StartNew();
        var played = Farm.Play(Plan.Speed(runs, hero), w, content.Root);
        clock.Stop();
        double game = played.Sum(r => r.Seconds);
        Console.WriteLine(string.Format(c, "{0} workers: {1} stage-1 runs in {2:F1} s: {3:F0} runs a minute ({4:F0} h of play at ×3, mean floor {5:F0}, {6:F0} % cleared; by hero {7})",
            w, played.Count, clock.Elapsed.TotalSeconds, played.Count / clock.Elapsed.TotalMinutes, game / 3600, played.Average(r => r.Floor),
            100.0 * played.Count(r => r.Outcome == "cleared") / played.Count,
            string.Join(", ", played.GroupBy(r => r.HeroName).Select(g => string.Format(c, "{0} {1:F0}/{2:F0} %", g.Key, g.Average(r => r.Floor), 100.0 * g.Count(r => r.Outcome == "cleared") / g.Count())))));
    }
    return 0;
}

Directory.CreateDirectory(outDir);
List<RunRecord> all;
string csv = Path.Combine(outDir, "runs.csv");
if (fromCsv != null) all = Farm.ReadCsv(fromCsv);
else
{
    var plan = planFile != null ? Job.ReadFile(planFile)
        : targets ? Plan.Targets(content.Root, TargetSizes.Full.Scaled(targetsScale)) : Plan.Report(content.Root, seeds, careers, careerRuns);
    Console.WriteLine($"playing {plan.Count} jobs ({plan.Sum(j => j.Runs)} runs) on {jobs} workers");
    var clock = Stopwatch.StartNew();
    int shown = 0;
    all = Farm.Play(plan, jobs, content.Root, (done, total) =>
    {
        int tenth = done * 10 / total;
        if (Interlocked.Exchange(ref shown, tenth) != tenth) Console.WriteLine($"  {done}/{total} jobs, {clock.Elapsed.TotalSeconds:F0} s");
    });
    clock.Stop();
    Console.WriteLine(string.Format(c, "{0} runs in {1:F0} s of wall time: {2:F0} runs a minute", all.Count, clock.Elapsed.TotalSeconds, all.Count / clock.Elapsed.TotalMinutes));
}
if (fromCsv == null || Path.GetFullPath(fromCsv) != Path.GetFullPath(csv)) Farm.WriteCsv(csv, all);
if (targets)
{
    string md = targetsOut ?? Path.Combine(Path.GetDirectoryName(content.Root) ?? ".", "docs", "balance", "targets.md");
    var measured = Targets.Measure(all, content.Root);
    Targets.Write(md, measured, all);
    Console.WriteLine($"wrote {csv} and {md}: targets met: {measured.Count(t => t.Met)}/{measured.Count}");
    return all.Any(r => r.Outcome == "stuck") ? 1 : 0;
}
string report = Report.Write(outDir, all, content.Root);
Console.WriteLine($"wrote {csv} and {report}");
int stuck = all.Count(r => r.Outcome == "stuck");
if (stuck > 0) Console.WriteLine($"{stuck} runs stuck (see their cause in {csv})");
return stuck > 0 ? 1 : 0;
