using Tower.Engine.Runtime;

namespace Tower.Game.Run.Town;

/// <summary>Marks the town screen. Through it the story reaches the town's places from outside a tap:
/// <c>Services.Get<TownScreen>()?.Control?.OpenCamp()</c> opens the mercenary camp.</summary>
public sealed class TownScreen : Component
{
    public override void Awake() => Services.Add(this);

    /// <summary>A control of the town (its back-to-town button), whose camp and gamble the story may open.</summary>
    public TownControl? Control => Node.Find("Bg/Close")?.Get<TownControl>() ?? Node.GetInChildren<TownControl>();
}
