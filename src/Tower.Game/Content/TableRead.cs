namespace Tower.Game.Content;

/// <summary>A table read from its text: the records, or the line that says why it could not be read.</summary>
public readonly record struct TableRead<T>(T? Read, string? Fault) where T : class
{
    /// <summary>The records; throws with the fault when there are none.</summary>
    public T Value => Read ?? throw new InvalidDataException(Fault);
}
