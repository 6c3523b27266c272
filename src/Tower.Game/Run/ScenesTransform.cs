using Tower.Engine.Runtime;

namespace Tower.Game.Run;

/// <summary>Marks the floor-event dialog of the battle screen.</summary>
public sealed class ScenesTransform : Component
{
    public static ScenesTransform? Instance { get; private set; }

    public override void Awake() => Instance = this;
}
