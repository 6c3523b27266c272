using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tower.Tools.Tests;

/// <summary>A tool's program, built beside the tests, run as a process of its own with a time limit.</summary>
public static class ToolProcess
{
    /// <summary>What a run printed and how it ended.</summary>
    public sealed record Result(int Code, string Output, string Errors)
    {
        public override string ToString() => $"exit {Code}\n--- output\n{Output}\n--- errors\n{Errors}";
    }

    public static string Beside(string file) => Path.Combine(AppContext.BaseDirectory, file);

    /// <summary>Runs dotnet TOOL.dll ARGS; a run past <paramref name="limitSeconds"/> of wall time is killed and fails.</summary>
    public static async Task<Result> RunAsync(string tool, IEnumerable<string> args, double limitSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Beside(tool + ".dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(limitSeconds));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            Assert.Fail($"{tool} {string.Join(' ', args)} did not end within {limitSeconds:F0} s: {await output}\n{await errors}");
        }
        return new Result(p.ExitCode, await output, await errors);
    }

    /// <summary>The run ended with exit code 0 and printed a line matching each of <paramref name="patterns"/>.</summary>
    public static void Reached(Result r, IEnumerable<string> patterns)
    {
        Assert.True(r.Code == 0, r.ToString());
        foreach (var pattern in patterns)
            Assert.True(Regex.IsMatch(r.Output, pattern, RegexOptions.Multiline), $"no line like /{pattern}/ in what it printed:\n{r}");
    }
}
