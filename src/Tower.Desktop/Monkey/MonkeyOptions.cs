using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game;

namespace Tower.Desktop.Monkey;

/// <summary>How a monkey run plays: for how long, from which seed and screen, over which save.</summary>
public sealed class MonkeyOptions
{
    /// <summary>Game time to play, in seconds (the frames' durations added up, across restarts).</summary>
    public required double Seconds { get; init; }
    public required int Seed { get; init; }
    /// <summary>The game's content folder.</summary>
    public required string Content { get; init; }
    /// <summary>Also kill and restart the game at random moments, over a SQLite save.</summary>
    public bool Kill { get; init; }
    /// <summary>The screen the game starts on, and starts on again after every restart.</summary>
    public string FirstScreen { get; init; } = TowerGame.FirstScreen;
    /// <summary>A data folder whose save.db is played on; none plays on a save of its own that is thrown away.</summary>
    public string? DataDir { get; init; }
    public ILocalDate Date { get; init; } = new SystemLocalDate();
    /// <summary>Called once on the fresh store before the game first starts (tests set up a run here).</summary>
    public Action<IStore>? PrepareStore { get; init; }
    /// <summary>Opens the save file (a SQLite store unless told otherwise; tests wrap it to plant a forgetful save).</summary>
    public Func<string, IStore>? OpenStore { get; init; }
    /// <summary>Called on every new runtime before its first screen is loaded (tests plant faults here).</summary>
    public Action<GameRuntime>? Prepare { get; init; }
    /// <summary>End the run at the first finding (tests that look for one planted fault).</summary>
    public bool StopAtFirstFinding { get; init; }
    /// <summary>Mean game time between random kills, in seconds.</summary>
    public double KillEvery { get; init; } = 150;
    public double StallSeconds { get; init; } = 120;
    public double StuckSeconds { get; init; } = 60;
}
