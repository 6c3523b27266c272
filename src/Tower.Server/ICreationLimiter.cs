namespace Tower.Server;

/// <summary>The account-creation limit per client address (see <see cref="CreationThrottle"/>).</summary>
public interface ICreationLimiter
{
    /// <summary>Counts an attempt and returns null, or counts nothing and returns how long to wait.</summary>
    ValueTask<TimeSpan?> TryBeginAsync(string address, CancellationToken ct);
}
