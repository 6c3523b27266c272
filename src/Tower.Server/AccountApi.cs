using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Tower.Game.Account;

namespace Tower.Server;

/// <summary>
/// The four form endpoints under /api/Approve, a route group of one handler each; the device key
/// and the form are checked and read for all four by <see cref="AccountFormFilter"/>. Every reply is
/// text/plain UTF-8. What gets logged is
/// the outcome and sizes, never a password, a device key, an account name or a snapshot. Account
/// names are kept as <see cref="AccountName.Normalise"/> gives them and compared by their keys
/// (<see cref="AccountName.Keys"/>): a look-alike of a stored name cannot be made and reaches the
/// stored account, and the log-in limits count every way of typing a name as one; a snapshot is kept
/// only when it is one the game's own log-in would accept (<see cref="CloudSnapshot.Check"/>).
/// </summary>
internal sealed partial class AccountApi
{
    public const string Group = "/api/Approve";
    public const string CreatePath = Group + "/phonesave";
    public const string LoadPath = Group + "/load";
    public const string SavePath = Group + "/save";
    public const string CopyPath = Group + "/copy";

    public const int MaxNameLength = AccountName.MaxLength;
    public const int MaxPasswordLength = AccountName.MaxPasswordLength;

    private const string Ok = "1";
    private const string Taken = "2";
    private const string WrongLogin = "1";

    // Log-ins of one name waiting for their turn, and how long one may wait, before 429.
    private const int MaxQueuedPerAccount = 8;
    private static readonly TimeSpan QueueTimeout = TimeSpan.FromSeconds(10);

    private readonly IAccountStorage _storage;
    private readonly PasswordHasher _hasher;
    private readonly ILoginLimiter _limiter;
    private readonly ICreationLimiter _creations;
    private readonly AccountQueue _queue = new(MaxQueuedPerAccount, QueueTimeout);
    private readonly LinkedDevices _linked;
    private readonly TimeProvider _clock;
    private readonly Action<string>? _log;
    private readonly int _maxSnapshotBytes;

    public AccountApi(IAccountStorage storage, AccountServerOptions options)
    {
        _storage = storage;
        _hasher = new PasswordHasher(options.PasswordIterations);
        // Several servers on one database share its limits; one server alone keeps them in memory.
        if (storage is ISharedLimits shared)
        {
            _limiter = shared.CreateLoginLimiter(options.Limits, options.Clock);
            _creations = shared.CreateCreationLimiter(options.MaxCreations, options.CreationWindow, options.Clock);
        }
        else
        {
            _limiter = new LoginRateLimiter(options.Limits, options.Clock);
            _creations = new CreationThrottle(options.MaxCreations, options.CreationWindow, options.Clock);
        }
        _clock = options.Clock;
        _linked = new LinkedDevices(options.Clock);
        _log = options.Log;
        _maxSnapshotBytes = options.MaxSnapshotBytes;
    }

    /// <summary>Maps the endpoints; every request, whatever its path, first lets the refusal count out.</summary>
    public void Map(WebApplication app)
    {
        app.Use((context, next) =>
        {
            FlushRefusals();
            return next(context);
        });
        app.MapGet(HealthPath, HealthAsync);
        var group = app.MapGroup(Group);
        group.MapPost("/phonesave", CreateAsync).AddEndpointFilter(new AccountFormFilter(this, "create", StatusCodes.Status400BadRequest));
        group.MapPost("/load", LoadAsync).AddEndpointFilter(new AccountFormFilter(this, "load", StatusCodes.Status400BadRequest));
        group.MapPost("/save", SaveAsync).AddEndpointFilter(new AccountFormFilter(this, "save", StatusCodes.Status403Forbidden));
        group.MapPost("/copy", CopyAsync).AddEndpointFilter(new AccountFormFilter(this, "copy", StatusCodes.Status403Forbidden));
    }

    /// <summary>
    /// The stored name of the account <paramref name="name"/> reaches (null for none), and whether the
    /// device with <paramref name="key"/> is linked to it: seen lately, or found in the storage.
    /// </summary>
    private async Task<(string? Account, bool Linked)> ReachAsync(string name, string key, CancellationToken ct)
    {
        var keyHash = DeviceKeys.Hash(key);
        if (_linked.AccountOf(name, keyHash) is { } seen) return (seen, true);
        if (await _storage.ResolveAsync(name, ct).ConfigureAwait(false) is not { } account) return (null, false);
        if (!DeviceKeys.MatchesAny(key, await _storage.GetDeviceKeyHashesAsync(account, ct).ConfigureAwait(false))) return (account, false);
        _linked.Add(name, keyHash, account);
        return (account, true);
    }

    private static ContentHttpResult Reply(string text) => TypedResults.Text(text, "text/plain; charset=utf-8", Encoding.UTF8);

    /// <summary>429 with the seconds to wait in Retry-After; counted, not logged one by one.</summary>
    private RetryLaterResult TooMany(string what, TimeSpan wait)
    {
        CountRefusal(what);
        return new RetryLaterResult(wait);
    }

    /// <summary>A refusal with that status and no body, logged with its reason.</summary>
    internal StatusCodeHttpResult Refuse(int status, string what, string why)
    {
        Log(what, $"{status} ({why})");
        return TypedResults.StatusCode(status);
    }

    internal void Log(string what, string line)
    {
        if (_log is null) return;
        try { _log($"{what}: {line}"); }
        catch { /* a failing log must not fail the request */ }
    }
}
