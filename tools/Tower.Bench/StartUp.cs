using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tower.Bench;

/// <summary>
/// Start-up: from launching the process to its first drawn frame, the game (on a fresh data folder,
/// where its first screen is the agreement, and on a returning player's, where it is home) against a
/// bare Raylib-cs window, launched the same way, in turns.
/// The time is taken from outside, when the program says it has drawn its first frame.
/// </summary>
static partial class StartUp
{
    public static int Run(string? program, int runs)
    {
        try { Tower.Desktop.Window.WindowUnavailableException.ThrowIfNoDisplay()?.Dispose(); }
        catch (Tower.Desktop.Window.WindowUnavailableException e) { Console.Error.WriteLine(e.Message); return 2; }
        string which = "given with --program";
        if (program == null) (program, which) = PlayersBuild();
        Console.WriteLine($"the game program: {program} ({which})");
        Console.WriteLine("holds: none opens (each start draws its first frame, the agreement or home, and quits)");
        if (!File.Exists(program)) { Console.Error.WriteLine($"no game program at {program}"); return 2; }
        string bench = Path.Combine(AppContext.BaseDirectory, "Tower.Bench.dll");
        var first = new List<double>();
        var home = new List<double>();
        var firstSteps = new List<double[]>();
        var homeSteps = new List<double[]>();
        var bare = new List<double>();
        // one of each first, untimed, so all start from a warm file cache
        Launch(bench, ["--bare-window"], out _);
        LaunchGame(program, returning: false, out _);
        LaunchGame(program, returning: true, out _);
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Launch(bench, ["--bare-window"], out _));
            first.Add(LaunchGame(program, returning: false, out _, firstSteps));
            home.Add(LaunchGame(program, returning: true, out _, homeSteps));
        }
        Console.WriteLine($"start-up to the first drawn frame, median of {runs} runs each, in turns:");
        Console.WriteLine($"  bare Raylib-cs window {Median(bare):F0} ms (fastest {bare.Min():F0})");
        Console.WriteLine($"  the game, first start (the agreement) {Median(first):F0} ms (fastest {first.Min():F0}): {Median(first) / Median(bare):F2}x");
        Console.WriteLine($"  the game, a returning player (home) {Median(home):F0} ms (fastest {home.Min():F0}): {Median(home) / Median(bare):F2}x");
        Console.WriteLine($"  runs: bare {Runs(bare)}; first start {Runs(first)}; home {Runs(home)}");
        Console.WriteLine("  where the game's time goes, medians, ms after the process started (as the game counts; the steps overlap):");
        foreach (var (name, steps) in new[] { ("first start", firstSteps), ("home", homeSteps) })
            if (steps.Count > 0)
                Console.WriteLine($"    {name}: " + string.Join(", ", StepNames.Select((n, i) => $"{n} {Median(steps.Select(x => x[i]).ToList()):F0}")));
        return 0;
    }

    static string Runs(List<double> xs) => string.Join(" ", xs.Select(g => g.ToString("F0")));

    /// <summary>The game on a fresh data folder (the agreement), or on one a player who has an
    /// account and has agreed comes back to (home).</summary>
    static double LaunchGame(string program, bool returning, out double? said, List<double[]>? steps = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tower-bench-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (returning)
            using (var store = new Tower.Engine.Storage.SqliteStore(Path.Combine(dir, Tower.Engine.Storage.SqliteStore.FileName), TimeSpan.Zero))
            {
                store.SetString("username", "BENCH005");
                store.SetString("userPhone", "bench");
                store.SetInt("max_level_id", 3);
                store.SetInt("masonry", 120);
            }
        var script = Path.Combine(dir, "first-frame.txt");
        File.WriteAllText(script, "frames 1\nquit\n");
        try
        {
            double ms = Launch(program, ["--data-dir", dir, "--script", script], out var text);
            var m = FirstFrame().Match(text);
            said = m.Success ? double.Parse(m.Groups[1].Value) : null;
            var s = Steps().Match(text);
            if (s.Success && steps != null)
                steps.Add([.. Enumerable.Range(1, StepNames.Length - 1).Select(i => double.Parse(s.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture)), said ?? double.NaN]);
            return ms;
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>Runs dotnet PROGRAM ARGS (or PROGRAM ARGS, for a program with its own runtime); the time
    /// until it writes "first frame drawn".</summary>
    static double Launch(string program, string[] args, out string errors) => Launch(program, args, out errors, needFrame: true);

    /// <summary>Runs a program to its end; what it wrote on its error stream.</summary>
    internal static string Run(string program, string[] args)
    {
        Launch(program, args, out var errors, needFrame: false);
        return errors;
    }

    static double Launch(string program, string[] args, out string errors, bool needFrame)
    {
        bool library = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(library ? "dotnet" : program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (library) psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var text = new System.Text.StringBuilder();
        double at = double.NaN;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (text)
            {
                if (double.IsNaN(at) && e.Data.Contains("first frame drawn")) at = clock.Elapsed.TotalMilliseconds;
                text.AppendLine(e.Data);
            }
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException(program + " did not end"); }
        p.WaitForExit();
        errors = text.ToString();
        if (double.IsNaN(at) && needFrame) throw new InvalidOperationException($"{program} drew no frame: {errors}");
        return at;
    }

    /// <summary>
    /// The build a player runs, the best there is: the release (tools/release leaves the Linux download
    /// unpacked in release/.work), else the ReadyToRun copy a Release build of the game publishes (which
    /// the README's play command runs), else the plain build beside the benchmark; with which it is.
    /// The source tree is found above the benchmark's folder, above the current folder, or where the
    /// benchmark was built from, so a benchmark built elsewhere (dotnet build -o) finds it too.
    /// </summary>
    internal static (string Program, string Which) PlayersBuild()
    {
        foreach (var root in SourceTrees())
        {
            var unpacked = new DirectoryInfo(Path.Combine(root, "release", ".work", "linux-x64"));
            if (OperatingSystem.IsLinux() && unpacked.Exists)
            {
                var release = unpacked.GetDirectories("tower-*").OrderByDescending(d => d.LastWriteTimeUtc)
                    .Select(d => Path.Combine(d.FullName, "Tower")).FirstOrDefault(File.Exists);
                if (release != null) return (release, "the release, as a player downloads it (tools/release)");
            }
            var ready = Path.Combine(root, "src", "Tower.Desktop", "bin", "Release", "ready", "Tower.dll");
            if (File.Exists(ready)) return (ready, "the ReadyToRun copy of a Release build; no release made (tools/release makes it)");
        }
        return (Path.Combine(AppContext.BaseDirectory, "Tower.dll"),
            "the plain build beside the benchmark, compiled as it runs: no release and no ReadyToRun copy was found");
    }

    static IEnumerable<string> SourceTrees()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var built = typeof(StartUp).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "TowerSource")?.Value;
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory, built })
        {
            if (string.IsNullOrEmpty(start)) continue;
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tower.slnx")))
                {
                    if (seen.Add(d.FullName)) yield return d.FullName;
                    break;
                }
        }
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static readonly string[] StepNames = ["code running", "window asked for", "window open", "game loaded", "text ready", "first frame drawn"];

    [GeneratedRegex(@"code running at (\d+) ms, window asked for at (\d+), open at (\d+), game loaded at (\d+), text ready at (\d+)")]
    private static partial Regex Steps();

    [GeneratedRegex(@"first frame drawn (\d+) ms")]
    private static partial Regex FirstFrame();
}
