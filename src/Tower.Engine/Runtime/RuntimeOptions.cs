using Tower.Engine.Data;
using Tower.Engine.Storage;

namespace Tower.Engine.Runtime;

/// <summary>What a runtime is made of: the store, the data folder, the seed setting and the date.</summary>
public sealed class RuntimeOptions
{
    public required IStore Store { get; init; }
    public required IDataFolder Data { get; init; }
    /// <summary>Fixes the seeds of every random source; null draws fresh seeds.</summary>
    public int? Seed { get; init; }
    public ILocalDate Date { get; init; } = new SystemLocalDate();
    /// <summary>Where guarded failures and layout problems are written.</summary>
    public Action<string>? Log { get; init; }
    /// <summary>The account server's form poster; none means every request fails as unreachable.</summary>
    public Net.IFormPoster? Poster { get; init; }
    /// <summary>What plays the game's sounds; none runs the game silent (headless runs, tests).</summary>
    public Audio.ISoundDevice? Sound { get; init; }
    /// <summary>Assemblies whose component classes layouts may name.</summary>
    public IEnumerable<System.Reflection.Assembly> ComponentAssemblies { get; init; } = [];
}
