
namespace Tower.Game.Run.Events;

/// <summary>
/// The kinds of a <see cref="FloorEvents"/> (<see cref="FloorEvents.Kind"/>): the battle screen's
/// controller, or the path a scene button takes. The numbers are the ones the layouts write.
/// </summary>
public enum FloorEventsKind
{
    /// <summary>The shared floor-event controller (the first value).</summary>
    Controller = 0,

    /// <summary>The scene button taking the left path.</summary>
    LeftPath = 1,

    /// <summary>The scene button taking the middle path.</summary>
    MiddlePath = 2,

    /// <summary>The scene button taking the right path.</summary>
    RightPath = 3,
}
