namespace Tower.Game.Tests.Support;

/// <summary>
/// The standalone account server, started as a process of its own with the README's options
/// (<c>--db FILE --urls URL</c>); a port 0 in the URL lets it take a free one, read back from the
/// address it prints.
/// </summary>
sealed class ServerProcess : IDisposable
{
    const string Listening = "listening on ";
    readonly GameProcess _process;

    /// <param name="environment">variables for the server (the Kestrel certificate settings); a null value removes one</param>
    public ServerProcess(string database, string urls, IReadOnlyDictionary<string, string?>? environment = null)
    {
        _process = new GameProcess(Repo.ServerProgram, environment ?? new Dictionary<string, string?>(), "--db", database, "--urls", urls);
        if (!_process.WaitForOutput(Listening, TimeSpan.FromSeconds(60)))
        {
            _process.Kill();
            throw new InvalidOperationException($"the account server did not start; output:\n{_process.Output}\nerrors:\n{_process.Errors}");
        }
        var line = _process.Output.Split('\n').First(l => l.Contains(Listening));
        Address = new Uri(line[(line.IndexOf(Listening, StringComparison.Ordinal) + Listening.Length)..].Trim());
    }

    /// <summary>Where it listens, with the port it took, e.g. http://127.0.0.1:41234/.</summary>
    public Uri Address { get; }

    /// <summary>What it has printed: the address, then a line per request outcome.</summary>
    public string Output => _process.Output;

    public void Dispose() => _process.Dispose();
}
