using System.Diagnostics;

namespace Tower.Game.Tests.Support;

/// <summary>A virtual X display of the test's own (Xvfb, 1280 x 1024), so the presses it sends reach
/// only the game it starts there, never another test's window on the shared display.</summary>
sealed class OwnDisplay : IDisposable
{
    readonly Process _server;

    /// <summary>The display's name, as DISPLAY takes it (":7").</summary>
    public string Name { get; }

    public OwnDisplay()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb could not be started");
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it opened");
        }
        Name = ":" + number.Result.Trim();
    }

    public void Dispose()
    {
        try { if (!_server.HasExited) _server.Kill(); } catch (InvalidOperationException) { }
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
