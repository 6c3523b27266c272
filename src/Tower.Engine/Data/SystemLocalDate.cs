namespace Tower.Engine.Data;

/// <summary>Today's date from the system clock, in the machine's local time zone.</summary>
public sealed class SystemLocalDate : ILocalDate
{
    public DateOnly Today => DateOnly.FromDateTime(DateTime.Now);
}
