namespace Tower.Game.Tests.Support;

/// <summary>Where the repository and the built program are, seen from the test's folder.</summary>
static class Repo
{
    public static string Root { get; } = FindRoot();
    public static string Content => Path.Combine(Root, "content");

    /// <summary>The game program built beside the tests (Tower.dll with its runtime settings).</summary>
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Tower.dll");

    /// <summary>The standalone account server program built beside the tests (Tower.Server.dll), the
    /// program <c>dotnet run --project src/Tower.Server</c> runs.</summary>
    public static string ServerProgram => Path.Combine(AppContext.BaseDirectory, "Tower.Server.dll");

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tower.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Tower.slnx not found above " + AppContext.BaseDirectory);
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "tower-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
