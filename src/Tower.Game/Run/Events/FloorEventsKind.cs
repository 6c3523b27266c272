
namespace Tower.Game.Run.Events;

/// <summary>
/// The kinds of a <see cref="FloorEvents"/> (<see cref="FloorEvents.Kind"/>): the battle screen's
/// controller, or the path a scene button takes. The numbers are the ones the layouts write.
/// </summary>
public static class FloorEventsKind
{
    /// <summary>The shared floor-event controller (the first value).</summary>
    public const int Controller = 0;

    /// <summary>The scene button taking the left path.</summary>
    public const int LeftPath = 1;

    /// <summary>The scene button taking the middle path.</summary>
    public const int MiddlePath = 2;

    /// <summary>The scene button taking the right path.</summary>
    public const int RightPath = 3;
}
