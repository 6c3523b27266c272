namespace Tower.Engine.Data;

/// <summary>A date that only changes when told to, so tests can pass midnight at will.</summary>
public sealed class FixedLocalDate(DateOnly today) : ILocalDate
{
    public FixedLocalDate(int year, int month, int day) : this(new DateOnly(year, month, day)) { }

    public DateOnly Today { get; set; } = today;

    /// <summary>Moves the date on by <paramref name="days"/> days (back when negative).</summary>
    public void Advance(int days = 1) => Today = Today.AddDays(days);
}
