using Tower.Desktop.Cli;
using Tower.Desktop.Window;
using Tower.Game;

namespace Tower.Desktop.Monkey;

/// <summary>The --monkey option: plays, prints the summary, and exits with 1 when anything was found.</summary>
public static class MonkeyCommand
{
    public static int Run(GameOptions options, string content)
    {
        // without a seed the run draws one, and names it in the summary so it can be played again
        int seed = options.Seed ?? Random.Shared.Next(1, 1_000_000);
        var monkeyOptions = new MonkeyOptions
        {
            Seconds = options.Monkey ?? 0,
            Seed = seed,
            Content = content,
            Kill = options.MonkeyKill,
            FirstScreen = options.Screen ?? TowerGame.FirstScreen,
            DataDir = options.DataDir,
        };
        MonkeyReport report;
        try
        {
            using var run = new MonkeyRun(monkeyOptions);
            if (!options.MonkeyWatch) report = run.RunHeadless();
            else
            {
                if (run.Start())
                {
                    using var window = new DesktopWindow(run.Runtime) { Driver = run };
                    window.Run(null, Console.Error);
                }
                report = run.Finish();
            }
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"存档无法打开 (the monkey's save cannot be opened): {e.Message}");
            return Program.CannotStart;
        }
        catch (WindowUnavailableException e)
        {
            // --monkey-watch without a display; plain --monkey needs none
            Console.Error.WriteLine(e.Message.Replace("--headless", "--monkey without --monkey-watch"));
            return Program.CannotStart;
        }
        report.Print(Console.Out);
        return report.FoundSomething ? 1 : 0;
    }
}
