using System.Diagnostics;
using System.Globalization;

namespace Tower.Balance;

/// <summary>
/// Plays a list of jobs on a number of worker processes at once, each a copy of this program with
/// "--worker", handed the next job as soon as it finishes one. The runs come back in the order of the
/// jobs, whichever worker played them, so the same jobs give the same CSV on any number of workers.
/// </summary>
public static class Farm
{
    public static List<RunRecord> Play(IReadOnlyList<Job> jobs, int workers, string contentRoot, Action<int, int>? progress = null)
    {
        var results = new List<RunRecord>[jobs.Count];
        int next = -1, finished = 0;
        string program = Path.Combine(AppContext.BaseDirectory, "Tower.Balance.dll");
        var errors = new List<string>();
        var threads = Enumerable.Range(0, Math.Max(1, Math.Min(workers, jobs.Count))).Select(_ => new Thread(() =>
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { program, "--worker", "--content", contentRoot }) psi.ArgumentList.Add(a);
            // no tiered compilation in a short-lived worker would cost its first runs; the default is right
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("a worker process could not be started");
            var stderr = p.StandardError.ReadToEndAsync();
            int k;
            while ((k = Interlocked.Increment(ref next)) < jobs.Count)
            {
                p.StandardInput.WriteLine(jobs[k].Line());
                p.StandardInput.Flush();
                var runs = new List<RunRecord>();
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null && line != Worker.Done) runs.Add(RunRecord.Parse(line));
                if (line == null)
                {
                    lock (errors) errors.Add($"the worker ended during job \"{jobs[k].Line()}\": {stderr.Result.Trim()}");
                    return;
                }
                results[k] = runs;
                int f = Interlocked.Increment(ref finished);
                progress?.Invoke(f, jobs.Count);
            }
            p.StandardInput.Close();
            p.WaitForExit();
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (errors.Count > 0) throw new InvalidOperationException(string.Join("\n", errors));
        return results.SelectMany(r => r ?? throw new InvalidOperationException("a job was left unplayed")).ToList();
    }

    public static void WriteCsv(string path, IEnumerable<RunRecord> runs)
    {
        using var w = new StreamWriter(path, false, new System.Text.UTF8Encoding(false));
        w.NewLine = "\n";
        w.WriteLine(RunRecord.Header);
        foreach (var r in runs) w.WriteLine(r.Csv());
    }

    public static List<RunRecord> ReadCsv(string path) =>
        File.ReadLines(path).Skip(1).Where(l => l.Length > 0).Select(RunRecord.Parse).ToList();

    internal static string N(double x) => x.ToString("F0", CultureInfo.InvariantCulture);
}
