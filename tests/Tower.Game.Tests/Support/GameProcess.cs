using System.Diagnostics;
using System.Text;

namespace Tower.Game.Tests.Support;

/// <summary>Runs the real game program (or another program built beside the tests) with options and
/// collects what it prints.</summary>
sealed class GameProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder output = new(), errors = new();
    readonly object gate = new();

    public GameProcess(params string[] args) : this(new Dictionary<string, string?>(), args) { }

    /// <param name="environment">variables to set for the program; a null value removes one</param>
    public GameProcess(IReadOnlyDictionary<string, string?> environment, params string[] args) : this(Repo.Program, environment, args) { }

    /// <param name="program">the program's dll, run by dotnet</param>
    /// <param name="environment">variables to set for the program; a null value removes one</param>
    public GameProcess(string program, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (gate) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (gate) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output { get { lock (gate) return output.ToString(); } }
    public string Errors { get { lock (gate) return errors.ToString(); } }

    /// <summary>Waits for the program to end; returns its exit code, or throws after the timeout.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"the game did not end in {timeout}; output:\n{Output}\nerrors:\n{Errors}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits until the program has printed the text.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (Output.Contains(text)) return true;
            if (process.HasExited) { process.WaitForExit(); return Output.Contains(text); }
            Thread.Sleep(10);
        }
        return false;
    }

    /// <summary>Kills the program at once, as a crash or a closed terminal would.</summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); process.WaitForExit(); } catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
