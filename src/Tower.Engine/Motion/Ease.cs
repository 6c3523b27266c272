namespace Tower.Engine.Motion;

/// <summary>How a tween goes from its start to its end over its time.</summary>
public enum Ease
{
    Linear,
    /// <summary>Fast start, soft landing.</summary>
    OutQuad,
    /// <summary>Soft start, fast end (a fall).</summary>
    InQuad,
    InOutQuad,
    OutCubic,
    /// <summary>Overshoots a little and settles (a pop).</summary>
    OutBack,
    /// <summary>Out to the end and back to the start (a lunge, a pulse).</summary>
    There,
    /// <summary>A dying wobble around the start, as far as the end at first (a shake).</summary>
    Shake,
}
