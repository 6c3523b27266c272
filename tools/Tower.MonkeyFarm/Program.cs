using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Monkey play for hours of game time on many seeds at once, one game process per seed (the game keeps
// global instances, so seeds cannot share a process), and one list of what was found across them all.
//   dotnet run -c Release --project tools/Tower.MonkeyFarm -- [--hours H] [--seeds N] [--from SEED]
//       [--jobs J] [--kill all|none|half] [--screen NAME]
// Defaults: 2 hours of game time on each of 16 seeds from seed 1, as many jobs as cores, kills on every
// other seed, from the game's first screen. Exit code 1 when anything was found.
var c = CultureInfo.InvariantCulture;
double hours = 2;
int seeds = 16, from = 1, jobs = Environment.ProcessorCount;
string kill = "half";
string? screen = null;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--hours": hours = double.Parse(Next(), c); break;
        case "--seeds": seeds = int.Parse(Next(), c); break;
        case "--from": from = int.Parse(Next(), c); break;
        case "--jobs": jobs = int.Parse(Next(), c); break;
        case "--kill": kill = Next(); break;
        case "--screen": screen = Next(); break;
        default:
            Console.Error.WriteLine($"unknown option \"{args[i]}\"; see the comment at the top of tools/Tower.MonkeyFarm/Program.cs");
            return 2;
    }
}
if (hours <= 0 || seeds <= 0 || jobs <= 0 || kill is not ("all" or "none" or "half"))
{
    Console.Error.WriteLine("--hours, --seeds and --jobs are positive; --kill is all, none or half");
    return 2;
}

string program = Path.Combine(AppContext.BaseDirectory, "Tower.dll");
double seconds = hours * 3600;
var wall = Stopwatch.StartNew();
var results = new Result[seeds];
Console.WriteLine(string.Format(c, "monkey farm: {0} seeds from {1}, {2:F0} s of game time each, {3} at a time", seeds, from, seconds, jobs));
Console.WriteLine("holds: every one a player meets is left open to the monkey, which answers it with its taps (a stall counts only while nothing holds the fight)");
Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k =>
{
    int seed = from + k;
    bool withKills = kill == "all" || kill == "half" && seed % 2 == 1;
    results[k] = Play(program, seed, seconds, withKills, screen);
    var r = results[k];
    lock (results) Console.WriteLine($"  seed {seed}{(withKills ? " with kills" : "")}: {(r.Findings.Count == 0 ? "nothing found" : $"{r.Findings.Count} findings")} ({r.Runs})");
});
wall.Stop();

// one entry per fault, across the seeds
var faults = results.SelectMany(r => r.Findings.Select(f => (r.Seed, f)))
    .GroupBy(x => x.f.Head)
    .Select(g => (head: g.Key, total: g.Sum(x => x.f.Count), seeds: g.Select(x => x.Seed).ToList(), first: g.First()))
    .OrderByDescending(g => g.seeds.Count).ToList();
Console.WriteLine(string.Format(c, "{0:F0} s of game time in all, in {1:F0} s of wall time", seconds * seeds, wall.Elapsed.TotalSeconds));
Console.WriteLine(faults.Count == 0 ? "findings: none" : $"findings: {faults.Count}");
foreach (var (head, total, where, first) in faults)
{
    Console.WriteLine($"  [{head.Kind}] ×{total} on {where.Count} seed{(where.Count == 1 ? "" : "s")} ({string.Join(", ", where.Take(12))}{(where.Count > 12 ? ", …" : "")}): {head.Title}");
    Console.WriteLine($"      first on seed {first.Seed}:");
    foreach (var line in first.f.Lines) Console.WriteLine("    " + line);
}
return faults.Count == 0 ? 0 : 1;

static Result Play(string program, int seed, double seconds, bool kills, string? screen)
{
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[] { program, "--monkey", seconds.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture) })
        psi.ArgumentList.Add(a);
    if (kills) psi.ArgumentList.Add("--monkey-kill");
    if (screen != null) { psi.ArgumentList.Add("--screen"); psi.ArgumentList.Add(screen); }
    using var p = Process.Start(psi)!;
    var errors = p.StandardError.ReadToEndAsync();
    var reading = p.StandardOutput.ReadToEndAsync();
    // the game plays hundreds of times faster than real time: a seed that takes longer than this hangs
    var limit = TimeSpan.FromSeconds(120 + seconds / 20);
    if (!p.WaitForExit(limit))
    {
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        var hung = Result.Parse(seed, reading.Result);
        hung.Findings.Add(new Found(new Head("hang", $"the game process did not finish within {limit.TotalSeconds:F0} s of wall time"), 1,
            [$"      seed {seed}, {seconds:F0} s of game time{(kills ? " with kills" : "")}"]));
        return hung;
    }
    p.WaitForExit();
    string output = reading.Result;
    var result = Result.Parse(seed, output);
    // a monkey process that ends otherwise than with its summary is itself a finding
    if (p.ExitCode is not (0 or 1) || !output.Contains("findings: "))
        result.Findings.Add(new Found(new Head("monkey", $"the game process ended with code {p.ExitCode}"), 1,
            [.. errors.Result.Split('\n').Where(l => l.Length > 0).Take(8)]));
    return result;
}

record Head(string Kind, string Title);
record Found(Head Head, int Count, List<string> Lines);

sealed partial class Result
{
    public int Seed;
    public string Runs = "";
    public readonly List<Found> Findings = new();

    /// <summary>Reads the monkey's summary: its "runs:" line and each "[kind] ×count title" with the lines under it.</summary>
    public static Result Parse(int seed, string output)
    {
        var r = new Result { Seed = seed };
        Found? current = null;
        foreach (var line in output.Split('\n').Select(l => l.TrimEnd('\r')))
        {
            if (line.StartsWith("runs: ", StringComparison.Ordinal)) r.Runs = line;
            var m = FindingLine().Match(line);
            if (m.Success)
            {
                current = new Found(new Head(m.Groups[1].Value, m.Groups[3].Value), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), new());
                r.Findings.Add(current);
            }
            else if (current != null && line.StartsWith("      ", StringComparison.Ordinal)) current.Lines.Add(line);
            else current = null;
        }
        return r;
    }

    [GeneratedRegex(@"^  \[(\w+)\] ×(\d+) (.*)$")]
    private static partial Regex FindingLine();
}
