namespace Tower.Engine.Data;

/// <summary>Today's date on the player's calendar, for daily rewards and other once-a-day rules.</summary>
public interface ILocalDate
{
    DateOnly Today { get; }
}
