namespace Tower.Server;

/// <summary>
/// Storage that several server instances share keeps the limits there too, so that two servers
/// behind one proxy enforce one limit. Storage without it (one embedded server) has the limits in memory.
/// </summary>
public interface ISharedLimits
{
    ILoginLimiter CreateLoginLimiter(LoginLimits limits, TimeProvider clock);

    ICreationLimiter CreateCreationLimiter(int max, TimeSpan window, TimeProvider clock);
}
