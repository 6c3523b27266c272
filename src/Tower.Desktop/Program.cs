namespace Tower.Desktop;

/// <summary>
/// The entry point. Every way the start can fail (a bad option, a data folder that cannot be used, a
/// save that cannot be opened, no display) ends with one line on the error stream and exit code 2;
/// anything unforeseen with one line and exit code 70, its details in the debug log.
/// </summary>
public static class Program
{
    /// <summary>Exit code of a start that could not go on.</summary>
    public const int CannotStart = 2;
    /// <summary>Exit code of an error nobody foresaw.</summary>
    public const int Unexpected = 70;

    public static async Task<int> Main(string[] args)
    {
        StartMarks.CodeRunning();
        var setup = new GameSetup();
        try { return await setup.Run(args); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"无尽之塔意外停止 (the game stopped on an unexpected error): {e.GetType().Name}: {e.Message}");
            setup.Log?.Detail(e.ToString());
            return Unexpected;
        }
    }
}
