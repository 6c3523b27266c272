using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tower.Bench;

/// <summary>
/// Start-up: from launching the process to its first drawn frame, the game (a fresh data folder, so
/// its first screen is the agreement) against a bare Raylib-cs window, launched the same way, in turns.
/// The time is taken from outside, when the program says it has drawn its first frame.
/// </summary>
static partial class StartUp
{
    public static int Run(string? program, int runs)
    {
        program ??= ReadyToRun() ?? Path.Combine(AppContext.BaseDirectory, "Tower.dll");
        Console.WriteLine($"the game program: {program}");
        if (!File.Exists(program)) { Console.Error.WriteLine($"no game program at {program}"); return 2; }
        string bench = Path.Combine(AppContext.BaseDirectory, "Tower.Bench.dll");
        var game = new List<double>();
        var bare = new List<double>();
        var inside = new List<double>();
        // one of each first, untimed, so both start from a warm file cache
        Launch(bench, ["--bare-window"], out _);
        LaunchGame(program, out _);
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Launch(bench, ["--bare-window"], out _));
            game.Add(LaunchGame(program, out var said));
            if (said is { } ms) inside.Add(ms);
        }
        Console.WriteLine($"start-up to the first drawn frame over {runs} runs of each: game {Median(game):F0} ms (fastest {game.Min():F0}), " +
            $"bare Raylib-cs window {Median(bare):F0} ms (fastest {bare.Min():F0}): {Median(game) / Median(bare):F2}x");
        if (inside.Count > 0) Console.WriteLine($"  the game's own count from its process start: median {Median(inside):F0} ms");
        Console.WriteLine($"  game runs: {string.Join(" ", game.Select(g => g.ToString("F0")))}; bare runs: {string.Join(" ", bare.Select(g => g.ToString("F0")))}");
        return 0;
    }

    static double LaunchGame(string program, out double? said)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tower-bench-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "first-frame.txt");
        File.WriteAllText(script, "frames 1\nquit\n");
        try
        {
            double ms = Launch(program, ["--data-dir", dir, "--script", script], out var text);
            var m = FirstFrame().Match(text);
            said = m.Success ? double.Parse(m.Groups[1].Value) : null;
            return ms;
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>Runs dotnet PROGRAM ARGS; the time until it writes "first frame drawn".</summary>
    static double Launch(string program, string[] args, out string errors)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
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
        if (double.IsNaN(at)) throw new InvalidOperationException($"{program} drew no frame: {errors}");
        return at;
    }

    /// <summary>The ReadyToRun copy a Release build of the game publishes, which the README's play command runs.</summary>
    static string? ReadyToRun()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tower.slnx")))
            {
                var ready = Path.Combine(d.FullName, "src", "Tower.Desktop", "bin", "Release", "ready", "Tower.dll");
                return File.Exists(ready) ? ready : null;
            }
        return null;
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    [GeneratedRegex(@"first frame drawn (\d+) ms")]
    private static partial Regex FirstFrame();
}
