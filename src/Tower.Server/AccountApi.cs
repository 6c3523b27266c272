using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;
using Tower.Game.Account;

namespace Tower.Server;

/// <summary>
/// The three form endpoints under /api/Approve. Every reply is text/plain UTF-8. What gets logged is
/// the outcome and sizes, never a password, a device key, an account name or a snapshot. Account
/// names are compared and kept as <see cref="AccountName.Normalise"/> gives them; a snapshot is kept
/// only when it is one the game's own log-in would accept (<see cref="CloudSnapshot.Check"/>).
/// </summary>
internal sealed partial class AccountApi
{
    public const string CreatePath = "/api/Approve/phonesave";
    public const string LoadPath = "/api/Approve/load";
    public const string SavePath = "/api/Approve/save";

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

    public async Task HandleAsync(HttpContext context)
    {
        FlushRefusals();
        var path = context.Request.Path.Value ?? "";
        Func<HttpContext, Task>? endpoint =
            path.Equals(CreatePath, StringComparison.OrdinalIgnoreCase) ? CreateAsync :
            path.Equals(LoadPath, StringComparison.OrdinalIgnoreCase) ? LoadAsync :
            path.Equals(SavePath, StringComparison.OrdinalIgnoreCase) ? SaveAsync : null;
        if (endpoint is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!HttpMethods.IsPost(context.Request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = "POST";
            return;
        }
        try
        {
            await endpoint(context).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            Log(path, "client went away");
        }
        catch (Exception e)
        {
            Log(path, $"failed: {e.GetType().Name}");
            if (!context.Response.HasStarted) context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        }
    }

    // phonesave: username (device identity), usersave (snapshot), userphone (account name), password.
    private async Task CreateAsync(HttpContext context)
    {
        var ct = context.RequestAborted;
        if (DeviceKey(context) is not { } key)
        {
            Refuse(context, StatusCodes.Status400BadRequest, "create", "no device key");
            return;
        }
        var (form, status) = await ReadFormAsync(context).ConfigureAwait(false);
        if (form is null)
        {
            Refuse(context, status, "create", "unreadable form");
            return;
        }
        var snapshot = Field(form, "usersave");
        var name = AccountName.Normalise(Field(form, "userphone"));
        var password = Field(form, "password");
        if (snapshot is null || name is null || !AccountName.IsPasswordAcceptable(password))
        {
            Refuse(context, StatusCodes.Status400BadRequest, "create", "missing or invalid fields");
            return;
        }
        if (!AccountName.IsPasswordLongEnough(password))
        {
            Refuse(context, StatusCodes.Status400BadRequest, "create", "password too short");
            return;
        }
        var snapshotBytes = Encoding.UTF8.GetByteCount(snapshot);
        if (snapshotBytes > _maxSnapshotBytes)
        {
            Refuse(context, StatusCodes.Status413PayloadTooLarge, "create", $"snapshot of {snapshotBytes} bytes");
            return;
        }
        if (CloudSnapshot.Check(snapshot) is null)
        {
            Refuse(context, StatusCodes.Status400BadRequest, "create", "not a cloud snapshot");
            return;
        }
        if (await _creations.TryBeginAsync(Address(context), ct).ConfigureAwait(false) is { } wait)
        {
            TooMany(context, "create", wait);
            return;
        }
        // A quick answer for a taken name; the insert below settles a race between two new accounts.
        if (await _storage.FindAsync(name, ct).ConfigureAwait(false) is not null)
        {
            Log("create", "name taken");
            await ReplyAsync(context, Taken).ConfigureAwait(false);
            return;
        }
        var hash = await PasswordWork.RunAsync(() => _hasher.Hash(password)).ConfigureAwait(false);
        var now = _clock.GetUtcNow();
        var keyHash = DeviceKeys.Hash(key);
        var created = await _storage.CreateAsync(new StoredAccount(name, hash, snapshot, now, now), keyHash, ct).ConfigureAwait(false);
        if (created) _linked.Add(name, keyHash);
        Log("create", created ? $"created (snapshot {snapshotBytes} bytes)" : "name taken");
        await ReplyAsync(context, created ? Ok : Taken).ConfigureAwait(false);
    }

    // load: username (account name), password.
    private async Task LoadAsync(HttpContext context)
    {
        var ct = context.RequestAborted;
        if (DeviceKey(context) is not { } key)
        {
            Refuse(context, StatusCodes.Status400BadRequest, "load", "no device key");
            return;
        }
        var (form, status) = await ReadFormAsync(context).ConfigureAwait(false);
        if (form is null)
        {
            Refuse(context, status, "load", "unreadable form");
            return;
        }
        var name = AccountName.Normalise(Field(form, "username"));
        var password = Field(form, "password");
        if (name is null || !AccountName.IsPasswordAcceptable(password))
        {
            Refuse(context, StatusCodes.Status400BadRequest, "load", "missing or invalid fields");
            return;
        }

        var address = Address(context);
        var linked = await IsLinkedAsync(name, key, ct).ConfigureAwait(false);
        // A linked device is its owner's: it neither waits behind guesses at its account nor is held by them.
        using var turn = linked ? null : await _queue.EnterAsync(name, ct).ConfigureAwait(false);
        if (!linked && turn is null)
        {
            TooMany(context, "load", QueueTimeout);
            return;
        }
        // ... and behind the attempts other servers sharing the limit are checking.
        await using var sharedTurn = linked ? null : await _limiter.TakeTurnAsync(name, QueueTimeout, ct).ConfigureAwait(false);
        if (!linked && sharedTurn is null)
        {
            TooMany(context, "load", QueueTimeout);
            return;
        }
        if (await _limiter.WaitAsync(name, address, linked, ct).ConfigureAwait(false) is { } wait)
        {
            TooMany(context, "load", wait);
            return;
        }

        var account = await _storage.FindAsync(name, ct).ConfigureAwait(false);
        var right = await PasswordWork.RunAsync(() =>
        {
            if (account is not null) return _hasher.Verify(password, account.Password);
            _hasher.VerifyDummy(password);
            return false;
        }).ConfigureAwait(false);

        if (!right || account is null)
        {
            // counted even when the client has gone: hanging up must not take a guess off the count
            await _limiter.FailAsync(name, address, linked, CancellationToken.None).ConfigureAwait(false);
            Log("load", account is null ? "refused (unknown account)" : "refused (wrong password)");
            await ReplyAsync(context, WrongLogin).ConfigureAwait(false);
            return;
        }
        await _limiter.SucceedAsync(name, address, CancellationToken.None).ConfigureAwait(false);
        if (!linked)
        {
            await _storage.LinkDeviceAsync(name, DeviceKeys.Hash(key), ct).ConfigureAwait(false);
            _linked.Add(name, DeviceKeys.Hash(key));
        }
        if (_hasher.NeedsRehash(account.Password))
        {
            var upgraded = await PasswordWork.RunAsync(() => _hasher.Hash(password)).ConfigureAwait(false);
            await _storage.ReplacePasswordAsync(name, upgraded, _clock.GetUtcNow(), ct).ConfigureAwait(false);
            Log("load", "password hash upgraded");
        }
        Log("load", $"ok (snapshot {Encoding.UTF8.GetByteCount(account.Snapshot)} bytes)");
        await ReplyAsync(context, account.Snapshot).ConfigureAwait(false);
    }

    // save: username (device identity or account name), usersave (snapshot), userphone (account name).
    private async Task SaveAsync(HttpContext context)
    {
        var ct = context.RequestAborted;
        if (DeviceKey(context) is not { } key)
        {
            Refuse(context, StatusCodes.Status403Forbidden, "save", "no device key");
            return;
        }
        var (form, status) = await ReadFormAsync(context).ConfigureAwait(false);
        if (form is null)
        {
            Refuse(context, status, "save", "unreadable form");
            return;
        }
        var snapshot = Field(form, "usersave");
        var name = AccountName.Normalise(Field(form, "userphone"));
        if (snapshot is null || name is null)
        {
            Refuse(context, StatusCodes.Status400BadRequest, "save", "missing or invalid fields");
            return;
        }
        var snapshotBytes = Encoding.UTF8.GetByteCount(snapshot);
        if (snapshotBytes > _maxSnapshotBytes)
        {
            Refuse(context, StatusCodes.Status413PayloadTooLarge, "save", $"snapshot of {snapshotBytes} bytes");
            return;
        }
        // A snapshot no log-in could use would replace a good cloud copy with nothing: keep the old one.
        if (CloudSnapshot.Check(snapshot) is null)
        {
            Refuse(context, StatusCodes.Status400BadRequest, "save", "not a cloud snapshot");
            return;
        }
        var linked = await IsLinkedAsync(name, key, ct).ConfigureAwait(false);
        if (!linked || !await _storage.ReplaceSnapshotAsync(name, snapshot, _clock.GetUtcNow(), ct).ConfigureAwait(false))
        {
            Refuse(context, StatusCodes.Status403Forbidden, "save", "device not linked to the account");
            return;
        }
        Log("save", $"saved (snapshot {snapshotBytes} bytes)");
        await ReplyAsync(context, Ok).ConfigureAwait(false);
    }

    /// <summary>Whether the device with <paramref name="key"/> is linked to the account: seen lately, or found in the storage.</summary>
    private async Task<bool> IsLinkedAsync(string name, string key, CancellationToken ct)
    {
        var keyHash = DeviceKeys.Hash(key);
        if (_linked.Contains(name, keyHash)) return true;
        if (!DeviceKeys.MatchesAny(key, await _storage.GetDeviceKeyHashesAsync(name, ct).ConfigureAwait(false))) return false;
        _linked.Add(name, keyHash);
        return true;
    }

    private static string? DeviceKey(HttpContext context)
    {
        var values = context.Request.Headers[DeviceKeys.HeaderName];
        return values.Count == 1 && DeviceKeys.IsWellFormed(values[0]) ? values[0] : null;
    }

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static async Task<(Dictionary<string, List<string>>? Form, int Status)> ReadFormAsync(HttpContext context)
    {
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return (null, StatusCodes.Status415UnsupportedMediaType);
        using var body = new MemoryStream();
        try
        {
            // Kestrel stops the body at its size limit (413) while it is read.
            await context.Request.Body.CopyToAsync(body, context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            return (null, e.StatusCode);
        }
        return FormBody.Parse(body.GetBuffer().AsSpan(0, (int)body.Length));
    }

    /// <summary>The field's one value; null when it is missing or sent more than once.</summary>
    private static string? Field(Dictionary<string, List<string>> form, string key) =>
        form.TryGetValue(key, out var values) && values.Count == 1 ? values[0] : null;

    private static Task ReplyAsync(HttpContext context, string text)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text, Encoding.UTF8, context.RequestAborted);
    }

    /// <summary>429 with the seconds to wait in Retry-After; counted, not logged one by one.</summary>
    private void TooMany(HttpContext context, string what, TimeSpan wait)
    {
        context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        var seconds = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        CountRefusal(what);
    }

    private void Refuse(HttpContext context, int status, string what, string why)
    {
        context.Response.StatusCode = status;
        Log(what, $"{status} ({why})");
    }

    private void Log(string what, string line)
    {
        if (_log is null) return;
        try { _log($"{what}: {line}"); }
        catch { /* a failing log must not fail the request */ }
    }
}
