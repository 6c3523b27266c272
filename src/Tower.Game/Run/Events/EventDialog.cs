using Tower.Engine.Runtime;

namespace Tower.Game.Run.Events;

/// <summary>Marks the floor-event dialog of the battle screen.</summary>
public sealed class EventDialog : Component
{
    public override void Awake() => Services.Add(this);
}
