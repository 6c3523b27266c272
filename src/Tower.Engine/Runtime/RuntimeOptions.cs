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
    /// <summary>The layouts of Data, when they were read ahead (while the store opened, say); read
    /// from Data when null.</summary>
    public Layouts.LayoutLibrary? Layouts { get; init; }
    /// <summary>The pictures of Data, likewise.</summary>
    public Layouts.PictureCatalogue? Pictures { get; init; }
    /// <summary>Start compiling the game's code ahead (<see cref="CodeWarmup"/>) with this runtime;
    /// a host that starts it later itself (after its first frame is on screen) says false.</summary>
    public bool WarmUpCode { get; init; } = true;
    /// <summary>What plays the game's sounds; none runs the game silent (headless runs, tests).</summary>
    public Audio.ISoundDevice? Sound { get; init; }
    /// <summary>A sequence waiting on a request holds its frame until the request is answered, so a
    /// headless scripted run makes the same writes on the same frames however loaded the machine is
    /// (an answer would otherwise arrive after a varying number of frames). A window never waits. The
    /// frame loop's clock that awaits requests (<see cref="Hosting.FrameClock.AwaitRequests"/>) turns it on.</summary>
    public bool AwaitRequests { get; init; }
    /// <summary>Assemblies whose component classes layouts may name.</summary>
    public IEnumerable<System.Reflection.Assembly> ComponentAssemblies { get; init; } = [];
}
