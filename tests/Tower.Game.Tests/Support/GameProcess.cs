using System.Diagnostics;
using System.Text;

namespace Tower.Game.Tests.Support;

/// <summary>Runs the real game program (or another program built beside the tests) with options and
/// collects what it prints.</summary>
sealed class GameProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _output = new(), _errors = new();
    readonly object _gate = new();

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
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _errors.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output { get { lock (_gate) return _output.ToString(); } }
    public string Errors { get { lock (_gate) return _errors.ToString(); } }

    /// <summary>Waits for the program to end; returns its exit code, or throws after the timeout.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"the game did not end in {timeout}; output:\n{Output}\nerrors:\n{Errors}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until the program has printed the text.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (Output.Contains(text)) return true;
            if (_process.HasExited) { _process.WaitForExit(); return Output.Contains(text); }
            Thread.Sleep(10);
        }
        return false;
    }

    /// <summary>Kills the program at once, as a crash or a closed terminal would.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: true); _process.WaitForExit(); } catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
